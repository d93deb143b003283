using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Shop;
using static CornerShop.World.ExpansionLayout;
using static CornerShop.World.ShopLayout;
using static CornerShop.World.WorldParts;

namespace CornerShop.World;

/// <summary>
/// Builds the rooms that expansions open, one per expansion after the base shop (see <see cref="ExpansionLayout"/>):
/// each with its tiled floor, walls, street front, ceiling lights and marked rack spots, and the wall that closes
/// it off until it is bought (the shop's left wall, with its wall shelf, closes the first). Hands them to the
/// <see cref="Expansion_Manager"/>.
/// </summary>
public static class ExpansionBuilder
{
    public static class Colors
    {
        public static readonly Color FloorA = Color.Rgba(214, 200, 176);
        public static readonly Color Beam = Color.Rgba(200, 196, 186);
        public static readonly Color SpotMark = Color.Rgba(255, 196, 0);
        public static readonly Color PaperedWindow = Color.Rgba(232, 228, 214);
        public static readonly Color ToLetBoard = Color.Rgba(250, 250, 246);
        public static readonly Color ToLetText = Color.Rgba(200, 50, 44);
    }

    /// <summary>How many rooms expansions open: one per expansion record after the base shop.</summary>
    public static int AreaCount()
    {
        int records = DataManager.Instance?.GetPricingData().expansionLicensesData.records.Length ?? 0;
        return Math.Max(0, records - 1);
    }

    /// <summary>Builds the rooms and their walls under <paramref name="shop"/> and the manager that opens them.</summary>
    public static Expansion_Manager Build(Transform shop, int areas)
    {
        var root = new GameObject("Expansions", shop) { isStatic = true };
        var datas = new ExpansionData[areas + 1];
        datas[0] = new ExpansionData();
        for (int k = 1; k <= areas; k++)
        {
            var area = new GameObject($"Expansion {k}", root.transform) { isStatic = true };
            var wall = BuildMainWall(root.transform, k);
            var sign = BuildArea(area.transform, k, lastArea: k == areas);
            var (x0, z0, x1, z1) = WalkableArea(k);
            datas[k] = new ExpansionData { MainWall = wall, closedSign = sign, walkable = new NavArea(x0, z0, x1, z1) };
        }
        // With no rooms to open the shop's left wall still stands, for good.
        if (areas == 0) BuildMainWall(root.transform, 1);
        return new GameObject("Expansion_Manager", root.transform).AddComponent<Expansion_Manager>(m =>
        {
            m.ExpansionDatas = datas;
            m.OpenAreasChanged = (open, rooms) => GameWorld.FitLight(m.scene.renderSettings, open, rooms);
        });
    }

    /// <summary>Wall k, between area k − 1 and area k: the shop's left wall and its shelf for k = 1.</summary>
    private static GameObject BuildMainWall(Transform parent, int k)
    {
        const float t = WallThickness, sk = 0.12f, d = 0.02f;
        float x1 = AreaMaxX(k) + t; // the inner face of the wall, seen from area k − 1
        var wall = new GameObject($"ExpansionWall {k}", parent) { isStatic = true };
        var w = wall.transform;
        var solid = Span(k == 1 ? "LeftWall" : $"Wall {k}", w, x1 - t, InteriorMinZ, x1, InteriorMaxZ, 0, WallHeight, ShopBuilder.Colors.WallInside, ObstacleLayer,
            surface: Surface.Paint);
        solid.AddComponent<Walls>();
        Span("Skirting East", w, x1, InteriorMinZ, x1 + d, InteriorMaxZ, 0, sk, ShopBuilder.Colors.Skirting, solid: false);
        Span("Skirting West", w, x1 - t - d, InteriorMinZ, x1 - t, InteriorMaxZ, 0, sk, ShopBuilder.Colors.Skirting, solid: false);
        if (k == 1) ShopBuilder.BuildWallRack(w);
        return wall;
    }

    /// <summary>Area k's room; returns its to-let sign.</summary>
    private static GameObject BuildArea(Transform parent, int k, bool lastArea)
    {
        const float t = WallThickness, c = 0.04f, h = WallHeight;
        float x0 = AreaMinX(k), x1 = AreaMaxX(k), z0 = InteriorMinZ, z1 = InteriorMaxZ;
        int L = ObstacleLayer;

        // Floor: one slab, its top tiled, in a warmer tone than the shop's so the new room reads as added.
        Span("FloorSlab", parent, x0 - t, z0 - t, x1 + t, z1 + t, -FloorThickness, 0f, Colors.FloorA, surface: Surface.Tiles);

        // Walls: the street front, the back and, for the last room, the far side.
        Walled(Span("FrontWall", parent, x0 - t, z0 - t, x1, z0, 0, h, ShopBuilder.Colors.WallInside, L, surface: Surface.Paint));
        Walled(Span("BackWall", parent, x0 - t, z1, x1 + t, z1 + t, 0, h, ShopBuilder.Colors.WallInside, L, surface: Surface.Paint));
        const float sk = 0.12f, d = 0.02f;
        Span("Skirting Front", parent, x0, z0, x1, z0 + d, 0, sk, ShopBuilder.Colors.Skirting, solid: false);
        Span("Skirting Back", parent, x0, z1 - d, x1, z1, 0, sk, ShopBuilder.Colors.Skirting, solid: false);
        if (lastArea)
        {
            Walled(Span("FarWall", parent, x0 - t, z0, x0, z1, 0, h, ShopBuilder.Colors.WallInside, L, surface: Surface.Paint));
            Span("Skirting Far", parent, x0, z0, x0 + d, z1, 0, sk, ShopBuilder.Colors.Skirting, solid: false);
        }
        // A beam over the opening, so the two rooms read as one shop once the wall is down.
        Span("Beam", parent, x1 - 0.03f, z0, x1 + t + 0.03f, z1, 2.75f, h, Colors.Beam, solid: false);

        // The street face, in the shop's colours, with a papered window until the room is bought.
        Span("Facade", parent, x0 - t - (lastArea ? c : 0f), z0 - t - c, x1 + t, z0 - t, 0, h, ShopBuilder.Colors.Facade, solid: false, surface: Surface.Metal);
        Span("Facade Band", parent, x0 - t - (lastArea ? c : 0f), z0 - t - c - 0.02f, x1 + t, z0 - t - c, h - 0.12f, h + 0.1f, ShopBuilder.Colors.FacadeTrim, solid: false);
        float wx0 = x0 + 0.6f, wx1 = x1 - 0.6f;
        Span("Window Frame", parent, wx0 - 0.08f, z0 - t - c - 0.03f, wx1 + 0.08f, z0 - t - c, 0.62f, 2.28f, ShopBuilder.Colors.FacadeTrim, solid: false);
        Span("Window", parent, wx0, z0 - t - c - 0.05f, wx1, z0 - t - c - 0.03f, 0.7f, 2.2f, Color.Rgba(150, 196, 222), solid: false);
        var sign = new GameObject("ToLet", parent) { isStatic = true };
        Span("Papered", sign.transform, wx0, z0 - t - c - 0.07f, wx1, z0 - t - c - 0.05f, 0.7f, 2.2f, Colors.PaperedWindow, solid: false);
        Label("ToLetSign", sign.transform, "TO LET", new Vector3((x0 + x1) / 2, 1.5f, z0 - t - c - 0.08f), 0f,
            new Vector2(2.4f, 0.5f), 0.4f, Colors.ToLetText, Colors.ToLetBoard);

        // Ceiling, roof and a row of lights down the middle of the room.
        Span("Ceiling", parent, x0 - t, z0 - t, x1 + t, z1 + t, h, h + 0.15f, ShopBuilder.Colors.Ceiling, solid: false, surface: Surface.CeilingPanels)
            .GetComponent<MeshRenderer>()!.unlit = true;
        // Lit from inside like the shop: the roof throws no shadow into the room.
        Span("Roof", parent, x0 - 0.35f, z0 - 0.45f, x1 + 0.35f, z1 + 0.35f, h + 0.15f, h + 0.3f, ShopBuilder.Colors.Skirting, solid: false, surface: Surface.Metal)
            .GetComponent<MeshRenderer>()!.castShadows = false;
        float mid = (x0 + x1) / 2;
        for (int i = 0; i < 3; i++)
        {
            float z = 2f + i * 3f;
            Span($"CeilingLight {i + 1}", parent, mid - 0.8f, z - 0.2f, mid + 0.8f, z + 0.2f, h - 0.03f, h, ShopBuilder.Colors.CeilingLight, solid: false)
                .GetComponent<MeshRenderer>()!.unlit = true;
        }

        // Rack spots: an outline on the floor a little larger than a rack.
        int n = 0;
        foreach (var (pos, yaw) in RackSpots(k))
        {
            var size = MathF.Abs(MathF.Sin(yaw * Rotation.Deg2Rad)) > 0.5f ? new Vector2(RackSize.Z, RackSize.X) : new Vector2(RackSize.X, RackSize.Z);
            float hx = size.X / 2 + 0.12f, hz = size.Y / 2 + 0.12f;
            const float line = 0.05f, y0 = 0f, y1 = 0.004f;
            string name = $"RackSpot {++n}";
            Span(name + " N", parent, pos.X - hx, pos.Z + hz - line, pos.X + hx, pos.Z + hz, y0, y1, Colors.SpotMark, solid: false);
            Span(name + " S", parent, pos.X - hx, pos.Z - hz, pos.X + hx, pos.Z - hz + line, y0, y1, Colors.SpotMark, solid: false);
            Span(name + " W", parent, pos.X - hx, pos.Z - hz, pos.X - hx + line, pos.Z + hz, y0, y1, Colors.SpotMark, solid: false);
            Span(name + " E", parent, pos.X + hx - line, pos.Z - hz, pos.X + hx, pos.Z + hz, y0, y1, Colors.SpotMark, solid: false);
        }
        return sign;
    }

    private static void Walled(GameObject wall) => wall.AddComponent<Walls>();
}
