using CornerShop.Data;
using CornerShop.Progression;

namespace CornerShop.Shop;

/// <summary>
/// What the terminal and the deliveries ask of the tutorial: whether the first-run tutorial is at a state, whether
/// the shop tutorial is at a step, and the calls that report and advance them. Every call goes to the tutorial
/// handler, so the terminal itself never decides a tutorial rule.
/// </summary>
public static class TerminalTutorial
{
    private static TutorialData? Saved => DataManager.Instance?.shopData.tutorialData;

    /// <summary>The first-run tutorial runs.</summary>
    public static bool IsFirstRun => Saved is { isTutorialActive: true };

    /// <summary>The first-run tutorial runs and is at <paramref name="state"/>.</summary>
    public static bool IsFirstRunAt(TutorialState state) => Saved is { isTutorialActive: true } t && t.state == state;

    /// <summary>The shop tutorial runs (the first-run tutorial is over) and is at <paramref name="step"/>.</summary>
    public static bool IsShopTutorialAt(ShopTutorial step) =>
        Saved is { isTutorialActive: false, softTutorial: true } t && t.shopTutorial == step;

    public static void Event(TutorialStates state, TutorialSteps step) => TutorialHandler.instance?.TutorialEvents(state, step);

    /// <summary>Moves the first-run tutorial to its next state.</summary>
    public static void Advance() => TutorialHandler.instance?.ChangetoNextState();

    /// <summary>Puts the first-run tutorial at <paramref name="state"/> and moves it on from there.</summary>
    public static void AdvanceFrom(TutorialState state)
    {
        var dm = DataManager.Instance;
        if (dm == null) return;
        dm.shopData.tutorialData.state = state;
        Advance();
    }

    /// <summary>Moves the shop tutorial to its next step.</summary>
    public static void AdvanceShopTutorial() => TutorialHandler.instance?.ChangeToNextShopState();

    public static void DisableArrow() => TutorialHandler.instance?.DisableArrow();
}
