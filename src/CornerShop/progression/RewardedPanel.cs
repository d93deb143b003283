using System.Numerics;
using System.Text.RegularExpressions;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.Player;
using CornerShop.Store;
using CornerShop.UI;

namespace CornerShop.Progression;

/// <summary>
/// The offer panel of a world bonus: its picture and two lines, a claim button that plays a rewarded advert, and
/// "no thanks" and close buttons that appear only after a moment and fade in.
/// </summary>
public sealed partial class RewardedPanel : Component
{
    public const float DeclineDelay = 1.5f;
    public const float GrowSeconds = 0.21f;
    public const int CashReward = 25;
    public const int PowerReward = 15;

    public Widget panel = null!;
    public Image Main = null!;
    public Text MainText = null!;
    public Text SecondText = null!;
    public Button NothanksBtn = null!;
    public Button CloseBtn = null!;
    public Button? ClaimButton;
    public RewardedBtn? CurrentBtn;
    /// <summary>The main line as the bonus gave it, markup included.</summary>
    public string statement = "";

    public bool isShown => panel.activeSelf;

    private readonly PanelHold _hold = new();
    private bool _held;

    protected override void Awake()
    {
        if (ClaimButton != null) ClaimButton.onClick += ClaimBtn;
        NothanksBtn.onClick += RejectBtn;
        CloseBtn.onClick += RejectBtn;
        panel.SetActive(false);
    }

    public void SetData(RewardedBtn? selectReward, Picture? Icon, string Statment, string secondText)
    {
        CurrentBtn = selectReward;
        ProductPicture.Show(Main, Icon, Color.Rgba(255, 255, 255, 30));
        statement = Statment;
        MainText.text = Plain(Statment);
        SecondText.text = secondText;
    }

    /// <summary>The text without its colour markup, as the window draws it.</summary>
    public static string Plain(string text) => Markup().Replace(text, "");

    [GeneratedRegex("</?color[^>]*>")]
    private static partial Regex Markup();

    public void ActivePanel(bool status)
    {
        panel.SetActive(status);
        foreach (var b in new Widget[] { NothanksBtn, CloseBtn })
        {
            b.SetActive(false);
            b.alpha = 0f;
        }
        if (status != _held)
        {
            _held = status;
            _hold.Set(scene, status);
        }
        CancelInvoke(nameof(ACTIVEBTN));
        if (status) Invoke(nameof(ACTIVEBTN), DeclineDelay);
    }

    /// <summary>The decline buttons fade in, unless they already have.</summary>
    public void ACTIVEBTN()
    {
        if (CloseBtn.alpha != 0f) return;
        foreach (var b in new Widget[] { NothanksBtn, CloseBtn })
        {
            b.SetActive(true);
            Tweens.Float(0f, 1f, GrowSeconds, v => b.alpha = v);
        }
    }

    /// <summary>No thanks, or close: the offer is cleared and the panel hidden.</summary>
    public void RejectBtn()
    {
        SetData(null, null, "", "");
        ActivePanel(false);
    }

    /// <summary>Accepts the offer: the bonus object goes, and the rewarded advert decides whether it pays.</summary>
    public void ClaimBtn()
    {
        var bonus = CurrentBtn;
        bonus?.gameObject.SetActive(false);
        ActivePanel(false);
        if (bonus == null) return;
        var ads = AdsManager.Instance;
        if (ads == null)
        {
            Reward(bonus, false);
            return;
        }
        ads.PlayRewardedAd(ok => Reward(bonus, ok), AdCallLocation.worldPorps);
    }

    /// <summary>Pays the bonus after a watched advert; a failed advert gives nothing.</summary>
    public static void Reward(RewardedBtn bonus, bool watched)
    {
        if (!watched) return;
        var wallet = UIManager.instance?.cashAndPowerInfo;
        switch (bonus.PropType)
        {
            case WorldPropType.Cash:
                wallet?.AddCash(CashReward);
                break;
            case WorldPropType.Energy:
                wallet?.AddPower(PowerReward);
                break;
            case WorldPropType.ItemBox when bonus.CreatedItem is { } box:
                bonus.CreatedItem = null;
                // The box joins the shop's boxes, so it is saved like any delivered box.
                if (BoxManager.instance is { } boxes && !boxes.Boxes.Contains(box)) boxes.Boxes.Add(box);
                box.Interaction.AllowToInteract = true;
                PlayerController.Instance?.SetRewardedBox(box);
                break;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (isShown) RejectBtn();
    }
}
