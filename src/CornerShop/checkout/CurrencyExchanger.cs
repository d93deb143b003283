using System.Collections;
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Checkout;

/// <summary>
/// The cash drawer: shows the bill, the cash received and the change due, lets the player lay notes and coins on
/// the counter one at a time (with undo and clear) and checks the change when pay is pressed. Short change is
/// refused; more than due is accepted up to <see cref="returnLimit"/>; beyond it the pay button locks for 3 s.
/// </summary>
public sealed class CurrencyExchanger : Component
{
    public const string LessChangePrompt = "You're Returning Less Amount to the Customer!";
    public const string TooMuchChangePrompt = "The refund being issued exceeds the original amount.!";
    public const float PayLockSeconds = 3f;
    public const float ClearCounterDelay = 0.2f;
    public const float PieceMoveSeconds = 0.3f;
    /// <summary>Above this many pieces a clear puts them away at once instead of one by one.</summary>
    public const int InstantClearAbove = 50;
    public const float ClearStepSeconds = 0.03f;
    public const float StackStep = 0.002f;

    public static readonly Color32 ShortColor = new(255, 235, 4, 255);
    public static readonly Color32 ExactColor = new(0, 255, 0, 255);
    public static readonly Color32 OverColor = new(255, 0, 0, 255);

    public static CurrencyExchanger? instance => SceneInstances.Get<CurrencyExchanger>();

    public GameObject displayScreen = null!;
    public GameObject billingScreen = null!;
    public Widget interactionpanel = null!;
    public Transform currencyPos = null!;
    public Transform spawntrans = null!;
    public TextLabel recievedAmountText = null!;
    public TextLabel totalAmountText = null!;
    public TextLabel changeText = null!;
    public TextLabel givingText = null!;
    public Button payButton = null!;
    /// <summary>Multiplies the change due to give the most change the customer accepts.</summary>
    public float changeReturnFactor = CheckoutTuning.Fallback.changeReturnFactor;

    public float bill;
    public float amountRecived;
    public float change;
    public float giving;
    public float returnLimit;
    public List<Currency> currencyGiven = new();

    /// <summary>The drawer panel's own texts, mirroring the 3D display so the amounts read on screen too.</summary>
    public Text? panelBillText, panelReceivedText, panelChangeText, panelGivingText;

    public bool isOpen { get; private set; }

    protected override void Awake() => SceneInstances.Set(this);

    protected override void Start() => currencyGiven = new List<Currency>();

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
    }

    public void OpenCurrencyExchanger(float amount, float customerBill)
    {
        bill = customerBill;
        amountRecived = amount;
        change = Extension.RoundToDecimalPlaces(amount - customerBill, 2);
        returnLimit = Extension.RoundToDecimalPlaces(change * changeReturnFactor, 2);
        if (returnLimit == 0f) returnLimit = changeReturnFactor;

        displayScreen.SetActive(true);
        SoundsManager.Instance?.PlayCounterSound(CounterSounds.CashPanelOpen, HapticType.Light);
        billingScreen.SetActive(false);
        interactionpanel.SetActive(true);
        isOpen = true;

        SetText(totalAmountText, panelBillText, Extension.ToMoneyText(bill));
        SetText(recievedAmountText, panelReceivedText, Extension.ToMoneyText(amountRecived));
        SetText(changeText, panelChangeText, Extension.ToMoneyText(change));
        SetGiving("$0.00", change == 0f ? ExactColor : ShortColor);
    }

    public void CountChange(float value)
    {
        var pool = CurrencyPooling.instance;
        if (pool == null) return;
        var piece = pool.GetCurrency(value);
        giving = Extension.RoundToDecimalPlaces(giving + piece.value, 2);
        PlayPieceSound(piece.value);
        currencyGiven.Add(piece);

        var t = piece.currencyTransform;
        var random = scene.random;
        t.position = spawntrans.position;
        t.rotation = spawntrans.rotation * Rotation.Euler(0, random.Range(-90f, 90f), 0);
        var target = currencyPos.position + new Vector3(random.Range(-0.05f, 0.05f), StackStep * currencyGiven.Count, random.Range(-0.05f, 0.05f));
        // Stryker disable once Statement : a piece taken from the pool has no flight left (putting it back stopped it)
        t.KillTweens();
        t.MoveTo(target, PieceMoveSeconds);
        SetGiving(Extension.ToMoneyText(giving), GivingColor());
    }

    public void UndoChange()
    {
        if (currencyGiven.Count == 0) return;
        var piece = currencyGiven[^1];
        currencyGiven.RemoveAt(currencyGiven.Count - 1);
        PlayPieceSound(piece.value);
        var t = piece.currencyTransform;
        t.KillTweens();
        t.MoveTo(spawntrans.position, PieceMoveSeconds).OnComplete(() => CurrencyPooling.instance?.ReturnCurrency(piece));
        giving = Extension.RoundToDecimalPlaces(giving - piece.value, 2);
        SetGiving(Extension.ToMoneyText(giving), GivingColor());
    }

    public void ClearChange() => StartCoroutine(ClearChangeRoutine());

    private IEnumerator ClearChangeRoutine()
    {
        giving = 0f;
        SetGiving("$0.00", change != 0f ? ShortColor : ExactColor);
        var pieces = new List<Currency>(currencyGiven);
        currencyGiven.Clear();
        var pool = CurrencyPooling.instance;
        if (pool == null) yield break;

        if (pieces.Count > InstantClearAbove)
        {
            for (int i = pieces.Count - 1; i >= 0; i--) pool.ReturnCurrency(pieces[i]);
            yield break;
        }
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            pieces[i].currencyTransform.KillTweens();
            pieces[i].currencyTransform.MoveTo(spawntrans.position, PieceMoveSeconds);
            yield return new WaitForSeconds(ClearStepSeconds);
            pool.ReturnCurrency(pieces[i]);
        }
    }

    public void Pay()
    {
        SoundsManager.Instance?.PlayPlayerSound(SoundType.Tap, HapticType.Light);
        if (change > giving)
        {
            UIManager.instance?.ShowPrompt(LessChangePrompt, PromptColors.Refusal, PromptType.Bottom, true);
            CheckoutCustomer.Angry(HapticType.None);
            return;
        }
        if (giving > returnLimit)
        {
            CheckoutCustomer.Angry(HapticType.None);
            payButton.interactable = false;
            Invoke(nameof(EnableInteractable), PayLockSeconds);
            UIManager.instance?.ShowPrompt(TooMuchChangePrompt, PromptColors.Refusal, PromptType.Bottom, true);
            return;
        }

        SetText(totalAmountText, panelBillText, "$0.00");
        SetText(recievedAmountText, panelReceivedText, "$0.00");
        SetText(changeText, panelChangeText, "$0.00");
        SetGiving("$0.00", givingText.color);
        displayScreen.SetActive(false);
        interactionpanel.SetActive(false);
        billingScreen.SetActive(true);
        isOpen = false;
        CheckoutHandler.instance?.CustomerCleared(PaymentMethod.Cash, change, giving);
        Invoke(nameof(ClearCounter), ClearCounterDelay);
    }

    public void ClearCounter()
    {
        var pool = CurrencyPooling.instance;
        if (pool != null)
            foreach (var piece in currencyGiven) pool.ReturnCurrency(piece);
        currencyGiven.Clear();
        giving = 0f;
        SetGiving("$0.00", ShortColor);
    }

    public void EnableInteractable() => payButton.interactable = true;

    private Color32 GivingColor() => giving < change ? ShortColor : giving == change ? ExactColor : OverColor;

    private void SetGiving(string text, Color color)
    {
        SetText(givingText, panelGivingText, text);
        givingText.color = color;
        if (panelGivingText != null) panelGivingText.color = color;
    }

    private static void SetText(TextLabel label, Text? mirror, string text)
    {
        label.text = text;
        if (mirror != null) mirror.text = text;
    }

    private static void PlayPieceSound(float value) =>
        SoundsManager.Instance?.PlayCounterSound(value >= 1f ? CounterSounds.Cash : CounterSounds.Coin, HapticType.Light);
}
