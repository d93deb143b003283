/*
 * Assembles the fixed scenery of the shop out of boxes and text labels. Build makes the root and
 * one child object per section, and each section's method fills its own child through Span (a box
 * given by its edges), Block (a box given by centre and size) and Label. Positions come mostly
 * from the ShopLayout measurements, so openings, frames and cladding stay aligned when those
 * change. The number of expansion areas decides where the neighbouring building begins. The two
 * rack methods are not part of Build's own path; they are public for callers that supply a parent.
 */
using System.Numerics;
using CornerShop.Engine;
using static CornerShop.World.ShopLayout;
using static CornerShop.World.WorldParts;

namespace CornerShop.World;

/// <summary>Builds the shop room and its street from <see cref="ShopLayout"/>: floor, walls with the entrance and the
/// delivery gate, ceiling, counter, placeholder racks, back area, pavement, street and the buildings around.</summary>
public static class ShopBuilder
{
    public static class Colors
    {
        public static readonly Color FloorA = Color.Rgba(206, 202, 192);
        public static readonly Color FloorB = Color.Rgba(178, 174, 166);
        public static readonly Color WallInside = Color.Rgba(246, 242, 230);
        public static readonly Color Skirting = Color.Rgba(120, 124, 132);
        public static readonly Color Facade = Color.Rgba(48, 132, 128);
        public static readonly Color FacadeTrim = Color.Rgba(250, 250, 246);
        public static readonly Color Ceiling = Color.Rgba(226, 228, 230);
        public static readonly Color CeilingLight = Color.Rgba(255, 255, 244);
        public static readonly Color CounterBody = Color.Rgba(176, 122, 78);
        public static readonly Color CounterTop = Color.Rgba(70, 72, 80);
        public static readonly Color RackFrame = Color.Rgba(112, 160, 212);
        public static readonly Color RackShelf = Color.Rgba(240, 242, 246);
        public static readonly Color BackAreaFloor = Color.Rgba(236, 214, 140);
        public static readonly Color Bin = Color.Rgba(58, 120, 70);
        public static readonly Color Glass = Color.Rgba(170, 215, 235, 90);
        public static readonly Color DoorFrame = Color.Rgba(90, 96, 104);
        public static readonly Color Pavement = Color.Rgba(186, 186, 182);
        public static readonly Color Kerb = Color.Rgba(150, 150, 146);
        public static readonly Color Road = Color.Rgba(72, 74, 78);
        public static readonly Color RoadMark = Color.Rgba(240, 240, 230);
        public static readonly Color Ground = Color.Rgba(138, 178, 110);
        public static readonly Color SignBoard = Color.Rgba(252, 200, 60);
        public static readonly Color SignText = Color.Rgba(40, 40, 48);
    }

    /// <summary>Builds everything under a root object named "Shop" and returns it.</summary>
    public static GameObject Build()
    {
        var shop = new GameObject("Shop") { isStatic = true };
        var t = shop.transform;
        BuildFloor(new GameObject("Floor", t).transform);
        BuildWalls(new GameObject("Walls", t).transform);
        BuildCeiling(new GameObject("Ceiling", t).transform);
        BuildCounter(new GameObject("Counter", t).transform);
        // The racks on the sales floor come from the saved game (see StoreBuilder); the wall shelf is scenery on
        // the left wall, which is the first wall an expansion takes down (see ExpansionBuilder).
        new GameObject("Racks", t);
        // Read once and used twice: the expansion rooms and the neighbour's edge have to be worked
        // out from the same count, or the building next door would overlap the rooms or leave a
        // gap.
        int areas = ExpansionBuilder.AreaCount();
        ExpansionBuilder.Build(t, areas);
        BuildBackArea(new GameObject("BackArea", t).transform);
        BuildOutside(new GameObject("Outside", t).transform, ExpansionLayout.WestEdge(areas));
        return shop;
    }

    /// <summary>
    /// Span takes min x, min z, max x, max z, then bottom and top height. The slab reaches under
    /// the walls by their thickness, and its top at 0 is the level that the heights in the other
    /// methods count from.
    /// </summary>
    private static void BuildFloor(Transform parent)
    {
        // One solid slab under the whole room, its top tiled (the tiles are its texture, so no second layer sits a
        // hair above it to flicker).
        Span("FloorSlab", parent, InteriorMinX - WallThickness, InteriorMinZ - WallThickness, InteriorMaxX + WallThickness,
            InteriorMaxZ + WallThickness, -FloorThickness, 0f, Colors.FloorA, surface: Surface.Tiles);
    }

    /// <summary>
    /// Walls stand outside the interior rectangle. The front and back walls run over the corners,
    /// while the right wall stops at z0 and z1, so the pieces meet without overlapping. Only the
    /// walls get the obstacle layer; skirting, cladding, frames and doors are passed solid: false,
    /// so they can be changed without altering where people can walk.
    /// </summary>
    private static void BuildWalls(Transform parent)
    {
        const float t = WallThickness;
        float x0 = InteriorMinX, x1 = InteriorMaxX, z0 = InteriorMinZ, z1 = InteriorMaxZ, h = WallHeight;
        float eL = EntranceCenterX - EntranceWidth / 2, eR = EntranceCenterX + EntranceWidth / 2;
        int L = ObstacleLayer;

        // Front wall with the entrance.
        Span("FrontWall Left", parent, x0 - t, z0 - t, eL, z0, 0, h, Colors.WallInside, L, surface: Surface.Paint);
        Span("FrontWall Right", parent, eR, z0 - t, x1 + t, z0, 0, h, Colors.WallInside, L, surface: Surface.Paint);
        Span("FrontWall Lintel", parent, eL, z0 - t, eR, z0, EntranceHeight, h, Colors.WallInside, L, surface: Surface.Paint);
        // Back wall (the left wall belongs to the expansions).
        Span("BackWall", parent, x0 - t, z1, x1 + t, z1 + t, 0, h, Colors.WallInside, L, surface: Surface.Paint);
        // Right wall with the delivery gate.
        Span("RightWall Front", parent, x1, z0, x1 + t, GateMinZ, 0, h, Colors.WallInside, L, surface: Surface.Paint);
        // With the gate ending at z = 9.8 and the room at 10, this piece is only 0.2 long; moving
        // GateMaxZ past InteriorMaxZ would turn it inside out.
        Span("RightWall Back", parent, x1, GateMaxZ, x1 + t, z1, 0, h, Colors.WallInside, L, surface: Surface.Paint);
        Span("RightWall Lintel", parent, x1, GateMinZ, x1 + t, GateMaxZ, GateHeight, h, Colors.WallInside, L, surface: Surface.Paint);

        // Skirting inside, which makes the corners of the room easy to read.
        const float sk = 0.12f, d = 0.02f;
        // The strips stop at the entrance and the gate so that none crosses an opening. The left
        // side has none here, as its wall is built elsewhere.
        Span("Skirting Back", parent, x0, z1 - d, x1, z1, 0, sk, Colors.Skirting, solid: false);
        Span("Skirting FrontL", parent, x0, z0, eL, z0 + d, 0, sk, Colors.Skirting, solid: false);
        Span("Skirting FrontR", parent, eR, z0, x1, z0 + d, 0, sk, Colors.Skirting, solid: false);
        Span("Skirting RightF", parent, x1 - d, z0, x1, GateMinZ, 0, sk, Colors.Skirting, solid: false);
        Span("Skirting RightB", parent, x1 - d, GateMaxZ, x1, z1, 0, sk, Colors.Skirting, solid: false);

        // The street face: coloured cladding, a white band and the shop's name over the door.
        const float c = 0.04f;
        Span("Facade Left", parent, x0 - t, z0 - t - c, eL, z0 - t, 0, h, Colors.Facade, solid: false, surface: Surface.Metal);
        // Runs c further than the wall to cover the front end of the side cladding, which starts
        // at z0 - t. The two close the corner without sharing any space.
        Span("Facade Right", parent, eR, z0 - t - c, x1 + t + c, z0 - t, 0, h, Colors.Facade, solid: false, surface: Surface.Metal);
        Span("Facade Top", parent, eL, z0 - t - c, eR, z0 - t, EntranceHeight, h, Colors.Facade, solid: false, surface: Surface.Metal);
        // The layers on the street face step outwards so that no two visible faces lie in one
        // plane: wall at z = -0.2, cladding at -0.24, band at -0.26, sign board at -0.32 and its
        // lettering at -0.33.
        Span("Facade Band", parent, x0 - t, z0 - t - c - 0.02f, x1 + t + c, z0 - t - c, h - 0.12f, h + 0.1f, Colors.FacadeTrim, solid: false);
        Span("Facade Side", parent, x1 + t, z0 - t, x1 + t + c, GateMinZ, 0, h, Colors.Facade, solid: false, surface: Surface.Metal);
        Span("Facade SideBack", parent, x1 + t, GateMaxZ, x1 + t + c, z1 + t, 0, h, Colors.Facade, solid: false, surface: Surface.Metal);
        Span("Facade SideTop", parent, x1 + t, GateMinZ, x1 + t + c, GateMaxZ, GateHeight, h, Colors.Facade, solid: false, surface: Surface.Metal);
        Span("ShopSign Board", parent, EntranceCenterX - 2.2f, z0 - t - c - 0.08f, EntranceCenterX + 2.2f, z0 - t - c, 2.62f, 3.02f, Colors.SignBoard, solid: false);
        Label("ShopSign", parent, "CORNER SHOP", new Vector3(EntranceCenterX, 2.82f, z0 - t - c - 0.09f), 0f,
            new Vector2(4.2f, 0.36f), 0.3f, Colors.SignText, Color.Clear);
        // Shop windows on either side of the door, seen from the street.
        foreach (var (name, wx0, wx1) in new[] { ("Window Left", x0 + 0.8f, eL - 0.6f), ("Window Right", eR + 0.6f, x1 - 0.8f) })
        {
            // The windows are dressing on an unbroken wall: there is no opening behind them. The
            // frame is 3 cm deep and the opaque pane sits 2 cm in front of it. On the left the
            // pane runs from x = -5.2 to -1.8.
            Span(name + " Frame", parent, wx0 - 0.08f, z0 - t - c - 0.03f, wx1 + 0.08f, z0 - t - c, 0.62f, 2.28f, Colors.FacadeTrim, solid: false);
            Span(name, parent, wx0, z0 - t - c - 0.05f, wx1, z0 - t - c - 0.03f, 0.7f, 2.2f, Color.Rgba(150, 196, 222), solid: false);
        }

        // Entrance: frame posts and the two sliding glass doors, standing open beside the opening.
        Span("Entrance Post L", parent, eL - 0.08f, z0 - t, eL, z0 + 0.02f, 0, EntranceHeight, Colors.DoorFrame, solid: false);
        Span("Entrance Post R", parent, eR, z0 - t, eR + 0.08f, z0 + 0.02f, 0, EntranceHeight, Colors.DoorFrame, solid: false);
        var entrance = new GameObject("Entrance", parent).transform;
        foreach (var (name, side) in new[] { ("LeftGate", 1f), ("RightGate", -1f) })
        {
            // Each door is 1.2 wide and centred 1.85 from the middle, so it covers 1.25 to 2.45
            // and leaves the opening, which ends at 1.2, free. LeftGate has side 1 and so stands
            // at positive x. At z = 0.04 to 0.08 the doors clear the skirting and the posts, which
            // reach 0.02.
            var door = Block(name, entrance, new Vector3(EntranceCenterX + side * DoorOpenOffsetX, EntranceHeight / 2, z0 + 0.06f),
                new Vector3(EntranceWidth / 2, EntranceHeight - 0.05f, 0.04f), Colors.Glass, solid: false);
            door.isStatic = false; // the doors slide
            door.GetComponent<MeshRenderer>()!.transparent = true;
        }
        // Delivery gate frame.
        Span("Gate Post F", parent, x1 - 0.02f, GateMinZ - 0.08f, x1 + t + 0.06f, GateMinZ, 0, GateHeight, Colors.DoorFrame, solid: false);
        Span("Gate Post B", parent, x1 - 0.02f, GateMaxZ, x1 + t + 0.06f, GateMaxZ + 0.08f, 0, GateHeight, Colors.DoorFrame, solid: false);
        Span("Gate Shutter", parent, x1 + 0.02f, GateMinZ, x1 + t - 0.02f, GateMaxZ, GateHeight, GateHeight + 0.35f, Colors.Skirting, solid: false);
    }

    private static void BuildCeiling(Transform parent)
    {
        // The ceiling is lit by the shop's own lights: drawn at its colour whatever the sun does.
        Span("Ceiling", parent, InteriorMinX - WallThickness, InteriorMinZ - WallThickness, InteriorMaxX + WallThickness,
            InteriorMaxZ + WallThickness, WallHeight, WallHeight + 0.15f, Colors.Ceiling, solid: false, surface: Surface.CeilingPanels)
            .GetComponent<MeshRenderer>()!.unlit = true;
        // The roof keeps the rain out, not the light: the room is lit from inside, so it throws no shadow in.
        Span("Roof", parent, InteriorMinX - 0.35f, InteriorMinZ - 0.45f, InteriorMaxX + 0.35f, InteriorMaxZ + 0.35f,
            WallHeight + 0.15f, WallHeight + 0.3f, Colors.Skirting, solid: false, surface: Surface.Metal).GetComponent<MeshRenderer>()!.castShadows = false;
        int n = 0;
        // Gives a grid of nine: x at -3.5, 0 and 3.5, z at 2.5, 5.5 and 8.5. The upper bounds lie
        // just past the last value so that it is included. The names count along z first.
        for (float x = -3.5f; x <= 3.6f; x += 3.5f)
            for (float z = 2.5f; z <= 8.6f; z += 3f)
            {
                // The panel is only a box, 3 cm thick under the ceiling and drawn unlit so that it
                // looks bright; no light source is added here.
                var light = Span($"CeilingLight {++n}", parent, x - 0.8f, z - 0.2f, x + 0.8f, z + 0.2f, WallHeight - 0.03f, WallHeight, Colors.CeilingLight, solid: false);
                light.GetComponent<MeshRenderer>()!.unlit = true;
            }
    }

    private static void BuildCounter(Transform parent)
    {
        var c = CounterCenter;
        var s = CounterSize;
        // Only X and Z of the centre are used; heights come from the size. The body fills 0 to
        // 0.95 and the top 0.95 to 1.0, so the surface is at y = 1.0, the height ShopLayout gives
        // its points on the counter.
        Block("CounterBody", parent, new Vector3(c.X, (s.Y - 0.05f) / 2, c.Z), new Vector3(s.X, s.Y - 0.05f, s.Z), Colors.CounterBody, ObstacleLayer,
            surface: Surface.Wood);
        Block("CounterTop", parent, new Vector3(c.X, s.Y - 0.025f, c.Z), new Vector3(s.X + 0.1f, 0.05f, s.Z + 0.1f), Colors.CounterTop, ObstacleLayer,
            surface: Surface.Metal);
        Block("Register", parent, new Vector3(c.X + 0.1f, s.Y + 0.12f, c.Z - 0.7f), new Vector3(0.4f, 0.24f, 0.35f), Color.Rgba(60, 64, 74), solid: false,
            surface: Surface.Metal);
        Label("CheckoutSign", parent, "Checkout", new Vector3(c.X, 2.45f, c.Z), 90f, new Vector2(1.4f, 0.34f), 0.24f,
            Color.White, Color.Rgba(220, 70, 60));
        // Turned the other way and set 1 cm towards the cashier, so the sign reads from both sides
        // and the two faces do not coincide.
        Label("CheckoutSign Back", parent, "Checkout", new Vector3(c.X + 0.01f, 2.45f, c.Z), 270f, new Vector2(1.4f, 0.34f), 0.24f,
            Color.White, Color.Rgba(220, 70, 60));
    }

    /// <summary>A double-sided shelf unit standing on the floor at <paramref name="position"/>.</summary>
    public static GameObject BuildPlaceholderRack(Transform parent, string name, Vector3 position, float yaw)
    {
        var rack = new GameObject(name, parent) { isStatic = true };
        // The collider added at the end sits on this object, so it needs the obstacle layer
        // itself, not just its parts.
        rack.layer = ObstacleLayer;
        rack.transform.localPosition = position;
        // The parts below are placed in the rack's own axes, with its length along x, so one turn
        // here carries them all. At a yaw of 90, as in RackSpots, the length runs along the shop's
        // z.
        rack.transform.localRotation = Rotation.Euler(0, yaw, 0);
        var r = rack.transform;
        var s = RackSize;
        Block("Plinth", r, new Vector3(0, 0.06f, 0), new Vector3(s.X, 0.12f, s.Z), Colors.RackFrame, ObstacleLayer, surface: Surface.Metal);
        Block("Back", r, new Vector3(0, s.Y / 2, 0), new Vector3(s.X, s.Y, 0.05f), Colors.RackFrame, ObstacleLayer, surface: Surface.Metal);
        Block("Cap", r, new Vector3(0, s.Y + 0.02f, 0), new Vector3(s.X + 0.04f, 0.04f, 0.12f), Colors.RackFrame, ObstacleLayer, solid: false, surface: Surface.Metal);
        for (int level = 0; level < 4; level++)
        {
            float y = 0.14f + level * 0.42f;
            // One shelf on each side of the back panel. With a depth of 0.8 the centre is at 0.2 +
            // 0.012 and the shelf 0.36 deep, so it covers 0.032 to 0.392: clear of the panel,
            // which ends at 0.025, and within the unit's edge at 0.4.
            foreach (float side in new[] { -1f, 1f })
                Block($"Shelf {level + 1}{(side < 0 ? "F" : "B")}", r, new Vector3(0, y, side * s.Z / 4 + side * 0.012f),
                    new Vector3(s.X - 0.04f, 0.03f, s.Z / 2 - 0.04f), Colors.RackShelf, ObstacleLayer, solid: false, surface: Surface.Metal);
        }
        // The whole unit blocks walking as one box.
        var body = rack.AddComponent<BoxCollider>();
        // The rack's origin is on the floor, so the box is raised by half its height to cover 0 to
        // 1.7.
        body.center = new Vector3(0, s.Y / 2, 0);
        body.size = s;
        return rack;
    }

    /// <summary>The long shelf along the shop's left wall (scenery).</summary>
    public static void BuildWallRack(Transform parent)
    {
        var rack = new GameObject("WallRack", parent) { isStatic = true };
        rack.layer = ObstacleLayer;
        rack.transform.localPosition = WallRackCenter;
        var r = rack.transform;
        var s = WallRackSize;
        // The rack's long side is z and its back is at negative x, against the left wall, so the
        // shelves open towards the room.
        Block("Back", r, new Vector3(-s.X / 2 + 0.03f, s.Y / 2, 0), new Vector3(0.06f, s.Y, s.Z), Colors.RackFrame, ObstacleLayer, surface: Surface.Metal);
        Block("Plinth", r, new Vector3(0, 0.06f, 0), new Vector3(s.X, 0.12f, s.Z), Colors.RackFrame, ObstacleLayer, surface: Surface.Metal);
        // Five levels, at 0.14, 0.56, 0.98, 1.40 and 1.82, the last just under the height of 1.9.
        // Shifted by 0.03 and narrowed by 0.06, each shelf runs from the face of the back panel to
        // the front edge.
        for (int level = 0; level < 5; level++)
            Block($"Shelf {level + 1}", r, new Vector3(0.03f, 0.14f + level * 0.42f, 0), new Vector3(s.X - 0.06f, 0.03f, s.Z - 0.04f),
                Colors.RackShelf, ObstacleLayer, solid: false, surface: Surface.Metal);
        var body = rack.AddComponent<BoxCollider>();
        body.center = new Vector3(0, s.Y / 2, 0);
        body.size = s;
    }

    private static void BuildBackArea(Transform parent)
    {
        var a = BackArea;
        // BackArea holds min x, min z, max x and max z in X, Y, Z and W. The mat's top is 6 mm
        // above the floor so that the two do not flicker, and it is not solid, so it makes no
        // step.
        Span("DeliveryMat", parent, a.X, a.Y, a.Z, a.W, 0f, 0.006f, Colors.BackAreaFloor, solid: false);
        Label("DeliveriesSign", parent, "Deliveries", new Vector3((a.X + a.Z) / 2, 2.3f, InteriorMaxZ - 0.01f), 0f,
            new Vector2(1.8f, 0.36f), 0.26f, Color.Rgba(40, 40, 48), Colors.SignBoard);
        // The trash point is on the floor, so half the bin's height of 0.9 is added to stand it
        // there.
        var bin = Block("TrashBin", parent, TrashPoint + new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.6f), Colors.Bin, kind: MeshKind.Cylinder);
        bin.isStatic = true;
        Label("TrashSign", parent, "Trash", TrashPoint + new Vector3(0, 1.3f, 0.55f), 0f, new Vector2(0.7f, 0.22f), 0.16f,
            Color.White, Colors.Bin);
    }

    /// <summary>The street, the pavements and the buildings around; the neighbour on the left begins at <paramref name="westEdge"/>.</summary>
    private static void BuildOutside(Transform parent, float westEdge)
    {
        // Unlike in BuildWalls, these are the outer faces of the walls (6.2 and -0.2), where the
        // pavements begin.
        float x1 = InteriorMaxX + WallThickness, z0 = InteriorMinZ - WallThickness;
        var lim = OutdoorLimits;

        // Ground under everything, then pavements, kerbs and streets on top of it.
        Span("Ground", parent, -80, -80, 80, 80, -0.6f, -0.15f, Colors.Ground);
        // The pavement runs on past the rooms the shop may grow into; people walk its part within the limits.
        Span("Pavement Front", parent, MathF.Min(lim.X, westEdge - 6f), PavementFrontZ, SidePavementX, z0, -0.2f, 0f, Colors.Pavement, surface: Surface.Concrete);
        Span("Pavement Side", parent, x1, z0, SidePavementX, lim.W, -0.2f, 0f, Colors.Pavement, surface: Surface.Concrete);
        // Needs the same west end as the front pavement. It is the outdoor limit or 6 m past the
        // shop's west edge, whichever is further: an edge at -6 gives -14, an edge at -10 gives
        // -16. The extra 0.15 on the right fills the corner with the side kerb.
        Span("Kerb Front", parent, MathF.Min(lim.X, westEdge - 6f), PavementFrontZ - 0.15f, SidePavementX + 0.15f, PavementFrontZ, -0.2f, 0.02f, Colors.Kerb, surface: Surface.Concrete);
        Span("Kerb Side", parent, SidePavementX, PavementFrontZ, SidePavementX + 0.15f, lim.W, -0.2f, 0.02f, Colors.Kerb, surface: Surface.Concrete);
        // The surfaces are layered by height so that none shares a plane with the one below:
        // ground at -0.15, road at -0.12, road marks at -0.11, pavement at 0 and kerb at 0.02.
        Span("Street Front", parent, -60, StreetFarZ, 60, PavementFrontZ - 0.15f, -0.3f, -0.12f, Colors.Road, surface: Surface.Asphalt);
        Span("Street Side", parent, SidePavementX + 0.15f, PavementFrontZ - 0.15f, SideStreetFarX, 60, -0.3f, -0.12f, Colors.Road, surface: Surface.Asphalt);
        Span("Pavement Far", parent, -60, StreetFarZ - 3f, 60, StreetFarZ, -0.2f, 0f, Colors.Pavement, surface: Surface.Concrete);
        // Dashes 2 m long with gaps of 2 m, along the middle of the street at z = -7.25.
        for (float x = -40; x < 40; x += 4f)
            Span("Lane Mark", parent, x, (StreetFarZ + PavementFrontZ) / 2 - 0.08f, x + 2f, (StreetFarZ + PavementFrontZ) / 2 + 0.08f, -0.12f, -0.11f, Colors.RoadMark, solid: false);
        for (float z = 2; z < 40; z += 4f)
            Span("Lane Mark", parent, (SidePavementX + SideStreetFarX) / 2 - 0.08f, z, (SidePavementX + SideStreetFarX) / 2 + 0.08f, z + 2f, -0.12f, -0.11f, Colors.RoadMark, solid: false);
        // A crossing in front of the shop.
        for (float x = -2.4f; x < 2.5f; x += 0.8f)
            Span("Crossing", parent, x, StreetFarZ + 0.4f, x + 0.45f, PavementFrontZ - 0.5f, -0.12f, -0.11f, Colors.RoadMark, solid: false);

        // Neighbours: the building to the left, a wall behind, houses across both streets.
        float west = westEdge - 0.05f;
        Span("Neighbour Left", parent, west - 14f, 0f, west, 16f, 0f, 7.5f, Color.Rgba(222, 200, 168), ObstacleLayer, surface: Surface.Brick);
        Span("Neighbour Left Band", parent, west - 14f, -0.05f, west, 0f, 3.0f, 3.3f, Color.Rgba(190, 160, 130), solid: false);
        Span("BackYardWall", parent, west, InteriorMaxZ + 3.2f, SidePavementX, InteriorMaxZ + 3.5f, 0f, 2.2f, Color.Rgba(170, 160, 150), ObstacleLayer, surface: Surface.Brick);
        // Fixed house heights, so the street looks the same on each run. The loop below indexes
        // them directly and needs at least eight.
        var rnd = new[] { 9f, 12f, 8f, 14f, 10f, 11f, 7.5f, 13f };
        var hues = new[] { Color.Rgba(232, 214, 190), Color.Rgba(196, 214, 228), Color.Rgba(234, 190, 170), Color.Rgba(214, 226, 196) };
        for (int i = 0; i < 8; i++)
        {
            float bx = -32f + i * 8.5f;
            Span($"House Across {i + 1}", parent, bx, StreetFarZ - 12f, bx + 8f, StreetFarZ - 3.2f, 0f, rnd[i], hues[i % 4], solid: false, surface: Surface.Brick);
            // Three columns of windows, with a row every 3 m from 2 m up. A 9 m house gets rows at
            // 2 and 5, a 14 m one at 2, 5, 8 and 11. Stopping 1.5 below the roof leaves the 1.3
            // high windows at least 0.2 of wall above them.
            for (int w = 0; w < 3; w++)
                for (float wy = 2f; wy < rnd[i] - 1.5f; wy += 3f)
                    Span("Window", parent, bx + 1f + w * 2.4f, StreetFarZ - 3.22f, bx + 2.4f + w * 2.4f, StreetFarZ - 3.18f, wy, wy + 1.3f,
                        Color.Rgba(150, 190, 220), solid: false);
        }
        for (int i = 0; i < 4; i++)
        {
            float bz = -2f + i * 9f;
            // The shifted indexes start the side street at other heights and colours than the
            // front row: 14, 10, 11 and 7.5 m. The remainders keep them inside the arrays.
            Span($"House Side {i + 1}", parent, SideStreetFarX + 3f, bz, SideStreetFarX + 12f, bz + 8.5f, 0f, rnd[(i + 3) % 8], hues[(i + 1) % 4], solid: false, surface: Surface.Paint);
        }
        Span("Pavement Side Far", parent, SideStreetFarX, PavementFrontZ - 0.15f, SideStreetFarX + 3f, 60, -0.2f, 0f, Colors.Pavement, surface: Surface.Concrete);

        // Invisible limits of the walkable outdoor area.
        var limits = new GameObject("OutdoorLimits", parent) { isStatic = true };
        limits.layer = ObstacleLayer;
        // Adds a box collider and no renderer, which is what keeps the limit unseen.
        void Limit(string n, Vector3 c, Vector3 s)
        {
            var go = new GameObject(n, limits.transform) { isStatic = true };
            go.transform.localPosition = c;
            go.AddComponent<BoxCollider>(b => b.size = s);
        }
        // OutdoorLimits is ordered like BackArea, so these come to a middle of (2, 0), a width of
        // 32 and a depth of 28. The limits are 4 high and centred at 2, so they rise from y = 0.
        float midX = (lim.X + lim.Z) / 2, midZ = (lim.Y + lim.W) / 2, w2 = lim.Z - lim.X, d2 = lim.W - lim.Y;
        Limit("Limit Front", new Vector3(midX, 2, lim.Y), new Vector3(w2, 4, 0.2f));
        Limit("Limit Back", new Vector3(midX, 2, lim.W), new Vector3(w2, 4, 0.2f));
        // On the left only the pavement needs a limit: past the front the shop's rooms and the neighbour close it.
        float frontZ = z0 - 0.04f;
        // Runs from the front limit at z = -14 to the face of the cladding at -0.24, which makes
        // it 13.76 long, centred at -7.12.
        Limit("Limit Left", new Vector3(lim.X, 2, (lim.Y + frontZ) / 2), new Vector3(0.2f, 4, frontZ - lim.Y));
        Limit("Limit Right", new Vector3(lim.Z, 2, midZ), new Vector3(0.2f, 4, d2));
    }
}
