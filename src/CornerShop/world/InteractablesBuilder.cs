/*
 * Adds the parts of the shop that react to the player, on top of a room that must already exist:
 * the gate and wall steps look up objects in it by name. Build runs the steps in turn and ignores
 * the objects the public ones return, which other callers can use. The sign, counter, laptop and
 * gate follow one pattern: create the object inactive, add and connect its components, then
 * activate it, so it goes live fully wired. For the tappable ones an Interaction component raises
 * the event that an OnOff or Counter handles.
 */
using System.Numerics;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;
using static CornerShop.World.ShopLayout;
using static CornerShop.World.WorldParts;

namespace CornerShop.World;

/// <summary>
/// Puts the shop's interactive pieces into the built room: the item pool and motion service, the open/closed sign,
/// the counter and laptop entry points, the sliding entrance with its sensor, the wall markers and the player's push.
/// </summary>
public static class InteractablesBuilder
{
    public static class Colors
    {
        public static readonly Color SignOpen = Color.Rgba(46, 168, 84);
        public static readonly Color SignClosed = Color.Rgba(206, 52, 52);
        public static readonly Color SignPost = Color.Rgba(70, 74, 82);
        public static readonly Color Scanner = Color.Rgba(36, 40, 48);
        public static readonly Color ScannerGlass = Color.Rgba(120, 200, 150);
        public static readonly Color LaptopBody = Color.Rgba(150, 156, 166);
        public static readonly Color LaptopScreen = Color.Rgba(40, 90, 150);
    }

    /// <summary>Where the open/closed sign stands: inside, left of the entrance, facing into the shop.</summary>
    public static readonly Vector3 SignPosition = new(EntranceCenterX - 2.0f, 0f, 0.45f);
    /// <summary>Where the player stands after leaving the counter: the open end of the counter, on the shop floor.</summary>
    public static readonly Vector3 CounterExitPoint = new(CounterCenter.X + 1.0f, 0f, CounterCenter.Z + CounterSize.Z / 2 + 0.6f);

    /// <summary>
    /// Without an argument the shop is looked up by the name "Shop". If there is none, the sign and
    /// counter are still built, but the gate and wall marks are skipped.
    /// </summary>
    public static void Build(Transform? shop = null)
    {
        var services = new GameObject("StoreServices");
        services.AddComponent<Movement_manager>();
        var pool = new GameObject("ItemPool", services.transform);
        pool.AddComponent<PoolingManager>();
        pool.AddComponent<ItemManager>();

        shop ??= GameObject.Find("Shop")?.transform;
        var root = new GameObject("Interactables").transform;
        BuildSign(root);
        BuildCounterEntries(root);
        if (shop != null)
        {
            BuildGate(root, shop);
            MarkWalls(shop);
        }
        // Needs the player to be in the active scene already; otherwise no push is added. A player
        // who has a WallsPusher does not get a second one.
        var player = Scene.Active?.FindFirst<CharacterController>();
        if (player != null && player.GetComponent<WallsPusher>() == null) player.gameObject.AddComponent<WallsPusher>();
    }

    /// <summary>A board on a post with an open face and a closed face; tapping it opens or closes the shop.</summary>
    public static OnOff BuildSign(Transform parent)
    {
        var sign = new GameObject("OpenCloseSign", parent, false);
        sign.transform.position = SignPosition;
        sign.transform.rotation = Rotation.Euler(0, 180f, 0); // its front (−z) faces into the shop
        // The post runs up into the board, which hangs from 1.28 m to 1.62 m.
        Block("Post", sign.transform, new Vector3(0, 0.66f, 0), new Vector3(0.05f, 1.32f, 0.05f), Colors.SignPost, solid: false, kind: MeshKind.Cylinder).isStatic = false;
        Block("Foot", sign.transform, new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.04f, 0.4f), Colors.SignPost, solid: false, kind: MeshKind.Cylinder).isStatic = false;
        // Both faces occupy the same spot, so just one may be active at a time.
        var open = Face(sign.transform, "OpenFace", "OPEN", Colors.SignOpen);
        var closed = Face(sign.transform, "ClosedFace", "CLOSED", Colors.SignClosed);
        // One box stands for the whole sign, whose parts are built with solid off. It reaches from
        // the floor to 2 m and is 0.8 m wide against the board's 0.7 m.
        var hit = sign.AddComponent<BoxCollider>();
        hit.center = new Vector3(0, 1.0f, 0);
        hit.size = new Vector3(0.8f, 2.0f, 0.2f);
        var interaction = sign.AddComponent<Interaction>(i =>
        {
            i.interactionType = InteractionType.OnOff;
            i.InteractionPrompt = OnOff.ClosedPrompt;
        });
        var onOff = sign.AddComponent<OnOff>(s =>
        {
            s.Interaction = interaction;
            s.OpenMesh = open;
            s.CloseMesh = closed;
        });
        interaction.OnInteractWithObjects += onOff.InteractWithBtn;
        // The starting face has to agree with the ClosedPrompt set on the interaction above.
        closed.SetActive(true);
        open.SetActive(false);
        // Runs after the faces and post are attached, since children added later would not get the
        // layer.
        sign.SetLayerRecursively(Interaction.InteractableLayer);
        sign.SetActive(true);
        return onOff;
    }

    private static GameObject Face(Transform sign, string name, string text, Color color)
    {
        var face = new GameObject(name, sign);
        face.transform.localPosition = new Vector3(0, 1.45f, 0);
        Block("Board", face.transform, Vector3.Zero, new Vector3(0.7f, 0.34f, 0.04f), color, solid: false).isStatic = false;
        // The board is 0.04 m thick, so its surfaces lie at 0.02 m either way; at 0.022 m the
        // texts float 2 mm clear of them. The rear copy is turned by 180 degrees to read correctly
        // from behind.
        Label("Text", face.transform, text, new Vector3(0, 0, -0.022f), 0f, new Vector2(0.62f, 0.26f), 0.2f, Color.White, Color.Clear).gameObject.isStatic = false;
        Label("TextBack", face.transform, text, new Vector3(0, 0, 0.022f), 180f, new Vector2(0.62f, 0.26f), 0.2f, Color.White, Color.Clear).gameObject.isStatic = false;
        return face;
    }

    /// <summary>The counter (a scanner plate on its top) and the laptop at its back end.</summary>
    public static (Counter counter, Counter laptop) BuildCounterEntries(Transform parent)
    {
        var c = CounterCenter;
        var s = CounterSize;
        var exit = new GameObject("CounterExitPoint", parent);
        exit.transform.position = CounterExitPoint;

        var entry = new GameObject("CounterEntry", parent, false);
        // The origin is raised by the counter's height, so local y = 0 is the counter top and the
        // parts below are measured from there.
        entry.transform.position = new Vector3(c.X, s.Y, c.Z);
        Block("Scanner", entry.transform, new Vector3(0.05f, 0.02f, -0.2f), new Vector3(0.36f, 0.04f, 0.3f), Colors.Scanner, solid: false).isStatic = false;
        // Spans 0.0395 to 0.0445 m in height, so it stands 4.5 mm proud of the scanner plate,
        // whose top is at 0.04 m.
        Block("ScannerGlass", entry.transform, new Vector3(0.05f, 0.042f, -0.2f), new Vector3(0.26f, 0.005f, 0.2f), Colors.ScannerGlass, solid: false).isStatic = false;
        var area = entry.AddComponent<BoxCollider>();
        area.center = new Vector3(0, 0.05f, 0);
        // Overhangs the counter by 5 cm on each long side but stops 0.45 m short of each end,
        // which keeps most of the laptop's box clear of it.
        area.size = new Vector3(s.X + 0.1f, 0.1f, s.Z - 0.9f);
        var counterI = entry.AddComponent<Interaction>(i =>
        {
            i.interactionType = InteractionType.Counter;
            i.InteractionPrompt = "Tap to take the counter";
        });
        var counter = entry.AddComponent<Counter>(k =>
        {
            k.Interaction = counterI;
            k.CameraCheckOutPt = exit.transform;
        });
        // Taking the counter and leaving it are separate events, and both are needed; the laptop
        // below connects just the first.
        counterI.OnInteractWithObjects += counter.ActiveCounter;
        counterI.OnDeInteractWithObjects += counter.DeActiveCounter;
        entry.SetLayerRecursively(Interaction.InteractableLayer);
        entry.SetActive(true);

        var laptopGo = new GameObject("Laptop", parent, false);
        laptopGo.transform.position = new Vector3(c.X + 0.1f, s.Y, c.Z + s.Z / 2 - 0.35f);
        laptopGo.transform.rotation = Rotation.Euler(0, 270f, 0); // the screen faces the cashier's side (+x)
        Block("Base", laptopGo.transform, new Vector3(0, 0.012f, 0), new Vector3(0.42f, 0.024f, 0.3f), Colors.LaptopBody, solid: false).isStatic = false;
        var lid = new GameObject("Lid", laptopGo.transform);
        // The lid's origin is the hinge: the top of the base (0.024 m) at its rear edge (half of
        // the 0.3 m depth). The tilt therefore turns the lid about that edge.
        lid.transform.localPosition = new Vector3(0, 0.024f, 0.15f);
        lid.transform.localRotation = Rotation.Euler(-15f, 0, 0);
        Block("Back", lid.transform, new Vector3(0, 0.14f, 0), new Vector3(0.42f, 0.28f, 0.016f), Colors.LaptopBody, solid: false).isStatic = false;
        // The lid's back is 0.016 m thick, so its front is at z = -0.008. The screen fills -0.010
        // to -0.008, and the text at -0.011 lies 1 mm in front of it.
        var screen = Block("Screen", lid.transform, new Vector3(0, 0.14f, -0.009f), new Vector3(0.38f, 0.25f, 0.002f), Colors.LaptopScreen, solid: false);
        screen.isStatic = false;
        screen.GetComponent<MeshRenderer>()!.unlit = true;
        Label("ScreenText", lid.transform, "SHOP", new Vector3(0, 0.14f, -0.011f), 0f, new Vector2(0.3f, 0.1f), 0.08f, Color.White, Color.Clear).gameObject.isStatic = false;
        var lapHit = laptopGo.AddComponent<BoxCollider>();
        lapHit.center = new Vector3(0, 0.15f, 0.05f);
        lapHit.size = new Vector3(0.46f, 0.3f, 0.36f);
        var lapI = laptopGo.AddComponent<Interaction>(i =>
        {
            i.interactionType = InteractionType.laptop;
            i.InteractionPrompt = "Tap to open the shop terminal";
        });
        // CameraCheckOutPt is left unset on this Counter, which is used here for ActiveShopPanel
        // and not for taking the counter.
        var laptop = laptopGo.AddComponent<Counter>(k => k.Interaction = lapI);
        lapI.OnInteractWithObjects += laptop.ActiveShopPanel;
        laptopGo.SetLayerRecursively(Interaction.InteractableLayer);
        laptopGo.SetActive(true);
        return (counter, laptop);
    }

    /// <summary>Gives the entrance doors their controller (closed at start) and the sensor that drives it.</summary>
    public static Gate_Controller? BuildGate(Transform parent, Transform shop)
    {
        var left = Find(shop, "LeftGate");
        var right = Find(shop, "RightGate");
        // Both doors are required; this check comes before anything is created, so a missing door
        // leaves no half-built gate behind.
        if (left == null || right == null) return null;
        var go = new GameObject("EntranceGate", parent, false);
        var gate = go.AddComponent<Gate_Controller>(g =>
        {
            g.LeftGate = left;
            g.RightGate = right;
            // The left door lies on the +x side of the centre and the right door on the -x side,
            // hence the opposite signs.
            g.LeftOpenX = EntranceCenterX + DoorOpenOffsetX;
            g.RightOpenX = EntranceCenterX - DoorOpenOffsetX;
            g.LeftClosedX = EntranceCenterX + DoorClosedOffsetX;
            g.RightClosedX = EntranceCenterX - DoorClosedOffsetX;
        });
        // Puts the doors in their closed places before the gate goes live, changing x and keeping
        // the height and depth they were built with.
        left.position = new Vector3(gate.LeftClosedX, left.position.Y, left.position.Z);
        right.position = new Vector3(gate.RightClosedX, right.position.Y, right.position.Z);
        go.AddComponent<GateSensor>(s =>
        {
            s.gate = gate;
            // The zone runs from the floor to 2 m, reaches 1.6 m to either side of the front wall
            // line and is 0.3 m wider than the entrance at each side.
            s.center = new Vector3(EntranceCenterX, 1f, InteriorMinZ);
            s.halfExtents = new Vector3(EntranceWidth / 2 + 0.3f, 1f, 1.6f);
        });
        go.SetActive(true);
        return gate;
    }

    /// <summary>Marks the room's walls; the outdoor limits are outside walls.</summary>
    private static void MarkWalls(Transform shop)
    {
        // Looks at direct children only. A child needs both a BoxCollider and "Wall" in its name,
        // with that capital, so other pieces in the group stay unmarked.
        var walls = Find(shop, "Walls");
        if (walls != null)
            foreach (var w in walls.children)
                if (w.GetComponent<BoxCollider>() != null && w.name.Contains("Wall")) w.gameObject.AddComponent<Walls>();
        // Here a collider of any type is enough and the name does not matter. A missing group is
        // skipped without an error.
        var limits = Find(shop, "OutdoorLimits");
        if (limits != null)
            foreach (var w in limits.children)
                if (w.GetComponent<Collider>() != null) w.gameObject.AddComponent<Walls>(x => x.IsOutSideCollider = true);
    }

    /// <summary>
    /// Depth-first search that tests the root itself first and matches the exact name, case
    /// included. With duplicate names the first in child order wins, a whole branch being searched
    /// before its next sibling; null means no match.
    /// </summary>
    private static Transform? Find(Transform root, string name)
    {
        if (root.name == name) return root;
        foreach (var c in root.children)
            if (Find(c, name) is { } found) return found;
        return null;
    }
}
