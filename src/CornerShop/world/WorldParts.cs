using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.World;

/// <summary>Small builders for scenery: coloured blocks with colliders, and text labels.</summary>
public static class WorldParts
{
    /// <summary>
    /// A static box from a centre and a size (world units under an unscaled parent), drawn in a colour, with a box
    /// collider unless <paramref name="solid"/> is false.
    /// </summary>
    public static GameObject Block(string name, Transform parent, Vector3 center, Vector3 size, Color color,
        int layer = 0, bool solid = true, MeshKind kind = MeshKind.Box, float yaw = 0f, Surface surface = Surface.Plain)
    {
        var go = new GameObject(name, parent) { isStatic = true };
        go.layer = layer;
        go.transform.localPosition = center;
        go.transform.localRotation = Rotation.Euler(0, yaw, 0);
        go.transform.localScale = size;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = kind;
            r.color = color;
            r.surface = surface;
        });
        if (solid) go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A box given by its floor-level corners (min x, min z) and (max x, max z), a bottom height and a top height.</summary>
    public static GameObject Span(string name, Transform parent, float x0, float z0, float x1, float z1, float y0, float y1,
        Color color, int layer = 0, bool solid = true, Surface surface = Surface.Plain)
    {
        var center = new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f);
        var size = new Vector3(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0), MathF.Abs(z1 - z0));
        return Block(name, parent, center, size, color, layer, solid, surface: surface);
    }

    /// <summary>
    /// Text in the world, readable from the side its local −z faces: place it just off a surface and turn it with
    /// <paramref name="yaw"/> (0 reads from −z, 90 from −x, 180 from +z, 270 from +x).
    /// </summary>
    public static TextLabel Label(string name, Transform parent, string text, Vector3 position, float yaw, Vector2 size,
        float lineHeight, Color color, Color background)
    {
        var go = new GameObject(name, parent) { isStatic = true };
        go.transform.localPosition = position;
        go.transform.localRotation = Rotation.Euler(0, yaw, 0);
        return go.AddComponent<TextLabel>(l =>
        {
            l.text = text;
            l.size = size;
            l.lineHeight = lineHeight;
            l.color = color;
            l.background = background;
        });
    }
}
