using CornerShop.Engine;

namespace CornerShop.Progression;

/// <summary>
/// The guided first day and the shop-terminal tutorial. The first-run tutorial is not built yet: new games start
/// with it inactive, so this keeps the state other systems read and its operations do nothing.
/// </summary>
public sealed class TutorialHandler : Component
{
    /// <summary>Position of the current state in the tutorial's order; 15 when no tutorial runs.</summary>
    public const int NoTutorialNumber = 15;

    public static TutorialHandler? instance => SceneInstances.Get<TutorialHandler>();

    public int tutorialNumber = NoTutorialNumber;
    public bool isTutorialActive;
    public int customerCleared;
    public int clearedCustomerLimit = 2;
    public bool checkoutTargetCompleted;
    public bool Itemnotclickyet;
    /// <summary>The step last reported as started, and the step last reported as completed.</summary>
    public TutorialSteps currentStartedStep = TutorialSteps.none;
    public TutorialSteps CurrentCompleteStep = TutorialSteps.none;

    protected override void Awake() => SceneInstances.Set(this);

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
    }

    public void ChangetoNextState() { }
    /// <summary>Advances the shop-terminal tutorial.</summary>
    public void ChangeToNextShopState() { }
    public void TutorialEvents(TutorialStates tutorialState, TutorialSteps tutorialSteps) { }
    public void ActiveTimer() { }
    public void BillingHand(bool enable) { }
    public void AcceptPaymentHand(bool enable) { }
    public void DisableArrow() { }

    /// <summary>The objective banner, in use every day after the tutorial too.</summary>
    public ObjectiveBanner? objectiveBanner;

    /// <summary>
    /// Shows what the day needs next: opening the shop (<paramref name="open"/>), or after closing, serving everyone
    /// still inside or ending the day (<paramref name="customerLeft"/>). The opening objective waits while the
    /// first-run tutorial is in its early steps.
    /// </summary>
    public void ShowObjective(bool open, bool customerLeft)
    {
        if (open && Data.DataManager.Instance is { shopData.tutorialData.isTutorialActive: true } && tutorialNumber < 9)
        {
            DisableObjective();
            return;
        }
        // A day that is over cannot be opened: a game loaded then is told to end the day instead.
        if (open && Data.DataManager.Instance is { shopData.dayStats.isDayEnd: true })
        {
            open = false;
            customerLeft = Customers.AI_Manager.instance is not { inShopCustomer.Count: > 0 };
        }
        objectiveBanner?.Show(open, customerLeft);
    }

    public void DisableObjective() => objectiveBanner?.Hide();
    public void InvokeInstruction(string text) { }
    public void DisableInstruction() { }
}
