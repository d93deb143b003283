using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.World;

/// <summary>
/// The world bonuses: the spots on the shop floor where one appears, the three kinds (a power pack, a cash pack, a
/// product box) with their offer texts, their objects (a glowing stand with the pack or the box on it), and the
/// offer panel on the heads-up display.
/// </summary>
public static class WorldPropsBuilder
{
    /// <summary>Spots in the aisles and by the entrance, clear of racks, counter and queue.</summary>
    public static readonly Vector3[] Spots =
    {
        new(-1.8f, 0f, 2.0f), new(-4.6f, 0f, 2.2f), new(-1.8f, 0f, 5.3f), new(-4.5f, 0f, 8.6f), new(1.4f, 0f, 6.0f), new(0.8f, 0f, 8.9f),
    };

    public static WorldProps_Manager Build()
    {
        var root = new GameObject("WorldProps");
        var points = Spots.Select((p, i) =>
        {
            var t = new GameObject($"Bonus spot {i + 1}", root.transform).transform;
            t.position = p;
            return t;
        }).ToArray();
        var kinds = new[]
        {
            Kind(WorldPropType.Energy, "Power Pack", "Get 15 Power", "Watch a short video", "P", UiKit.PowerBlue, 30f, 25f),
            Kind(WorldPropType.Cash, "Cash Pack", "Get $25 Cash", "Watch a short video", "$", UiKit.CashGreen, 30f, 25f),
            Kind(WorldPropType.ItemBox, "Free Box", "", "Box Now!", "BOX", UiKit.Accent, 30f, 25f),
        };
        return root.AddComponent<WorldProps_Manager>(m =>
        {
            m.Points = points;
            m.SpawingObjs = kinds;
            m.CreateAfterThisShopLevel = 1;
        });
    }

    private static SpawingData Kind(WorldPropType type, string name, string statement, string second, string glyph, Color color,
        float display, float pause)
    {
        var kind = new SpawingData
        {
            type = type,
            PropName = name,
            Statement = statement,
            SecondStatemant = second,
            Icon = new Picture { id = "bonus:" + glyph },
            DisplayTime = display,
            ShowAfterTimer = pause,
        };
        kind.template = () => BuildObject(type, name, glyph, color);
        return kind;
    }

    private static RewardedBtn BuildObject(WorldPropType type, string name, string glyph, Color color)
    {
        var go = new GameObject(name);
        var t = go.transform;
        CustomerFigures.Part("Stand", t, new Vector3(0f, 0.04f, 0f), new Vector3(0.7f, 0.08f, 0.7f), Color.Rgba(250, 250, 250), MeshKind.Cylinder);
        CustomerFigures.Part("Glow", t, new Vector3(0f, 0.09f, 0f), new Vector3(0.6f, 0.02f, 0.6f), color, MeshKind.Cylinder);
        var carrier = new GameObject("Carrier", t).transform;
        carrier.localPosition = new Vector3(0f, 0.55f, 0f);
        if (type != WorldPropType.ItemBox)
        {
            CustomerFigures.Part("Pack", carrier, Vector3.Zero, new Vector3(0.34f, 0.34f, 0.34f), color, MeshKind.Sphere);
            var label = new GameObject("Glyph", carrier);
            label.transform.localPosition = new Vector3(0f, 0f, -0.18f);
            label.AddComponent<TextLabel>(l =>
            {
                l.text = glyph;
                l.size = new Vector2(0.2f, 0.2f);
                l.lineHeight = 0.16f;
                l.color = Color.White;
                l.doubleSided = true;
            });
        }
        var hit = go.AddComponent<BoxCollider>(c =>
        {
            c.center = new Vector3(0f, 0.5f, 0f);
            c.size = new Vector3(0.8f, 1f, 0.8f);
            c.isTrigger = true;
        });
        _ = hit;
        var interaction = go.AddComponent<Interaction>(i =>
        {
            i.interactionType = InteractionType.WorldProp;
            i.InteractionPrompt = name;
            i.AllowToInteract = true;
        });
        var btn = go.AddComponent<RewardedBtn>(b =>
        {
            b.PropType = type;
            b.Interaction = interaction;
            b.carrier = carrier;
        });
        interaction.OnInteractWithObjects += btn.ActiveGetRewardedItem;
        go.AddComponent<ClickAbleObjest>(o => o.OnMouseDownEvent += btn.ActiveGetRewardedItem);
        go.SetLayerRecursively(Interaction.InteractableLayer);
        carrier.gameObject.AddComponent<BonusBob>();
        return btn;
    }

    /// <summary>The offer panel: picture, two lines, claim, and the no-thanks and close buttons that come after a moment.</summary>
    public static RewardedPanel? BuildPanel()
    {
        var hub = UIManager.instance;
        if (hub == null) return null;
        var root = hub.canvas.ui.root;
        var dim = root.Add(new Image("RewardedPanel") { color = Color.Rgba(8, 12, 20, 140), raycastTarget = true });
        dim.Stretch();
        var card = UiKit.Panel(dim, "OfferCard", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(760, 560),
            Color.Rgba(24, 32, 44, 240), 28f, blocksPointer: true);
        card.pivot = new Vector2(0.5f, 0.5f);
        var picture = card.Add(new Image("Picture") { color = Color.Rgba(255, 255, 255, 30), cornerRadius = 18, raycastTarget = false });
        picture.Place(new Vector2(0.5f, 0), new Vector2(-90, 40), new Vector2(180, 180));
        var main = UiKit.Label(card, "MainText", "", 44, Color.White, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 240), new Vector2(680, 60), bold: true);
        main.pivot = new Vector2(0.5f, 0);
        var second = UiKit.Label(card, "SecondText", "", 32, UiKit.Accent, TextAlign.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 304), new Vector2(680, 44));
        second.pivot = new Vector2(0.5f, 0);
        var claim = UiKit.Button(card, "Claim", "CLAIM", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(420, 92), Key.Enter, "Enter", UiKit.CashGreen);
        claim.pivot = new Vector2(0.5f, 1);
        var nothanks = UiKit.Button(card, "NoThanks", "No thanks", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(300, 64), Key.Backspace, "Back");
        nothanks.pivot = new Vector2(0.5f, 1);
        var close = UiKit.Button(card, "Close", "X", new Vector2(1, 0), new Vector2(-24, 22), new Vector2(72, 64));
        close.pivot = new Vector2(1, 0);
        hub.promptDownGo.SetAsLastSibling();
        hub.promptUpGo.SetAsLastSibling();

        var go = new GameObject("RewardedPanel");
        var panel = go.AddComponent<RewardedPanel>(p =>
        {
            p.panel = dim;
            p.Main = picture;
            p.MainText = main;
            p.SecondText = second;
            p.ClaimButton = claim;
            p.NothanksBtn = nothanks;
            p.CloseBtn = close;
        });
        hub.RewardedItemPanel = panel;
        return panel;
    }
}

/// <summary>Lets a world bonus bob and turn slowly so it catches the eye.</summary>
public sealed class BonusBob : Component
{
    private float _t;

    protected override void Update()
    {
        _t += scene.clock.deltaTime;
        transform.localPosition = new Vector3(0f, 0.55f + 0.06f * MathF.Sin(_t * 2.2f), 0f);
        transform.localRotation = Rotation.Euler(0f, _t * 50f, 0f);
    }
}
