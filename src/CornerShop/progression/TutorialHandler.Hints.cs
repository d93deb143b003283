using CornerShop.Checkout;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Monetization;
using CornerShop.UI;

namespace CornerShop.Progression;

public sealed partial class TutorialHandler
{
    public const float InstructionDelay = 0.4f;
    public const float InstructionOutSeconds = 0.3f;
    public const string TutorialEventName = "tutorialProgressed";

    /// <summary>The objective banner is up.</summary>
    public bool bannerShowing => objectiveBanner is { isShown: true };
    /// <summary>The bubble is up (and not on its way out).</summary>
    public bool instructionShowing => instructionLady is { activeSelf: true } && !_instructionOut;

    private bool _instructionOut;

    // ---- instruction bubble ----

    /// <summary>Puts the bubble away and shows it again with <paramref name="text"/> 0.4 s later.</summary>
    public void InvokeInstruction(string text)
    {
        StateTex = text;
        DisableInstruction();
        CancelInvoke(nameof(ActiveInsturction));
        Invoke(nameof(ActiveInsturction), InstructionDelay);
    }

    public void ActiveInsturction()
    {
        if (instructionLady == null) return;
        CancelInvoke(nameof(OffinstructionLady));
        _instructionOut = false;
        instructionLady.alpha = 1f;
        if (instruction != null) instruction.text = StateTex;
        instructionLady.SetActive(true);
    }

    /// <summary>Fades the bubble out and hides it 0.3 s later.</summary>
    public void DisableInstruction()
    {
        if (instructionLady == null || !instructionLady.activeSelf || _instructionOut) return;
        _instructionOut = true;
        CancelInvoke(nameof(OffinstructionLady));
        Invoke(nameof(OffinstructionLady), InstructionOutSeconds);
    }

    public void OffinstructionLady()
    {
        _instructionOut = false;
        instructionLady?.SetActive(false);
    }

    /// <summary>Rewrites the bubble's text in place (the checkout lesson's running count).</summary>
    private void SetInstructionText(string text)
    {
        StateTex = text;
        if (instruction != null && instructionShowing) instruction.text = text;
    }

    // ---- objective banner ----

    /// <summary>
    /// Shows what the day needs next: opening the shop (<paramref name="open"/>; put away while the guided day is
    /// before its checkout), or after closing, serving everyone still inside or ending the day
    /// (<paramref name="customerLeft"/>). While the banner is up the instruction bubble is put away.
    /// </summary>
    public void ShowObjective(bool open, bool customerLeft)
    {
        if (open && SavedActive && tutorialNumber < 9)
        {
            DisableObjective();
            return;
        }
        // A day that is over cannot be opened: a game loaded then is told to end the day instead.
        if (open && Data is { shopData.dayStats.isDayEnd: true })
        {
            open = false;
            customerLeft = Customers.AI_Manager.instance is not { inShopCustomer.Count: > 0 };
        }
        if (objectiveBanner == null) return;
        objectiveBanner.Show(open, customerLeft);
        DisableInstruction();
    }

    public void DisableObjective() => objectiveBanner?.Hide();

    /// <summary>The "Out" of the bubble: a fade over the time before it is hidden.</summary>
    private void StepFades(float dt)
    {
        if (_instructionOut && instructionLady != null) instructionLady.alpha = MathF.Max(0f, instructionLady.alpha - dt / InstructionOutSeconds);
    }

    // ---- the hands at the counter ----

    /// <summary>Shows the hand over the products to scan; only while the player stands at the counter.</summary>
    public void BillingHand(bool enable)
    {
        if (billingHand == null) return;
        if (enable && !PlayerAtCounter) return;
        billingHand.target = enable ? NextProductToScan : null;
        billingHand.SetShown(enable);
    }

    /// <summary>Shows the hand over the payment the customer holds out.</summary>
    public void AcceptPaymentHand(bool enable)
    {
        if (acceptPaymentHand == null) return;
        acceptPaymentHand.target = enable ? OfferedPayment : null;
        acceptPaymentHand.SetShown(enable);
    }

    /// <summary>The first product still lying on the counter.</summary>
    private static Func<Transform?> NextProductToScan => () =>
        CheckoutHandler.instance?.items.FirstOrDefault(i => !i.isDestroyed && !i.billed)?.transform;

    /// <summary>The card or the cash the served customer holds out.</summary>
    private static Func<Transform?> OfferedPayment => () =>
        CheckoutHandler.instance?.currAi?.paymentMethods.FirstOrDefault(m => !m.isDestroyed && m.isOffered)?.transform;

    // ---- analytics ----

    /// <summary>
    /// Reports a step as started or completed: each step at most once per installation and only in increasing
    /// order (the highest step reported is kept in the settings store), and only while the guided day runs.
    /// </summary>
    public void TutorialEvents(TutorialStates tutorialState, TutorialSteps tutorialSteps)
    {
        if (!isTutorialActive) return;
        var store = Application.settings;
        int step = (int)tutorialSteps;
        if (tutorialSteps == currentStartedStep)
        {
            if (tutorialSteps != CurrentCompleteStep && store.GetInt(TutorialCompleteKey, NoStepReported) < step)
            {
                EventsTracker.TrackTutorialEvents(tutorialState, tutorialSteps);
                store.SetInt(TutorialCompleteKey, step);
            }
        }
        else if (store.GetInt(TutorialStartKey, NoStepReported) < step)
        {
            EventsTracker.TrackTutorialEvents(tutorialState, tutorialSteps);
            store.SetInt(TutorialStartKey, step);
        }
        if (tutorialState == TutorialStates.Completed) CurrentCompleteStep = tutorialSteps;
        else currentStartedStep = tutorialSteps;
    }

    // ---- the terminal tour ----

    /// <summary>Closing the level-up panel at level 2 (and loading at level 2) points at the shop button.</summary>
    public void StartShopTutorial()
    {
        if (Data is { } d && !d.shopData.tutorialData.isTutorialActive && d.shopData.tutorialData.softTutorial) CheckSoftTutorialState();
    }

    /// <summary>Moves the terminal tour to its next step; its last step puts it away.</summary>
    public void ChangeToNextShopState()
    {
        if (Data == null) return;
        int at = Array.IndexOf(shopStates, currShopState);
        currShopState = shopStates[Math.Min(at + 1, shopStates.Length - 1)];
        ref var saved = ref Saved;
        saved.shopTutorial = currShopState;
        if (currShopState != ShopTutorial.Finished) CheckSoftTutorialState();
        else
        {
            saved.softTutorial = false;
            ShowShopButtonHint(false);
        }
    }

    /// <summary>Shows the shop button's hint unless the tour is over.</summary>
    public void CheckSoftTutorialState() => ShowShopButtonHint(currShopState != ShopTutorial.Finished);

    private void ShowShopButtonHint(bool on)
    {
        if (shopbutton != null && shopbutton.children.Count > 1) shopbutton.children[1].SetActive(on);
    }
}
