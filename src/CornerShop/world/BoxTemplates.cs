/*
 * Turns catalogue records into box templates, each pairing a BoxDatum with a delegate that
 * assembles the box only when it is called. All gathers the templates, For and Crate fill in their
 * data, and both delegates lead to Build, which puts together the shell, lid, labels, exit points,
 * physics and the Box component that refers to them. Sizes start from the inner space given by
 * FixtureSizes.BoxSpace, and OuterSize adds the walls, so shell, collider and labels agree.
 * Heights are measured from the centre, which puts the underside at minus half the outer height.
 * Visible blocks go through Part, which picks the surface from the colour.
 */
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using static CornerShop.World.WorldParts;

namespace CornerShop.World;

/// <summary>
/// Delivery boxes built from blocks: a cardboard box with a lid of two flaps, an open wooden tray for produce,
/// and the furniture crate. The origin is the centre of the box; its grid sits on the inner floor; the front
/// (local +z) carries a label naming what is inside, so a stack reads from across the back area.
/// </summary>
public static class BoxTemplates
{
    /// <summary>
    /// Thickness of sides and floor. Both OuterSize and the height of the "Inside" point use it, so
    /// the goods keep resting on the floor when it changes.
    /// </summary>
    public const float Wall = 0.02f;

    /// <summary>
    /// SurfaceOf compares colours with these fields to choose a surface, so a new cardboard or wood
    /// shade must be added there too or it comes out plain.
    /// </summary>
    private static readonly Color Cardboard = Color.Rgba(196, 150, 98);
    private static readonly Color CardboardDark = Color.Rgba(168, 122, 74);
    private static readonly Color Tape = Color.Rgba(222, 196, 150);
    private static readonly Color Wood = Color.Rgba(206, 160, 104);
    private static readonly Color WoodDark = Color.Rgba(150, 104, 58);
    private static readonly Color CrateWood = Color.Rgba(176, 128, 76);

    /// <summary>One template per product of the catalogue, then the furniture crate.</summary>
    public static BoxTemplate[] All(EconomyData economy)
    {
        var list = new List<BoxTemplate>();
        // Furniture records get no template of their own; the single crate added after the loop
        // serves them.
        foreach (var item in economy.itemsData.records)
            if (item.itemType != ItemType.None && item.itemType != ItemType.Furniture) list.Add(For(item));
        list.Add(Crate());
        return list.ToArray();
    }

    /// <summary>The outside size of a box kind.</summary>
    public static Vector3 OuterSize(BoxType type)
    {
        // Width and depth gain two walls but height only the floor, since lids lie within the
        // outer height: an inner 0.40 × 0.30 × 0.30 becomes 0.44 × 0.32 × 0.34.
        var inner = FixtureSizes.BoxSpace(type);
        return new Vector3(inner.X + 2 * Wall, inner.Y + Wall, inner.Z + 2 * Wall);
    }

    /// <summary>
    /// The datum is made once here, while label and colour are read from the record at each build.
    /// A record without itemTrans passes a null colour, and Build then uses its grey band.
    /// </summary>
    public static BoxTemplate For(ItemEconomyDatumRecord item) => new()
    {
        boxData = new BoxDatum
        {
            boxType = item.boxType,
            productType = item.itemType,
            gridType = item.boxGridType,
            racktype = RackType.FruitsSingleRack,
            itemsQuatity = item.packingQuantity,
            xRotation = item.BoxRotation,
            transformData = TransformData.Of(Vector3.Zero, Vector3.Zero, Vector3.One),
        },
        build = () => Build(item.boxType, $"Box {item.itemType}", LabelOf(item), item.itemTrans?.body),
    };

    /// <summary>
    /// Sets isCrate and leaves the quantity unset; the null colour gives its label the default grey
    /// band.
    /// </summary>
    public static BoxTemplate Crate() => new()
    {
        boxData = new BoxDatum
        {
            boxType = BoxType.Crate,
            productType = ItemType.Furniture,
            gridType = BoxGridType.None,
            racktype = RackType.FruitsSingleRack,
            isCrate = true,
            transformData = TransformData.Of(Vector3.Zero, Vector3.Zero, Vector3.One),
        },
        build = () => Build(BoxType.Crate, "Crate", "FURNITURE", null),
    };

    private static string LabelOf(ItemEconomyDatumRecord item)
    {
        // A missing or empty label falls back to the item's name, upper-cased by invariant rules
        // so the result doesn't vary with the system language.
        var name = item.itemTrans?.label;
        return string.IsNullOrEmpty(name) ? item.itemName.ToUpperInvariant() : name;
    }

    /// <summary>
    /// Makes a new box on each call; a null productColor is allowed.
    /// </summary>
    public static Box Build(BoxType type, string name, string label, Color? productColor)
    {
        var outer = OuterSize(type);
        var inner = FixtureSizes.BoxSpace(type);
        var root = new GameObject(name);
        var rt = root.transform;
        var look = new GameObject("Look", rt).transform;
        // The underside in local space: an outer height of 0.32 gives -0.16, and the inner floor
        // then lies at -0.14.
        float bottom = -outer.Y / 2;

        var inside = new GameObject("Inside", rt).transform;
        inside.localPosition = new Vector3(0, bottom + Wall, 0);

        // The tray leaves both null and the crate sets only the closed lid, so users of
        // Box.closedLid and Box.openLid must expect null.
        GameObject? closed = null, open = null;
        switch (type)
        {
            case BoxType.CardBoard:
                Walls(look, outer, Cardboard, CardboardDark);
                closed = new GameObject("Lid closed", look);
                // Half of 0.012 below the rim puts the flaps' top level with the outer height. The
                // tape is raised slightly and overhangs both ends by 0.002, so its faces don't
                // coincide with the cardboard.
                Part(closed.transform, "Flaps", new Vector3(0, outer.Y / 2 - 0.006f, 0), new Vector3(outer.X, 0.012f, outer.Z), Cardboard);
                Part(closed.transform, "Tape", new Vector3(0, outer.Y / 2 + 0.001f, 0), new Vector3(0.06f, 0.012f, outer.Z + 0.004f), Tape);
                open = new GameObject("Lid open", look, active: false);
                foreach (float side in new[] { -1f, 1f })
                {
                    // A flap is half the box's depth long. Tilted by 55° it reaches about 0.205 of
                    // the depth below its centre, so lifting it by 0.2 brings its lower edge to
                    // about the rim.
                    var flap = Part(open.transform, "Flap", new Vector3(0, outer.Y / 2 + outer.Z * 0.2f, side * (outer.Z / 2 + outer.Z * 0.18f)),
                        new Vector3(outer.X - 0.01f, 0.01f, outer.Z / 2), CardboardDark);
                    flap.transform.localRotation = Rotation.Euler(side * 55f, 0, 0);
                }
                break;
            case BoxType.woodenBox:
                Slats(look, outer, Wood, WoodDark);
                break;
            // Any box type not named above is also built with the crate's look.
            default:
                Walls(look, outer, CrateWood, WoodDark);
                closed = new GameObject("Lid closed", look);
                Part(closed.transform, "Lid", new Vector3(0, outer.Y / 2 - 0.01f, 0), new Vector3(outer.X, 0.02f, outer.Z), CrateWood);
                foreach (float x in new[] { -0.35f, 0f, 0.35f })
                    Part(closed.transform, "Batten", new Vector3(x * outer.X, outer.Y / 2 + 0.005f, 0), new Vector3(0.06f, 0.015f, outer.Z), WoodDark);
                break;
        }

        // The label: a coloured band in the product's colour with its name, on the front and the back.
        var band = productColor ?? Color.Rgba(60, 64, 74);
        // Leaves 0.03 free at each side and stops at 0.46: a box 0.44 wide gets 0.38, one 0.60
        // wide gets 0.46.
        float labelW = MathF.Min(outer.X - 0.06f, 0.46f);
        var labels = new List<TextLabel>();
        foreach (float side in new[] { 1f, -1f })
        {
            // The band's inner face touches the wall and its outer face stands 0.004 off; the text
            // sits another 0.002 out, so the surfaces don't flicker into each other.
            Part(look, "Band", new Vector3(0, bottom + outer.Y * 0.55f, side * (outer.Z / 2 + 0.002f)), new Vector3(labelW, 0.1f, 0.004f), band);
            var text = Label("Label", look, label, new Vector3(0, bottom + outer.Y * 0.55f, side * (outer.Z / 2 + 0.006f)), side > 0 ? 180f : 0f,
                new Vector2(labelW - 0.02f, 0.09f), 0.075f, Readable(band), Color.Clear);
            text.gameObject.isStatic = false;
            text.maxDistance = 14f;
            labels.Add(text);
        }

        // Two points just above the top, either side of the middle, which Box receives as
        // MoveToRackPt.
        var exits = new List<Transform>();
        foreach (float x in new[] { -0.12f, 0.12f })
        {
            var e = new GameObject("Exit", rt).transform;
            e.localPosition = new Vector3(x * outer.X, outer.Y / 2 + 0.05f, 0);
            exits.Add(e);
        }

        // One collider of the full outer size stands for the whole box, because Part makes its
        // blocks non-solid.
        var collider = root.AddComponent<BoxCollider>(c => c.size = outer);
        var body = root.AddComponent<Rigidbody>(b =>
        {
            b.mass = type == BoxType.Crate ? 8f : 2f;
            b.angularDrag = 0.3f;
        });
        var interaction = root.AddComponent<Interaction>(i => i.interactionType = InteractionType.Box);
        // Only a box with a closed lid gets an animator; the tray's boxAnimator stays null.
        var animator = closed != null ? root.AddComponent<Animator>() : null;
        var box = root.AddComponent<Box>(b =>
        {
            b.body = body;
            b.boxCollider = collider;
            b.Interaction = interaction;
            b.MoveToRackPt = exits.ToArray();
            b.posOffset = HeldOffset(type);
            b.boxAnimator = animator;
            b.closedLid = closed;
            b.openLid = open;
            b.labels = labels.ToArray();
        });
        interaction.OnInteractWithObjects += box.DoMoveToStack;
        interaction.OnDeInteractWithObjects += box.ThrowObject;
        // Runs after the children are added, since a child attached later would not get the layer.
        root.SetLayerRecursively(StoreLayers.Interactable);
        return box;
    }

    private static void Walls(Transform look, Vector3 o, Color side, Color end)
    {
        // Left and right are shortened by two thicknesses to fit between front and back, so the
        // corners don't overlap: a depth of 0.34 leaves 0.30.
        float t = Wall;
        Part(look, "Bottom", new Vector3(0, -o.Y / 2 + t / 2, 0), new Vector3(o.X, t, o.Z), end);
        Part(look, "Front", new Vector3(0, 0, o.Z / 2 - t / 2), new Vector3(o.X, o.Y, t), side);
        Part(look, "Back", new Vector3(0, 0, -o.Z / 2 + t / 2), new Vector3(o.X, o.Y, t), side);
        Part(look, "Left", new Vector3(-o.X / 2 + t / 2, 0, 0), new Vector3(t, o.Y, o.Z - 2 * t), end);
        Part(look, "Right", new Vector3(o.X / 2 - t / 2, 0, 0), new Vector3(t, o.Y, o.Z - 2 * t), end);
    }

    /// <summary>
    /// Where a box of <paramref name="type"/> sits in the player's hands, from the eye: below the line of sight and
    /// far enough ahead that its near side stays well clear of the camera; a crate is held a little lower and further.
    /// </summary>
    public static Vector3 HeldOffset(BoxType type) =>
        type == BoxType.Crate ? new Vector3(0f, -0.5f, 1.05f) : new Vector3(0f, -0.3f, 0.85f);

    /// <summary>An open tray of slats: low sides so the produce shows.</summary>
    private static void Slats(Transform look, Vector3 o, Color slat, Color post)
    {
        float t = Wall;
        Part(look, "Bottom", new Vector3(0, -o.Y / 2 + t / 2, 0), new Vector3(o.X, t, o.Z), post);
        // As fractions of the height from the centre, the rows cover -0.41 to -0.19 and -0.06 to
        // 0.16, leaving a gap between them and an open top.
        foreach (float y in new[] { -0.3f, 0.05f })
        {
            float cy = y * o.Y;
            Part(look, "Slat F", new Vector3(0, cy, o.Z / 2 - t / 2), new Vector3(o.X, o.Y * 0.22f, t), slat);
            Part(look, "Slat B", new Vector3(0, cy, -o.Z / 2 + t / 2), new Vector3(o.X, o.Y * 0.22f, t), slat);
            Part(look, "Slat L", new Vector3(-o.X / 2 + t / 2, cy, 0), new Vector3(t, o.Y * 0.22f, o.Z), slat);
            Part(look, "Slat R", new Vector3(o.X / 2 - t / 2, cy, 0), new Vector3(t, o.Y * 0.22f, o.Z), slat);
        }
        foreach (float x in new[] { -1f, 1f })
            foreach (float z in new[] { -1f, 1f })
                Part(look, "Post", new Vector3(x * (o.X / 2 - 0.02f), -o.Y * 0.1f, z * (o.Z / 2 - 0.02f)), new Vector3(0.04f, o.Y * 0.8f, 0.04f), post);
    }

    /// <summary>Cardboard parts get the corrugated surface and wooden ones the grain; tape and labels stay plain.</summary>
    private static Surface SurfaceOf(Color color) =>
        color == Cardboard || color == CardboardDark ? Surface.Cardboard
        : color == Wood || color == WoodDark || color == CrateWood ? Surface.Wood
        : Surface.Plain;

    /// <summary>
    /// Weighs the channels by perceived brightness and picks dark text above 0.6. The default grey
    /// band comes to about 0.25, so its text is white.
    /// </summary>
    private static Color Readable(Color background) =>
        background.r * 0.3f + background.g * 0.59f + background.b * 0.11f > 0.6f ? Color.Rgba(30, 30, 36) : Color.White;

    private static GameObject Part(Transform parent, string name, Vector3 center, Vector3 size, Color color)
    {
        // Non-solid because the box has its own collider, and non-static because the box is
        // carried and thrown.
        var go = Block(name, parent, center, size, color, solid: false, surface: SurfaceOf(color));
        go.isStatic = false;
        return go;
    }
}
