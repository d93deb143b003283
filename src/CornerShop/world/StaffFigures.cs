using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Staff;

namespace CornerShop.World;

/// <summary>
/// The staff figures: built like the customers, with one look per applicant portrait, and work clothes on top that
/// customers never wear (a full apron in the kind's uniform colour over the shirt, a cap, and a white name tag with
/// the first name on the chest), so a cashier or restocker on duty reads as staff from across the shop.
/// </summary>
public static class StaffFigures
{
    private static readonly Color Trousers = Color.Rgba(38, 42, 52);
    private static int _made;
    /// <summary>The staff's builds and hair come from fixed draws: the same applicant looks the same in every game.</summary>
    private const int StaffLookSeed = 4021;

    public static CashierController BuildCashier(Transform? parent, StaffKind kind, Picture[] portraits)
    {
        int n = ++_made;
        var root = new GameObject($"Cashier {n}", parent);
        var visual = new GameObject("Visual", root.transform);
        var agent = Agent(root, kind);
        var animator = root.AddComponent<Animator>();

        int looks = Math.Max(1, portraits.Length);
        var skins = new GameObject[looks];
        for (int i = 0; i < looks; i++)
        {
            var p = i < portraits.Length ? portraits[i].portrait : null;
            skins[i] = CustomerFigures.BuildLook(visual.transform, $"Look {i + 1}", female: i % 2 == 0,
                p?.skin ?? Color.Rgba(224, 172, 132), p?.shirt ?? Color.Rgba(120, 120, 130), Trousers, p?.hair ?? Color.Rgba(40, 30, 24), 1f,
                new SceneRandom(StaffLookSeed + i), ownHat: false);
            skins[i].SetActive(i == 0);
        }
        var (uniform, tag) = WorkClothes(visual.transform, kind, "");
        var head = new GameObject("HeadPoint", root.transform).transform;
        head.localPosition = new Vector3(0f, 1.62f, 0f);

        // The tap target of the interview: the whole figure, on the interactable layer.
        var tap = new GameObject("InterviewTarget", root.transform);
        tap.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        tap.AddComponent<BoxCollider>(c => c.size = new Vector3(0.6f, 1.8f, 0.5f));
        var interaction = tap.AddComponent<Interaction>(i =>
        {
            i.interactionType = InteractionType.Self;
            i.InteractionPrompt = "Interview";
        });
        tap.SetLayerRecursively(Interaction.InteractableLayer);
        tap.SetActive(false);

        var marker = CustomerFigures.Part("Marker", root.transform, new Vector3(0f, 2.2f, 0f), new Vector3(0.22f, 0.22f, 0.22f), kind.uniform, MeshKind.Sphere);
        marker.SetActive(false);

        var cashier = root.AddComponent<CashierController>(c =>
        {
            c.aipath = agent;
            c.animator = animator;
            c.skins = skins;
            c.interaction = interaction;
            c.headPoint = head;
            c.uniform = uniform;
            c.nameTag = tag;
            c.target = marker;
        });
        interaction.OnInteractWithObjects += cashier.OnInteraction;
        tap.AddComponent<ClickAbleObjest>(o => o.OnMouseDownEvent += cashier.OnInteraction);
        root.AddComponent<StaffPose>(p => p.animator = animator);
        uniform.SetActive(false);
        cashier.SetVisible(false);
        return cashier;
    }

    public static Restocker BuildRestocker(Transform? parent, StaffKind kind)
    {
        var root = new GameObject("Restocker", parent);
        var visual = new GameObject("Visual", root.transform);
        var agent = Agent(root, kind);
        var animator = root.AddComponent<Animator>();
        var look = CustomerFigures.BuildLook(visual.transform, "Look 1", female: false, Color.Rgba(198, 134, 66),
            Color.Rgba(236, 236, 230), Trousers, Color.Rgba(20, 20, 22), 1.02f, new SceneRandom(StaffLookSeed - 1), ownHat: false);
        var (uniform, _) = WorkClothes(visual.transform, kind, kind.displayName.ToUpperInvariant());
        uniform.SetActive(true);
        var carry = new GameObject("CarryPoint", root.transform).transform;
        var restocker = root.AddComponent<Restocker>(r =>
        {
            r.aipath = agent;
            r.animator = animator;
            r.skins = new[] { look };
            r.pickUpTransform = carry;
            r.moveSpeed = kind.moveSpeed;
            r.emptyCheckTimer = kind.emptyCheckTimer;
            r.straightWalkRange = kind.straightWalkRange;
        });
        root.AddComponent<StaffPose>(p => p.animator = animator);
        restocker.SetVisible(false);
        return restocker;
    }

    private static NavAgent Agent(GameObject root, StaffKind kind)
    {
        // The figure's presence for sensors such as the entrance doors, as a customer has: a trigger that blocks
        // nothing and that aimed rays pass through.
        var presence = new GameObject("Presence", root.transform) { layer = Physics.IgnoreRaycastLayer };
        presence.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        presence.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = 0.25f;
            c.height = 1.8f;
            c.isTrigger = true;
        });
        return root.AddComponent<NavAgent>(a =>
        {
            a.speed = kind.walkSpeed;
            a.turnSpeed = 420f;
            a.canMove = false;
        });
    }

    /// <summary>The apron with its name tag and a cap, in the kind's colours; one set over whichever look is shown.</summary>
    private static (GameObject clothes, TextLabel tag) WorkClothes(Transform visual, StaffKind kind, string name)
    {
        var clothes = new GameObject("WorkClothes", visual);
        var t = clothes.transform;
        CustomerFigures.Part("Apron", t, new Vector3(0f, 1.06f, 0.115f), new Vector3(0.34f, 0.5f, 0.04f), kind.uniform);
        CustomerFigures.Part("ApronBack", t, new Vector3(0f, 1.2f, 0f), new Vector3(0.38f, 0.2f, 0.26f), kind.uniform, MeshKind.Capsule);
        CustomerFigures.Part("Cap", t, new Vector3(0f, 1.78f, -0.01f), new Vector3(0.27f, 0.09f, 0.27f), kind.uniform, MeshKind.Cylinder);
        CustomerFigures.Part("CapPeak", t, new Vector3(0f, 1.745f, 0.13f), new Vector3(0.2f, 0.025f, 0.1f), kind.uniform);
        var card = CustomerFigures.Part("NameTag", t, new Vector3(0.07f, 1.25f, 0.14f), new Vector3(0.17f, 0.075f, 0.01f), kind.nameTag);
        var label = new GameObject("NameTagText", t);
        label.transform.localPosition = new Vector3(0.07f, 1.25f, 0.147f);
        label.transform.localRotation = Rotation.Euler(0f, 180f, 0f);
        var tag = label.AddComponent<TextLabel>(l =>
        {
            l.text = name;
            l.size = new Vector2(0.16f, 0.065f);
            l.lineHeight = 0.045f;
            l.color = Color.Rgba(20, 24, 30);
            l.background = Color.Clear;
            l.maxDistance = 8f;
        });
        _ = card;
        return (clothes, tag);
    }
}
