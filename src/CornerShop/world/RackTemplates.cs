using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using static CornerShop.World.WorldParts;

namespace CornerShop.World;

/// <summary>
/// The rack kinds (<see cref="RackKinds"/>), built from blocks. A rack's origin is the centre of its footprint; its front (where
/// customers stand and the shelves open) faces local +z. The origin stands <see cref="Rack.FloorHeight"/> below
/// the floor, so the parts are lifted by the same amount.
/// <para>Each rack has: a solid look and a see-through look (shown while carried), one shelf object per shelf
/// (bays from left to right, and in each bay the levels from the bottom up) with its grid holder, aiming collider
/// and price tag, stand points in front of each bay, an overlap volume (hidden until some rack is carried) and an
/// obstacle volume for the walkable-area scan.</para>
/// </summary>
public static class RackTemplates
{
    private const float Lift = -Rack.FloorHeight;
    /// <summary>Height of the obstacle slab: above the scan's step height, below the lowest shelf.</summary>
    public const float ObstacleTop = 0.12f;

    /// <summary>One template per rack kind, in the order of the kinds.</summary>
    public static RackTemplate[] All() => RackKinds.Shipped.all.Select(For).ToArray();

    public static RackTemplate For(RackType type) => For(RackKinds.Of(type));

    public static RackTemplate For(RackInfo kind) => new()
    {
        rackData = new RackDatum
        {
            type = kind.type,
            shelves = new Shelf[kind.shelfCount],
            storageType = kind.category,
            transformData = TransformData.Of(Vector3.Zero, Vector3.Zero, Vector3.One),
        },
        build = parent => Build(kind, parent),
    };

    /// <summary>The outside size of a rack kind: width (x), height (y), depth (z).</summary>
    public static Vector3 SizeOf(RackType type) => SizeOf(RackKinds.Of(type));

    public static Vector3 SizeOf(RackInfo kind)
    {
        var look = kind.look;
        float bay = kind.shelfSpace.X + 2 * look.bayGap;
        return new Vector3(bay * kind.bays + look.bayGap, look.height, look.depth + 0.08f);
    }

    public static Rack Build(RackType type, Transform? parent) => Build(RackKinds.Of(type), parent);

    public static Rack Build(RackInfo kind, Transform? parent)
    {
        var type = kind.type;
        var s = kind.look;
        var space = kind.shelfSpace;
        var size = SizeOf(kind);
        float bayWidth = space.X + 2 * s.bayGap;
        float backZ = -size.Z / 2;
        float shelfZ = backZ + 0.06f + space.Z / 2; // centre of a shelf's usable depth

        var root = new GameObject($"Rack {type}", parent);
        var rt = root.transform;
        var solid = new GameObject("Look", rt);
        var ghost = new GameObject("Carried look", rt, active: false);
        var shelvesRoot = new GameObject("Shelves", rt).transform;

        // ---- solid look ----
        var look = solid.transform;
        if (kind.chest) BuildChest(look, kind, size);
        else BuildCabinet(look, kind, size, bayWidth, backZ);
        // The sign reads from the front and from behind.
        var signSize = new Vector2(MathF.Min(size.X - 0.1f, 1.3f), 0.24f);
        Label("Sign", look, s.sign, new Vector3(0, Lift + size.Y + 0.14f, 0.005f), 180f, signSize, 0.18f, Color.White, s.signColor).gameObject.isStatic = false;
        Label("Sign back", look, s.sign, new Vector3(0, Lift + size.Y + 0.14f, -0.005f), 0f, signSize, 0.18f, Color.White, s.signColor).gameObject.isStatic = false;

        // ---- see-through look: the outline of the rack, tinted by whether it may be put down ----
        var ghostParts = new List<MeshRenderer>
        {
            Ghost(ghost.transform, "Body", new Vector3(0, Lift + size.Y / 2, 0), size),
        };
        foreach (var level in kind.levelHeights)
            ghostParts.Add(Ghost(ghost.transform, "Level", new Vector3(0, Lift + level, shelfZ), new Vector3(size.X - 0.04f, 0.03f, space.Z)));

        // ---- shelves ----
        var handlers = new List<ShelfHandler>();
        for (int bay = 0; bay < kind.bays; bay++)
        {
            float x = (bay - (kind.bays - 1) * 0.5f) * bayWidth;
            for (int level = 0; level < kind.levels; level++)
                handlers.Add(BuildShelf(shelvesRoot, handlers.Count, new Vector3(x, Lift + kind.levelHeights[level], shelfZ), space));
        }

        // ---- stand points ----
        var stands = new List<Transform>();
        for (int bay = 0; bay < kind.bays; bay++)
        {
            var p = new GameObject($"Stand {bay}", rt).transform;
            p.localPosition = new Vector3((bay - (kind.bays - 1) * 0.5f) * bayWidth, Lift, size.Z / 2 + 0.55f);
            p.localRotation = Rotation.Euler(0, 180, 0);
            stands.Add(p);
        }

        // ---- colliders: the body (back and sides) blocks walking; each shelf has its own collider for aiming ----
        var body = root.AddComponent<BoxCollider>();
        body.center = new Vector3(0, Lift + size.Y / 2, backZ + 0.05f);
        body.size = new Vector3(size.X, size.Y, 0.1f);
        var plinth = root.AddComponent<BoxCollider>();
        // The plinth stops short of the lowest shelf's price tag, which hangs under the shelf's front edge: a plinth
        // up to the shelf would hide the tag from the aim.
        float plinthTop = MathF.Max(0.05f, kind.levelHeights[0] - PriceTagDrop);
        plinth.center = new Vector3(0, Lift + plinthTop / 2, 0);
        plinth.size = new Vector3(size.X, plinthTop, size.Z);

        // ---- overlap volume, shown while some rack is carried ----
        var overlap = new GameObject("Overlap", rt, active: false);
        overlap.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; });
        var ov = overlap.AddComponent<BoxCollider>();
        ov.isTrigger = true;
        ov.center = new Vector3(0, Lift + 0.6f, 0);
        ov.size = new Vector3(size.X - 0.04f, 1.0f, size.Z - 0.04f);

        // ---- obstacle for the walkable-area scan: a low slab inside the plinth, out of the way of the player's aim ----
        var ai = new GameObject("Obstacle", rt);
        var aiBox = ai.AddComponent<BoxCollider>();
        aiBox.isTrigger = true;
        aiBox.center = new Vector3(0, Lift + ObstacleTop / 2, 0);
        aiBox.size = new Vector3(size.X - 0.04f, ObstacleTop, size.Z - 0.04f);

        var interaction = root.AddComponent<Interaction>(i =>
        {
            i.interactionType = InteractionType.Rack;
            i.InteractionPrompt = "";
        });
        var rack = root.AddComponent<Rack>(r =>
        {
            r.shelvesHandlers = handlers.ToArray();
            r.customerPosition = stands.ToArray();
            r.colliders = new Collider[] { body, plinth };
            r.SimpleMesh = solid;
            r.Tranparentmesh = ghost;
            r.CollisionDectector = overlap;
            r.renderers = ghostParts.ToArray();
            r.AiCollider = ai;
            r.Interaction = interaction;
        });
        foreach (var h in handlers) h.rack = rack;
        overlap.AddComponent<RackCollisionDetector>(d => d.MyRack = rack);

        root.SetLayerRecursively(StoreLayers.Interactable);
        ai.SetLayerRecursively(StoreLayers.Obstacle);
        rack.IsAllowToPlace(false);
        return rack;
    }

    /// <summary>How far below its shelf's floor the bottom of a price tag hangs.</summary>
    private const float PriceTagDrop = 0.07f;

    private static ShelfHandler BuildShelf(Transform parent, int index, Vector3 floorCentre, Vector3 space)
    {
        var go = new GameObject($"Shelf {index}", parent);
        go.transform.localPosition = floorCentre;
        var holder = new GameObject("GridHolder", go.transform);
        var aim = go.AddComponent<BoxCollider>();
        aim.center = new Vector3(0, space.Y / 2, 0);
        aim.size = space;

        var tag = new GameObject("PriceTag", go.transform, active: false);
        tag.transform.localPosition = new Vector3(-space.X / 2 + 0.12f, -0.02f, space.Z / 2 + 0.035f);
        tag.AddComponent<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.size = new Vector3(0.2f, 0.075f, 0.02f);
        });
        var tagInteraction = tag.AddComponent<Interaction>(i => i.interactionType = InteractionType.PriceSetter);
        Block("Tag", tag.transform, Vector3.Zero, new Vector3(0.2f, 0.075f, 0.01f), Color.Rgba(255, 220, 60), solid: false).isStatic = false;
        var text = Label("Price", tag.transform, "", new Vector3(0, 0, 0.007f), 180f, new Vector2(0.19f, 0.07f), 0.06f,
            Color.Rgba(30, 30, 36), Color.Clear);
        text.gameObject.isStatic = false;
        text.maxDistance = 12f;

        var shelf = go.AddComponent<ShelfHandler>(h =>
        {
            h.shelfIndex = index;
            h.GridHolder = holder.transform;
            h.priceTagText = text;
            h.shelfCollider = aim;
        });
        shelf.PriceHolder = tag.AddComponent<ItemPricesetter>(p =>
        {
            p.handler = shelf;
            p.Interaction = tagInteraction;
        });
        tagInteraction.OnInteractWithObjects += shelf.PriceHolder.ActivePricePanel;
        return shelf;
    }

    private static void BuildCabinet(Transform look, RackInfo kind, Vector3 size, float bayWidth, float backZ)
    {
        var s = kind.look;
        var space = kind.shelfSpace;
        float floor = kind.levelHeights[0];
        float h = size.Y, w = size.X, d = size.Z;
        const float t = 0.04f;
        var m = s.surface;
        // No two faces share a plane (they would flicker as the view moves): the back and the uprights stop under
        // the top, the top overhangs them a little, and the plinth is set back between the end uprights.
        Part(look, "Back", new Vector3(0, Lift + (h - t) / 2, backZ + t / 2), new Vector3(w - 2 * t, h - t, t), s.back, m);
        Part(look, "Top", new Vector3(0, Lift + h - t / 2, 0), new Vector3(w + 0.012f, t, d + 0.012f), s.frame, m);
        Part(look, "Plinth", new Vector3(0, Lift + floor / 2 - 0.01f, -0.01f), new Vector3(w - 2 * t, floor - 0.02f, d - 0.04f), s.frame, m);
        // Uprights at both ends and between the bays.
        for (int i = 0; i <= kind.bays; i++)
        {
            float x = (i - kind.bays * 0.5f) * bayWidth;
            x = Math.Clamp(x, -w / 2 + t / 2, w / 2 - t / 2);
            Part(look, $"Side {i}", new Vector3(x, Lift + (h - t) / 2, 0), new Vector3(t, h - t, d), s.frame, m);
        }
        for (int bay = 0; bay < kind.bays; bay++)
        {
            float x = (bay - (kind.bays - 1) * 0.5f) * bayWidth;
            foreach (var level in kind.levelHeights)
            {
                Part(look, "Board", new Vector3(x, Lift + level - 0.015f, backZ + t + space.Z / 2 + 0.02f), new Vector3(bayWidth - t, 0.03f, space.Z + 0.04f), s.board, m);
                // A coloured lip along the front edge, where the price tag sits.
                Part(look, "Lip", new Vector3(x, Lift + level - 0.02f, backZ + t + space.Z + 0.045f), new Vector3(bayWidth - t - 0.004f, 0.06f, 0.015f), s.frame, m);
            }
            if (s.glassDoor)
            {
                var glass = Part(look, "Glass", new Vector3(x, Lift + (floor + h) / 2 - 0.02f, d / 2 - 0.01f),
                    new Vector3(bayWidth - t - 0.02f, h - floor - 0.08f, 0.015f), Color.Rgba(190, 230, 250, 60));
                glass.transparent = true;
                Part(look, "Handle", new Vector3(x + bayWidth / 2 - 0.1f, Lift + h * 0.55f, d / 2 + 0.01f), new Vector3(0.03f, 0.5f, 0.03f), Color.Rgba(90, 96, 104));
            }
        }
        if (s.glassDoor)
        {
            // The lit interior panel makes a cold cabinet read as one from across the shop.
            Part(look, "Light", new Vector3(0, Lift + h - 0.08f, d / 2 - 0.03f), new Vector3(w - 0.1f, 0.06f, 0.02f), Color.Rgba(255, 255, 240)).unlit = true;
        }
    }

    private static void BuildChest(Transform look, RackInfo kind, Vector3 size)
    {
        var s = kind.look;
        float h = size.Y, w = size.X, d = size.Z;
        float floor = kind.levelHeights[0];
        const float t = 0.05f;
        var m = s.surface;
        // The ends fit between the front and the rear, and the inner floor stands a little proud of the base, so
        // no two faces share a plane.
        Part(look, "Base", new Vector3(0, Lift + floor / 2, 0), new Vector3(w, floor, d), s.frame, m);
        Part(look, "Front", new Vector3(0, Lift + (floor + h) / 2, d / 2 - t / 2), new Vector3(w, h - floor, t), s.frame, m);
        Part(look, "Rear", new Vector3(0, Lift + (floor + h) / 2, -d / 2 + t / 2), new Vector3(w, h - floor, t), s.frame, m);
        Part(look, "Left", new Vector3(-w / 2 + t / 2, Lift + (floor + h) / 2 - 0.002f, 0), new Vector3(t, h - floor - 0.004f, d - 2 * t), s.frame, m);
        Part(look, "Right", new Vector3(w / 2 - t / 2, Lift + (floor + h) / 2 - 0.002f, 0), new Vector3(t, h - floor - 0.004f, d - 2 * t), s.frame, m);
        Part(look, "Divider", new Vector3(0, Lift + (floor + h) / 2 - 0.002f, 0), new Vector3(0.04f, h - floor - 0.004f, d - 2 * t), s.frame, m);
        Part(look, "Inner", new Vector3(0, Lift + floor - 0.004f, 0), new Vector3(w - 2 * t, 0.012f, d - 2 * t), s.board);
        Part(look, "Rim", new Vector3(0, Lift + h + 0.01f, d / 2 - t / 2), new Vector3(w, 0.03f, t + 0.01f), s.signColor);
        Part(look, "Band", new Vector3(0, Lift + floor + 0.12f, d / 2 + 0.002f), new Vector3(w - 0.1f, 0.08f, 0.005f), s.signColor);
        var lid = Part(look, "Lid", new Vector3(0, Lift + h + 0.02f, 0), new Vector3(w - 0.04f, 0.015f, d - 0.04f), Color.Rgba(190, 225, 250, 55));
        lid.transparent = true;
    }

    private static MeshRenderer Part(Transform parent, string name, Vector3 center, Vector3 size, Color color, Surface surface = Surface.Plain)
    {
        var go = Block(name, parent, center, size, color, solid: false, surface: surface);
        go.isStatic = false; // racks are moved about
        return go.GetComponent<MeshRenderer>()!;
    }

    private static MeshRenderer Ghost(Transform parent, string name, Vector3 center, Vector3 size)
    {
        var r = Part(parent, name, center, size, Color.White);
        r.transparent = true;
        return r;
    }
}
