using System.Numerics;
using CornerShop.Customers;
using CornerShop.Engine;

namespace CornerShop.World;

/// <summary>
/// The customer figures: a capsule body with a head, eyes, hair, arms and legs, in three looks per figure (build,
/// skin, clothes with a second colour, hair style), two baskets, a basket filler, a shopping bag and the hand
/// anchors. Female figures often wear a skirt. All moving parts are unmerged renderers; idle figures are hidden.
/// </summary>
public static class CustomerFigures
{
    /// <summary>The shopping bag a customer carries and leaves on the counter while it is served.</summary>
    public static readonly Vector3 ShoppingBagSize = new(0.26f, 0.3f, 0.14f);

    /// <summary>Looks per figure: skin tone, top, bottom, hair.</summary>
    public const int LooksPerFigure = 3;

    private static readonly Color[] SkinTones =
    {
        Color.Rgba(241, 204, 170), Color.Rgba(224, 172, 132), Color.Rgba(176, 120, 84), Color.Rgba(120, 80, 56), Color.Rgba(250, 220, 196),
    };
    private static readonly Color[] Tops =
    {
        Color.Rgba(214, 64, 64), Color.Rgba(60, 120, 210), Color.Rgba(70, 170, 110), Color.Rgba(240, 180, 50), Color.Rgba(150, 90, 190),
        Color.Rgba(240, 240, 236), Color.Rgba(40, 160, 170), Color.Rgba(230, 120, 160),
    };
    private static readonly Color[] Bottoms =
    {
        Color.Rgba(44, 58, 96), Color.Rgba(60, 60, 66), Color.Rgba(120, 96, 70), Color.Rgba(30, 30, 36), Color.Rgba(90, 110, 140),
    };
    private static readonly Color[] Hairs =
    {
        Color.Rgba(40, 30, 24), Color.Rgba(96, 60, 30), Color.Rgba(200, 160, 90), Color.Rgba(20, 20, 22), Color.Rgba(150, 70, 40),
    };
    /// <summary>How broad a figure is built, as a factor on the width of its body, shoulders and hips.</summary>
    private static readonly float[] Builds = { 0.86f, 0.94f, 1.0f, 1.08f, 1.18f };
    private static readonly Color[] Accents =
    {
        Color.Rgba(250, 250, 246), Color.Rgba(30, 34, 44), Color.Rgba(230, 200, 80), Color.Rgba(190, 50, 50), Color.Rgba(70, 110, 170),
    };

    private enum HairStyle { Short, Cropped, Bald, Cap, Long, Bob, Bun, Ponytail }

    private static readonly Color[] BasketColors = { Color.Rgba(220, 40, 50), Color.Rgba(40, 110, 220) };

    private static int _made;

    /// <summary>Makes one figure under <paramref name="parent"/>, parked and hidden until a pool hands it out.</summary>
    public static AIController Build(Transform? parent, CustomerGender gender, CustomerSettings settings, SceneRandom random)
    {
        int n = ++_made;
        var root = new GameObject($"{gender} customer {n}");
        var wardrobe = parent?.Find("Wardrobe") ?? new GameObject("Wardrobe", parent, active: false).transform;
        var visual = new GameObject("Visual", root.transform);
        var agent = root.AddComponent<NavAgent>(a =>
        {
            a.speed = settings.walkSpeed * random.Range(0.9f, 1.1f);
            a.turnSpeed = settings.turnSpeed;
            a.canMove = false;
        });
        var animator = root.AddComponent<Animator>();
        // The figure's presence for sensors such as the entrance doors: a trigger that blocks nothing and that aimed
        // rays pass through.
        var presence = new GameObject("Presence", root.transform) { layer = Physics.IgnoreRaycastLayer };
        presence.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        var presenceCollider = presence.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = 0.25f;
            c.height = 1.8f;
            c.isTrigger = true;
        });

        bool female = gender == CustomerGender.Female;
        var skins = new GameObject[LooksPerFigure];
        for (int i = 0; i < skins.Length; i++) skins[i] = BuildLook(visual.transform, i, female, random);

        // Basket on the left hand, its filler, and the bag taken at the counter.
        var baskets = new GameObject[BasketColors.Length];
        for (int i = 0; i < baskets.Length; i++) baskets[i] = BuildBasket(visual.transform, $"Basket {i + 1}", BasketColors[i]);
        // The filler sits where every basket sits, so it shows in whichever basket the customer carries.
        var filler = new GameObject("BasketFiller", visual.transform);
        filler.transform.localPosition = baskets[0].transform.localPosition;
        Part("Filler A", filler.transform, new Vector3(-0.05f, 0.15f, 0.02f), new Vector3(0.1f, 0.1f, 0.12f), Color.Rgba(250, 200, 60));
        Part("Filler B", filler.transform, new Vector3(0.06f, 0.16f, -0.02f), new Vector3(0.08f, 0.13f, 0.08f), Color.Rgba(90, 180, 90), MeshKind.Cylinder);
        filler.SetActive(false);
        var bagParent = new GameObject("BagParent", visual.transform).transform;
        bagParent.localPosition = new Vector3(-0.3f, 0.62f, 0.12f);
        var bag = Part("ShoppingBag", bagParent, new Vector3(0f, -0.08f, 0f), ShoppingBagSize, Color.Rgba(236, 226, 200));
        bag.SetActive(false);

        var rightHand = new GameObject("RightHand", visual.transform).transform;
        rightHand.localPosition = new Vector3(0.28f, 0.8f, 0.1f);
        var paymentHand = new GameObject("PaymentHand", visual.transform).transform;
        paymentHand.localPosition = new Vector3(0.22f, 1.1f, 0.45f);

        var ai = root.AddComponent<AIController>(c =>
        {
            c.agent = agent;
            c.animator = animator;
            c.skins = skins;
            c.baskets = baskets;
            c.dummyItems = filler;
            c.shoppingBag = bag;
            c.bagParent = bagParent;
            c.rightHand = rightHand;
            c.paymentHand = paymentHand;
            c.cardLocalPosition = Vector3.Zero;
            c.customerGender = gender;
            c.wardrobe = wardrobe;
            c.presence = presenceCollider;
            c.pickUpPropability = new PickUpPropability(settings.unitsWanted.ToArray());
        });
        root.AddComponent<CustomerPose>(p =>
        {
            p.animator = animator;
            p.controller = ai;
        });
        foreach (var b in baskets) b.SetActive(false);
        for (int i = 0; i < skins.Length; i++)
        {
            skins[i].SetActive(i == 0);
            if (i > 0) skins[i].transform.SetParent(wardrobe, worldPositionStays: false);
        }
        ai.skinAnimator = skins[0].GetComponent<Animator>();
        return ai;
    }

    private static GameObject BuildLook(Transform visual, int index, bool female, SceneRandom random)
    {
        Color skin = random.Pick(SkinTones), top = random.Pick(Tops), bottom = random.Pick(Bottoms), hair = random.Pick(Hairs);
        float height = female ? random.Range(0.94f, 1.0f) : random.Range(0.98f, 1.06f);
        // The rest of the look comes from a source of its own, seeded by the scene's, so dressing figures up does
        // not shift the numbers the scene's customers draw afterwards.
        var dress = new SceneRandom(random.seed * 7919 + _made * 31 + index);
        return BuildLook(visual, $"Look {index + 1}", female, skin, top, bottom, hair, height, dress);
    }

    /// <summary>
    /// One look of a figure in the given colours and height: legs, body, head with hair and eyes, arms, and its
    /// joints; <paramref name="dress"/> draws the second colour, the build and the hair style (never a cap of its own
    /// unless <paramref name="ownHat"/>).
    /// </summary>
    public static GameObject BuildLook(Transform visual, string name, bool female, Color skin, Color top, Color bottom, Color hair,
        float height, SceneRandom dress, bool ownHat = true)
    {
        var look = new GameObject(name, visual);
        var t = look.transform;
        Color accent = dress.Pick(Accents);
        float build = dress.Pick(Builds);
        var style = female
            ? dress.Pick(new[] { HairStyle.Long, HairStyle.Bob, HairStyle.Bun, HairStyle.Ponytail, HairStyle.Short })
            : dress.Pick(new[] { HairStyle.Short, HairStyle.Cropped, HairStyle.Bald, HairStyle.Cap, HairStyle.Short });
        // A figure that wears a work cap keeps its hair under it rather than a cap of its own.
        if (style == HairStyle.Cap && !ownHat) style = HairStyle.Short;
        bool jacket = dress.Range(0, 3) == 0;
        t.localScale = new Vector3(1f, height, 1f);

        Transform Pivot(string name, Vector3 at)
        {
            var p = new GameObject(name, t).transform;
            p.localPosition = at;
            return p;
        }

        // Legs hang from the hips, reaching up into the pelvis so no gap shows under the body; shoes at their ends.
        float hipX = 0.09f * build;
        var leftLeg = Pivot("LeftHip", new Vector3(-hipX, 0.86f, 0f));
        var rightLeg = Pivot("RightHip", new Vector3(hipX, 0.86f, 0f));
        foreach (var leg in new[] { leftLeg, rightLeg })
        {
            Part("Leg", leg, new Vector3(0f, -0.4f, 0f), new Vector3(0.13f * MathF.Sqrt(build), 0.44f, 0.13f), bottom, MeshKind.Capsule, Surface.Fabric);
            Part("Shoe", leg, new Vector3(0f, -0.82f, 0.04f), new Vector3(0.12f, 0.07f, 0.22f), Color.Rgba(40, 36, 34));
        }
        Part("Pelvis", t, new Vector3(0f, 0.92f, 0f), new Vector3(0.3f * build, 0.14f, 0.22f), bottom, MeshKind.Capsule, Surface.Fabric);

        Part("Body", t, new Vector3(0f, 1.18f, 0f), new Vector3(0.36f * build, 0.3f, 0.24f * MathF.Sqrt(build)), top, MeshKind.Capsule, Surface.Fabric);
        // A collar or an open jacket's front in a second colour, so tops of one colour still differ.
        if (jacket) Part("Shirt", t, new Vector3(0f, 1.24f, 0.1f * MathF.Sqrt(build)), new Vector3(0.12f, 0.34f, 0.06f), accent, MeshKind.Box, Surface.Fabric);
        else Part("Collar", t, new Vector3(0f, 1.44f, 0f), new Vector3(0.2f, 0.05f, 0.17f), accent, MeshKind.Cylinder, Surface.Fabric);
        if (female) Part("Skirt", t, new Vector3(0f, 0.86f, 0f), new Vector3(0.38f * build, 0.26f, 0.3f), bottom, MeshKind.Cylinder, Surface.Fabric);

        var head = Pivot("Neck", new Vector3(0f, 1.5f, 0f));
        Part("NeckSkin", head, new Vector3(0f, -0.02f, 0f), new Vector3(0.09f, 0.08f, 0.09f), skin, MeshKind.Cylinder);
        Part("Head", head, new Vector3(0f, 0.12f, 0f), new Vector3(0.24f, 0.27f, 0.24f), skin, MeshKind.Sphere);
        BuildHair(head, style, hair, accent);
        var eyes = new[]
        {
            Part("Eye L", head, new Vector3(-0.05f, 0.14f, 0.105f), new Vector3(0.035f, 0.035f, 0.02f), Color.Rgba(30, 30, 40), MeshKind.Sphere).transform,
            Part("Eye R", head, new Vector3(0.05f, 0.14f, 0.105f), new Vector3(0.035f, 0.035f, 0.02f), Color.Rgba(30, 30, 40), MeshKind.Sphere).transform,
        };

        // Arms hang from the shoulders, at the body's side whatever its build; hands at their ends.
        float shoulderX = 0.18f * build + 0.045f;
        var leftArm = Pivot("LeftShoulder", new Vector3(-shoulderX, 1.38f, 0f));
        var rightArm = Pivot("RightShoulder", new Vector3(shoulderX, 1.38f, 0f));
        Transform tip = null!;
        foreach (var arm in new[] { leftArm, rightArm })
        {
            Part("Arm", arm, new Vector3(0f, -0.26f, 0f), new Vector3(0.1f, 0.3f, 0.1f), top, MeshKind.Capsule, Surface.Fabric);
            Part("Hand", arm, new Vector3(0f, -0.6f, 0f), new Vector3(0.09f, 0.1f, 0.09f), skin, MeshKind.Sphere);
            tip = new GameObject("HandTip", arm).transform;
            tip.localPosition = new Vector3(0f, -0.62f, 0.03f);
        }

        look.AddComponent<Animator>();
        look.AddComponent<CustomerLook>(l =>
        {
            l.leftArm = leftArm;
            l.rightArm = rightArm;
            l.leftLeg = leftLeg;
            l.rightLeg = rightLeg;
            l.head = head;
            l.rightHandTip = tip;
            l.eyes = eyes;
        });
        return look;
    }

    private static void BuildHair(Transform head, HairStyle style, Color hair, Color accent)
    {
        switch (style)
        {
            case HairStyle.Bald:
                break;
            case HairStyle.Cropped:
                Part("Hair", head, new Vector3(0f, 0.19f, -0.01f), new Vector3(0.25f, 0.14f, 0.25f), hair, MeshKind.Sphere);
                break;
            case HairStyle.Cap:
                Part("Cap", head, new Vector3(0f, 0.22f, 0f), new Vector3(0.26f, 0.1f, 0.26f), accent, MeshKind.Cylinder, Surface.Fabric);
                Part("Peak", head, new Vector3(0f, 0.18f, 0.14f), new Vector3(0.2f, 0.02f, 0.12f), accent, MeshKind.Box, Surface.Fabric);
                break;
            case HairStyle.Long:
                Part("Hair", head, new Vector3(0f, 0.2f, -0.02f), new Vector3(0.26f, 0.17f, 0.26f), hair, MeshKind.Sphere);
                Part("LongHair", head, new Vector3(0f, 0.04f, -0.09f), new Vector3(0.25f, 0.3f, 0.1f), hair);
                break;
            case HairStyle.Bob:
                Part("Hair", head, new Vector3(0f, 0.16f, -0.02f), new Vector3(0.28f, 0.24f, 0.27f), hair, MeshKind.Sphere);
                break;
            case HairStyle.Bun:
                Part("Hair", head, new Vector3(0f, 0.2f, -0.02f), new Vector3(0.26f, 0.17f, 0.26f), hair, MeshKind.Sphere);
                Part("Bun", head, new Vector3(0f, 0.3f, -0.08f), new Vector3(0.11f, 0.1f, 0.11f), hair, MeshKind.Sphere);
                break;
            case HairStyle.Ponytail:
                Part("Hair", head, new Vector3(0f, 0.2f, -0.02f), new Vector3(0.26f, 0.17f, 0.26f), hair, MeshKind.Sphere);
                Part("Ponytail", head, new Vector3(0f, 0.08f, -0.15f), new Vector3(0.07f, 0.2f, 0.07f), hair, MeshKind.Capsule);
                break;
            default:
                Part("Hair", head, new Vector3(0f, 0.2f, -0.02f), new Vector3(0.26f, 0.17f, 0.26f), hair, MeshKind.Sphere);
                break;
        }
    }

    private static GameObject BuildBasket(Transform visual, string name, Color color)
    {
        var basket = new GameObject(name, visual);
        basket.transform.localPosition = new Vector3(-0.3f, 0.5f, 0.16f);
        var b = basket.transform;
        Part("Tub", b, new Vector3(0f, 0.07f, 0f), new Vector3(0.3f, 0.14f, 0.22f), color);
        Part("Handle", b, new Vector3(0f, 0.22f, 0f), new Vector3(0.3f, 0.02f, 0.02f), Color.Rgba(60, 60, 66));
        return basket;
    }

    public static GameObject Part(string name, Transform parent, Vector3 center, Vector3 size, Color color, MeshKind kind = MeshKind.Box,
        Surface surface = Surface.Plain)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = center;
        go.transform.localScale = size;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = kind;
            r.color = color;
            r.surface = surface;
        });
        return go;
    }
}
