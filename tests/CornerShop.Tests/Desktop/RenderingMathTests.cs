using System.Numerics;
using CornerShop.Desktop;
using CornerShop.Engine;

namespace CornerShop.Tests.Desktop;

public sealed class RenderingMathTests : SceneTest
{
    public static TheoryData<MeshKind> Kinds => new() { MeshKind.Box, MeshKind.Cylinder, MeshKind.Sphere, MeshKind.Capsule, MeshKind.Plane };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Primitive_meshes_fill_their_promised_box_and_wind_clockwise_seen_from_outside(MeshKind kind)
    {
        var promised = MeshRenderer.LocalBoundsOf(kind, null);
        var full = PrimitiveGeometry.For(kind);
        // The full mesh reaches its box exactly; the coarse one stays inside it (so culling by the box is safe).
        Assert.True(Vector3.Distance(promised.min, full.localBounds.min) < 1e-4f, $"{kind} min {full.localBounds.min}");
        Assert.True(Vector3.Distance(promised.max, full.localBounds.max) < 1e-4f, $"{kind} max {full.localBounds.max}");
        var low = PrimitiveGeometry.LowDetail(kind);
        var grown = new Bounds(promised.center, promised.size + new Vector3(2e-4f));
        Assert.True(grown.Contains(low.localBounds.min) && grown.Contains(low.localBounds.max), $"{kind} coarse mesh leaves its box");
        Assert.True(low.vertices.Length <= full.vertices.Length);
        Assert.True(full.vertices.Length <= 130, $"{kind} has {full.vertices.Length} vertices");
        CheckWinding(kind, full);
        CheckWinding(kind, low);
    }

    public static TheoryData<string> TurnedShapes => new() { "Bottle", "Can", "Jar", "Cup", "RoundFruit", "Pear" };

    [Theory]
    [MemberData(nameof(TurnedShapes))]
    public void Turned_packaging_fills_the_unit_box_and_winds_clockwise_seen_from_outside(string name)
    {
        var mesh = (CornerShop.Engine.Mesh)typeof(CornerShop.Store.PackagingShapes).GetField(name)!.GetValue(null)!;
        var b = mesh.localBounds;
        // Standing on the bottom of the box and reaching its top, as wide as the box at its widest.
        // (A fruit's top dips where its stalk sits.)
        Assert.Equal(-0.5f, b.min.Y, 3);
        Assert.InRange(b.max.Y, 0.45f, 0.5f);
        Assert.InRange(b.size.X, 0.95f, 1.05f);
        Assert.InRange(b.size.Z, 0.95f, 1.05f);
        Assert.True(mesh.vertices.Length <= 400, $"{name} has {mesh.vertices.Length} vertices");
        CheckWinding(MeshKind.Custom, mesh);
    }

    private static void CheckWinding(MeshKind kind, CornerShop.Engine.Mesh mesh)
    {
        for (int i = 0; i < mesh.indices.Length; i += 3)
        {
            Vector3 a = mesh.vertices[mesh.indices[i]], b = mesh.vertices[mesh.indices[i + 1]], c = mesh.vertices[mesh.indices[i + 2]];
            Vector3 n = mesh.normals![mesh.indices[i]] + mesh.normals[mesh.indices[i + 1]] + mesh.normals[mesh.indices[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0, $"{kind} triangle {i / 3} faces inwards for the engine");
            Vector3 centroid = (a + b + c) / 3;
            if (kind != MeshKind.Plane) Assert.True(Vector3.Dot(n, centroid) > 0, $"{kind} triangle {i / 3} normal points inwards");
        }
    }

    [Fact]
    public void The_raylib_model_matrix_places_points_where_the_engine_puts_them_with_z_mirrored()
    {
        var go = new GameObject("t");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.rotation = Rotation.Euler(0, 90, 0);
        go.transform.localScale = new Vector3(2, 1, 1);
        var m = RaylibSpace.Model(go.transform.localToWorldMatrix);
        Vector3 local = new(0.5f, 0, 0.25f);
        // Raylib multiplies column vectors by its matrix; its memory order is that of the matrix handed over.
        Vector3 raylib = new(
            m.M11 * local.X + m.M12 * local.Y + m.M13 * local.Z + m.M14,
            m.M21 * local.X + m.M22 * local.Y + m.M23 * local.Z + m.M24,
            m.M31 * local.X + m.M32 * local.Y + m.M33 * local.Z + m.M34);
        Vector3 world = go.transform.TransformPoint(local);
        Assert.True(Vector3.Distance(RaylibSpace.Point(world), raylib) < 1e-5f, $"{raylib} vs {world}");
        Assert.Equal(-world.Z, raylib.Z, 5);

        // The camera looks the same way after the mirror.
        var cam = RaylibSpace.Camera(new Vector3(0, 1.6f, 0), Rotation.Euler(0, 90, 0), 60);
        Assert.True(Vector3.Distance(cam.Target - cam.Position, RaylibSpace.Direction(Vector3.UnitX)) < 1e-5f);
    }

    [Fact]
    public void The_frustum_keeps_what_the_camera_sees_and_drops_what_is_behind_beside_or_too_far()
    {
        var camGo = new GameObject("cam");
        camGo.transform.position = new Vector3(0, 1.6f, 0);
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 60; c.farClip = 50; });
        var screen = new Vector2(1280, 720);
        var f = cam.GetFrustum(screen);
        var small = new Vector3(0.2f);

        Assert.True(f.Intersects(new Bounds(new Vector3(0, 1.6f, 5), small)));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 1.6f, -5), small)));       // behind
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 1.6f, 60), small)));       // beyond the far plane
        Assert.False(f.Intersects(new Bounds(new Vector3(12, 1.6f, 5), small)));       // far to the right
        Assert.True(f.Intersects(new Bounds(new Vector3(4.8f, 1.6f, 5), small)));      // near the edge of the wide horizontal view
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 6.5f, 5), small)));        // above the 60° vertical view
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 0), new Vector3(40, 1, 40)))); // a floor around the camera

        camGo.transform.rotation = Rotation.Euler(0, 180, 0);
        f = cam.GetFrustum(screen);
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 1.6f, -5), small)));

        // Screen points and rays agree with each other.
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(640, 360), screen);
        Assert.True(Vector3.Distance(dir, camGo.transform.forward) < 1e-5f);
        var target = origin + cam.ScreenPointToRay(new Vector2(100, 600), screen).direction * 7f;
        var back = cam.WorldToScreenPoint(target, screen);
        Assert.Equal(100f, back.X, 2);
        Assert.Equal(600f, back.Y, 2);
        Assert.True(back.Z > 0);
    }

    [Fact]
    public void The_static_merge_is_rebuilt_when_static_scenery_moves_changes_colour_or_comes_and_goes()
    {
        var a = new GameObject("a") { isStatic = true }.AddComponent<MeshRenderer>();
        var b = new GameObject("b") { isStatic = true }.AddComponent<MeshRenderer>();
        var list = new List<MeshRenderer> { a, b };
        long s0 = StaticBatches.Signature(list);
        Assert.Equal(s0, StaticBatches.Signature(list));
        Assert.Equal(s0, StaticBatches.Signature(new List<MeshRenderer> { b, a })); // order does not matter

        a.transform.position += Vector3.UnitX;
        long s1 = StaticBatches.Signature(list);
        Assert.NotEqual(s0, s1);
        b.color = Color.Red;
        long s2 = StaticBatches.Signature(list);
        Assert.NotEqual(s1, s2);
        a.mesh = MeshKind.Sphere;
        long s3 = StaticBatches.Signature(list);
        Assert.NotEqual(s2, s3);
        Assert.NotEqual(s3, StaticBatches.Signature(new List<MeshRenderer> { a }));
    }
}

public sealed class OutlineRimTests
{
    [Theory]
    [InlineData(0.02f, 720f, 4f)]
    [InlineData(0.04f, 720f, 8f)]
    [InlineData(0.04f, 1080f, 12f)]
    [InlineData(0.04f, 600f, 6.67f)]
    public void A_rim_covers_the_same_pixels_near_and_far_and_scales_with_the_window(float width, float windowHeight, float pixels)
    {
        foreach (float fov in new[] { 42.5f, 62f })
            foreach (float distance in new[] { 0.4f, 1.3f, 4f, 15f })
            {
                float metres = OutlineRim.WidthAt(width, distance, fov);
                Assert.Equal(pixels, OutlineRim.PixelsOf(metres, distance, fov, windowHeight), 1);
            }
        // A shape under the nose gets a rim of millimetres, not the centimetres of a far one.
        Assert.True(OutlineRim.WidthAt(width, 0.5f, 42.5f) < OutlineRim.WidthAt(width, 5f, 42.5f) / 5f);
    }
}
