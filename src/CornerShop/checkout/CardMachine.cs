using System.Collections;
using System.Globalization;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Checkout;

/// <summary>
/// The card machine on the counter: shows the bill, takes key presses (digits, point, delete, clear, OK) and
/// accepts the payment only when the typed amount equals the bill. Pointing hands guide the very first card
/// customer of a game; with a cashier on duty the card is charged by itself.
/// </summary>
public sealed class CardMachine : Component
{
    public const string FirstCardCustomerKey = "FirstCardcoustomer";
    public const string WrongAmountPrompt = "Please Enter Right Amount!";
    public const float CashierChargeSeconds = 1.5f;

    public static readonly Color32 BillColor = new(0, 255, 0, 255);
    public static readonly Color32 IdleColor = new(255, 255, 255, 255);

    public static CardMachine? Instance => SceneInstances.Get<CardMachine>();

    public GameObject cardScreen = null!;
    public Widget InteractionPanel = null!;
    public GameObject billingScreen = null!;
    public TextLabel screenAmountText = null!;
    public TextLabel cardMachineAmountText = null!;
    public Text cardPaneltext = null!;
    /// <summary>The bill on the on-screen keypad, so it can be read without looking at the machine.</summary>
    public Text? cardPanelBillText;
    public int wholeNumberLimit = CheckoutTuning.Fallback.wholeNumberLimit;
    public int percisionNumberLimit = CheckoutTuning.Fallback.percisionNumberLimit;
    public int totalLenght = CheckoutTuning.Fallback.totalLenght;
    public Widget[] tutorialHands = Array.Empty<Widget>();
    public Widget? tutorialptHands;
    public Widget? ClearHandBtn;
    public Widget? OKHand;

    public string amount = "0";
    // Stryker disable once all : written from the bill each time the machine opens, and no key reaches a closed machine
    public string tempAmount = "";
    public char currNumber = ' ';
    public int currentindex;
    public float customerBill;

    /// <summary>The screen is open for a card payment.</summary>
    public bool isOpen { get; private set; }

    private static bool HintsOn => Application.settings.GetInt(FirstCardCustomerKey, 1) == 1;

    protected override void Awake() => SceneInstances.Set(this);

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
    }

    /// <summary>The number pad types as well as the digit row (whose keys are the on-screen keys' own shortcuts).</summary>
    protected override void Update()
    {
        if (!isOpen) return;
        var input = scene.input;
        for (int d = 0; d <= 9; d++)
            if (input.GetKeyDown(Key.Keypad0 + d)) AddNumber(d.ToString(CultureInfo.InvariantCulture));
        if (input.GetKeyDown(Key.KeypadDecimal)) AddNumber(".");
        if (input.GetKeyDown(Key.KeypadEnter)) Pay();
    }

    public void SetCardMachine(float amount)
    {
        if (CheckoutHandler.instance is { cashierActive: true })
        {
            StartCoroutine(ClearedByCashier());
            HideAllHands();
            return;
        }
        currNumber = ' ';
        currentindex = 0;
        customerBill = amount;
        cardScreen.SetActive(true);
        InteractionPanel.SetActive(true);
        billingScreen.SetActive(false);
        isOpen = true;
        screenAmountText.text = Extension.ToMoneyText(amount);
        screenAmountText.color = BillColor;
        if (cardPanelBillText != null) cardPanelBillText.text = "DUE " + Extension.ToMoneyText(amount);
        WriteTyped("0");
        tempAmount = BillText();
        ShowHand();
    }

    public IEnumerator ClearedByCashier()
    {
        yield return new WaitForSeconds(CashierChargeSeconds);
        CheckoutHandler.instance?.CustomerCleared(PaymentMethod.Card, 0f, 0f);
    }

    public void AddNumber(string c)
    {
        if (amount.Length < totalLenght)
        {
            int point = amount.IndexOf('.');
            if (point >= 0 && amount.Length - point - 1 >= percisionNumberLimit) return;
            if (c == "." && point < 0) amount += ".";
            else if (amount == "0") amount = c;
            else if (amount.Length < wholeNumberLimit || point >= 0)
            {
                if (c != ".") amount += c;
            }
            else amount += "." + c;
            WriteTyped(amount);
        }

        if (HintsOn && currentindex < tempAmount.Length)
        {
            if (AllenterAmountisSame())
            {
                // One step per key right up to the end of the bill, where the hint moves on to OK, whatever the
                // bill's length.
                currentindex++;
                ShowHand();
            }
            else
            {
                HideAllHands();
                ClearHandBtn?.SetActive(true);
            }
        }
        PlayKeySound(HapticType.Light);
    }

    public void DeleteLastDigit()
    {
        if (amount.Length > 0) amount = amount[..^1];
        WriteTyped(amount);
        PlayKeySound(HapticType.Light);
        // Stryker disable once Statement : with the hints off, ShowHand hides every hand and nothing reads the hint's position
        if (!HintsOn) return;
        tempAmount = BillText();
        if (amount.Length < currentindex) currentindex = Math.Max(0, currentindex - 1);
        if (amount.Length == 0) currentindex = 0;
        if (amount.Length == 0 || AllenterAmountisSame()) ShowHand();
    }

    public void ClearAmount()
    {
        amount = "0";
        WriteTyped("0");
        PlayKeySound(HapticType.Light);
        tempAmount = BillText();
        currentindex = 0;
        if (HintsOn) ShowHand();
    }

    public void Pay()
    {
        PlayKeySound(HapticType.Light);
        float typed = ConvertStringToFloat(CleanAndNormalizeAmount(amount), out bool success);
        if (success && typed == customerBill)
        {
            cardScreen.SetActive(false);
            InteractionPanel.SetActive(false);
            billingScreen.SetActive(true);
            isOpen = false;
            amount = "0";
            cardMachineAmountText.text = "0";
            CheckoutHandler.instance?.CustomerCleared(PaymentMethod.Card, 0f, 0f);
            screenAmountText.color = IdleColor;
            HideAllHands();
            Application.settings.SetInt(FirstCardCustomerKey, 2);
            return;
        }
        CheckoutCustomer.Angry(success ? HapticType.None : HapticType.Medium);
        UIManager.instance?.ShowPrompt(WrongAmountPrompt, PromptColors.Refusal, PromptType.Bottom, false);
    }

    /// <summary>Commas become points; everything but digits, "-" and "." is dropped.</summary>
    public static string CleanAndNormalizeAmount(string amount)
    {
        var chars = amount.Replace(',', '.').Where(ch => char.IsAsciiDigit(ch) || ch == '-' || ch == '.');
        return new string(chars.ToArray());
    }

    /// <summary>
    /// Reads a cleaned amount: digits before the first point make the whole part, digits after it the fraction
    /// (later points are skipped), and a "-" anywhere makes it negative. Text without a digit does not parse.
    /// </summary>
    public static float ConvertStringToFloat(string str, out bool success)
    {
        success = false;
        if (string.IsNullOrEmpty(str) || !str.Any(char.IsAsciiDigit)) return 0f;
        double whole = 0, fraction = 0, divisor = 1;
        bool negative = false, inFraction = false;
        foreach (char ch in str)
        {
            if (ch == '-') negative = true;
            else if (ch == '.') inFraction = true;
            else if (char.IsAsciiDigit(ch))
            {
                int d = ch - '0';
                if (inFraction)
                {
                    fraction = fraction * 10 + d;
                    divisor *= 10;
                }
                else whole = whole * 10 + d;
            }
        }
        success = true;
        float result = (float)(whole + fraction / divisor);
        return negative ? -result : result;
    }

    /// <summary>The typed text is a non-empty prefix of the target text.</summary>
    public bool AllenterAmountisSame()
    {
        // Stryker disable once Logical : a text longer than the target never matches it all the way (the target ends in
        // two decimals, past which no key types), and an empty text is never asked about
        if (amount.Length == 0 || amount.Length > tempAmount.Length) return false;
        for (int i = 0; i < amount.Length; i++)
            if (amount[i] != tempAmount[i]) return false;
        return true;
    }

    public void ShowHand()
    {
        HideAllHands();
        if (!HintsOn) return;
        if (currentindex >= tempAmount.Length)
        {
            OKHand?.SetActive(true);
            return;
        }
        // Stryker disable once Statement : the hint's position is never below 0 (every step back stops there)
        if (currentindex < 0) return;
        currNumber = tempAmount[currentindex];
        if (currNumber == '.') tutorialptHands?.SetActive(true);
        else if (char.IsAsciiDigit(currNumber))
        {
            int d = currNumber - '0';
            if (d < tutorialHands.Length) tutorialHands[d].SetActive(true);
        }
    }

    public void HideAllHands()
    {
        foreach (var hand in tutorialHands) hand.SetActive(false);
        tutorialptHands?.SetActive(false);
        ClearHandBtn?.SetActive(false);
        OKHand?.SetActive(false);
    }

    /// <summary>The hand currently shown, by its object, or null.</summary>
    public Widget? shownHand =>
        tutorialHands.Concat(new[] { tutorialptHands, ClearHandBtn, OKHand }).FirstOrDefault(h => h is { activeSelf: true });

    private string BillText() => customerBill.ToString("F2", CultureInfo.InvariantCulture);

    private void WriteTyped(string text)
    {
        cardMachineAmountText.text = text;
        cardPaneltext.text = text;
    }

    private static void PlayKeySound(HapticType haptic) =>
        SoundsManager.Instance?.PlayCounterSound(CounterSounds.CardMachineBtn, haptic);
}
