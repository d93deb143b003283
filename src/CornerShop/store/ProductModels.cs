using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;

namespace CornerShop.Store;

/// <summary>
/// Builds a product's object from its look: a few primitive shapes in the body and accent colours arranged as the
/// look's kind (bottle, can, carton, jar, cup, bag, tray, box, fruit, tube), and the short label on the front.
/// The object's origin is the centre of its base, so a unit put at a slot's origin stands on the slot; its front,
/// with the label, faces local +z, as a rack's shelves do. Every unit of
/// a product has the same shapes and colours, so the renderer draws them together.
/// </summary>
public static class ProductModels
{
    /// <summary>Beyond this distance a product's label is not drawn.</summary>
    public const float LabelDistance = 3f;

    private static readonly ProductLook Plain = new()
    {
        shape = LookShape.box,
        body = Color.Rgba(200, 200, 200),
        accent = Color.Rgba(120, 120, 120),
        label = "",
        size = new Vector3(0.1f, 0.1f, 0.1f),
    };

    /// <summary>A new, active product object at the scene root.</summary>
    public static GameObject Build(ItemType type, ProductLook? look)
    {
        look ??= Plain;
        var root = new GameObject(type.ToString(), null, false);
        var s = look.size;
        string key = type.ToString();
        switch (look.shape)
        {
            case LookShape.bottle:
                Turned(root, key, PackagingShapes.Bottle, look.body, new(0, 0.43f * s.Y, 0), new(s.X, 0.86f * s.Y, s.Z));
                Part(root, key, MeshKind.Cylinder, look.accent, new(0, 0.92f * s.Y, 0), new(0.44f * s.X, 0.16f * s.Y, 0.44f * s.Z), "cap");
                break;
            case LookShape.can:
                Turned(root, key, PackagingShapes.Can, look.body, new(0, 0.45f * s.Y, 0), new(s.X, 0.9f * s.Y, s.Z));
                Part(root, key, MeshKind.Cylinder, look.accent, new(0, 0.95f * s.Y, 0), new(0.92f * s.X, 0.1f * s.Y, 0.92f * s.Z), "lid");
                break;
            case LookShape.carton:
                Part(root, key, MeshKind.Box, look.body, new(0, 0.42f * s.Y, 0), new(s.X, 0.84f * s.Y, s.Z));
                Part(root, key, MeshKind.Box, look.accent, new(0, 0.92f * s.Y, 0), new(0.9f * s.X, 0.16f * s.Y, 0.35f * s.Z), "top");
                break;
            case LookShape.jar:
                Turned(root, key, PackagingShapes.Jar, look.body, new(0, 0.4f * s.Y, 0), new(s.X, 0.8f * s.Y, s.Z));
                Part(root, key, MeshKind.Cylinder, look.accent, new(0, 0.9f * s.Y, 0), new(0.9f * s.X, 0.2f * s.Y, 0.9f * s.Z), "lid");
                break;
            case LookShape.cup:
                Turned(root, key, PackagingShapes.Cup, look.body, new(0, 0.43f * s.Y, 0), new(0.9f * s.X, 0.86f * s.Y, 0.9f * s.Z));
                Part(root, key, MeshKind.Cylinder, look.accent, new(0, 0.93f * s.Y, 0), new(s.X, 0.14f * s.Y, s.Z), "lid");
                break;
            case LookShape.bag:
                Part(root, key, MeshKind.Box, look.body, new(0, 0.45f * s.Y, 0), new(s.X, 0.9f * s.Y, s.Z));
                Part(root, key, MeshKind.Box, look.accent, new(0, 0.95f * s.Y, 0), new(s.X, 0.1f * s.Y, 0.5f * s.Z), "seal");
                Part(root, key, MeshKind.Box, look.accent, new(0, 0.25f * s.Y, 0), new(1.02f * s.X, 0.12f * s.Y, 1.04f * s.Z), "band");
                break;
            case LookShape.tray:
                Part(root, key, MeshKind.Box, look.accent, new(0, 0.2f * s.Y, 0), new(s.X, 0.4f * s.Y, s.Z), "tray");
                Part(root, key, MeshKind.Box, look.body, new(0, 0.65f * s.Y, 0), new(0.86f * s.X, 0.7f * s.Y, 0.86f * s.Z));
                break;
            case LookShape.fruit:
                Turned(root, key, PackagingShapes.Fruit(s), look.body, new(0, 0.46f * s.Y, 0), new(s.X, 0.92f * s.Y, s.Z));
                Part(root, key, MeshKind.Sphere, look.accent, new(0, 0.94f * s.Y, 0), new(0.3f * s.X, 0.14f * s.Y, 0.3f * s.Z), "leaf");
                break;
            case LookShape.tube:
                Part(root, key, MeshKind.Cylinder, look.body, new(0, 0.45f * s.Y, 0), new(s.X, 0.9f * s.Y, s.Z));
                Part(root, key, MeshKind.Cylinder, look.accent, new(0, 0.95f * s.Y, 0), new(1.04f * s.X, 0.1f * s.Y, 1.04f * s.Z), "cap");
                break;
            default: // box
                Part(root, key, MeshKind.Box, look.body, new(0, 0.5f * s.Y, 0), s);
                Part(root, key, MeshKind.Box, look.accent, new(0, 0.78f * s.Y, 0), new(1.02f * s.X, 0.16f * s.Y, 1.02f * s.Z), "band");
                break;
        }
        if (look.label.Length > 0) AddLabel(root, look);

        // Switched on by whoever needs to hit the unit with a ray (the counter, for billing).
        var hit = root.AddComponent<BoxCollider>();
        hit.center = new Vector3(0, s.Y / 2, 0);
        hit.size = s;
        hit.isTrigger = true;
        hit.enabled = false;
        root.AddComponent<Interaction>(i => i.interactionType = InteractionType.Self);
        BoxThrower.AddTo(root, s);
        root.SetActive(true);
        return root;
    }

    // Stryker disable all : a part's mesh, colour, look name and shadow are drawn only; the unit's hit box and
    // interaction are made in Build
    /// <summary>A part with a turned shape of its own (a bottle, a can, a fruit).</summary>
    private static void Turned(GameObject root, string key, Mesh mesh, Color color, Vector3 center, Vector3 size, string part = "body")
    {
        Part(root, key, MeshKind.Custom, color, center, size, part);
        root.transform.Find(part)!.GetComponent<MeshRenderer>()!.customMesh = mesh;
    }

    // Stryker disable all : a part's mesh, colour, look name and shadow are drawn only
    private static void Part(GameObject root, string key, MeshKind kind, Color color, Vector3 center, Vector3 size, string part = "body")
    {
        var o = new GameObject(part, root.transform);
        o.transform.localPosition = center;
        o.transform.localScale = size;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = kind;
            r.color = color;
            r.look = key + ":" + part;
            // Goods are too small to throw a shadow worth its cost: a full shop holds thousands.
            r.castShadows = false;
        });
    }
    // Stryker restore all

    /// <summary>
    /// How far out from the centre of a round body's front (as a share of its radius) the label may reach: beyond it
    /// the surface turns away by more than 45 degrees and the flat label would stand off the curve and be cut by it.
    /// </summary>
    public const float RoundFaceReach = 0.7f;

    // Stryker disable all : the printed label's place, size and colours are drawn only; no rule reads them
    private static void AddLabel(GameObject root, ProductLook look)
    {
        var s = look.size;
        var body = root.transform.Find("body")!;
        var bodyRenderer = body.GetComponent<MeshRenderer>()!;
        // Turned fruit is as round as a sphere for where a label may sit.
        var mesh = look.shape == LookShape.fruit ? MeshKind.Sphere : bodyRenderer.mesh;
        Vector3 c = body.localPosition, b = body.localScale;
        float front = mesh == MeshKind.Box ? 0.5f * b.Z + 0.002f : 0.5f * b.Z * 1.02f;
        float height = look.shape switch
        {
            LookShape.bottle => 0.33f,
            LookShape.tray => 0.65f,
            LookShape.fruit => 0.46f,
            LookShape.bag or LookShape.box => 0.55f,
            _ => 0.45f,
        } * s.Y;
        float w, h;
        if (mesh == MeshKind.Sphere)
        {
            // The label's corners stay on the part of the front that faces the viewer.
            float rx = 0.5f * b.X, ry = 0.5f * b.Y;
            h = MathF.Min(0.3f * s.Y, 0.3f * b.X);
            float dy = MathF.Abs(height - c.Y) + h / 2;
            float reach = RoundFaceReach * 0.98f;
            w = 2 * rx * MathF.Sqrt(MathF.Max(0, reach * reach - dy / ry * (dy / ry)));
        }
        else
        {
            w = (mesh == MeshKind.Box ? 0.92f : RoundFaceReach * 0.96f) * b.X;
            h = MathF.Min(0.4f * s.Y, w * 0.62f);
        }
        var o = new GameObject("label", root.transform);
        o.transform.localPosition = new Vector3(0, height, front);
        o.transform.localRotation = Rotation.Euler(0, 180f, 0); // read from +z
        // A printed label: the name on a light ground between bands of the accent colour, with a round badge of
        // the body colour bearing its initial, so a shelf of one product reads as that product.
        o.AddComponent<TextLabel>(l =>
        {
            l.text = look.label;
            l.color = Color.Rgba(34, 34, 40);
            l.background = Color.Rgba(250, 248, 240);
            l.band = look.accent;
            l.emblem = look.label.Length > 0 ? look.label[..1] : "";
            l.emblemColor = IsLight(look.body) ? look.accent : look.body;
            l.size = new Vector2(w, h);
            l.lineHeight = h * 0.5f;
            l.maxDistance = LabelDistance;
        });
    }

    // Stryker disable all : which colour the label's badge takes is drawn only
    private static bool IsLight(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b > 0.8f;
    // Stryker restore all
}
