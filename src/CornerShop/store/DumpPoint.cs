using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Store;

/// <summary>The trash point: a held box flies into it, shrinks and is gone from the shop.</summary>
public sealed class DumpPoint : Component
{
    public const float FlySeconds = 0.6f;
    public const float ArcHeight = 0.9f;
    public const float ShrinkDelay = 0.2f;
    public const float ShrinkSeconds = 0.9f;

    public static DumpPoint? instance => SceneInstances.Get<DumpPoint>();

    public Transform DumpPt = null!;
    public Interaction Interaction = null!;
    public Box? PlayerGrabedBox;

    protected override void Awake() => SceneInstances.Set(this);

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
    }

    /// <summary>Throws away the box the player holds.</summary>
    public void DumpIt()
    {
        PlayerGrabedBox = HeldBox();
        if (PlayerGrabedBox == null) return;
        var box = PlayerGrabedBox;
        Send(box, () =>
        {
            DumpComplete(box);
            AdvanceTutorial();
        });
        StoreLinks.ShowThrowButton(false);
        SoundsManager.Instance?.PlayPlayerSound(SoundType.BoxTrash, HapticType.Light);
    }

    /// <summary>The restocker throws a box away: the same flight, no sound and no tutorial.</summary>
    public void DumpByAi(Box box) => Send(box, () => DumpComplete(box));

    public void ActiveOutLine() => Interaction?.EnableOutLine(true);

    public void DisableOutine() => Interaction?.DisableOutline();

    /// <summary>The box has arrived: it leaves the shop's list and is hidden.</summary>
    public void DumpComplete(Box box)
    {
        if (BoxManager.instance != null) BoxManager.instance.DumpBox(box);
        else box.gameObject.SetActive(false);
        if (PlayerGrabedBox == box) PlayerGrabedBox = null;
    }

    /// <summary>The player tapped the trash point.</summary>
    public void OnTap()
    {
        if (UIManager.instance != null && UIManager.instance.IsPointerOverUIObject()) return;
        if (Interaction != null && Interaction.AllowToInteract) StoreLinks.IntreactedWithSelectedObject();
    }

    private void Send(Box box, Action done)
    {
        // On its way to the bin the box is in nobody's hands: the next box picked up is the held one.
        box.BoxPicked = false;
        box.DumpBox();
        box.transform.SetParent(null, true);
        box.SetNotIntrectable();
        Extras.BezierMove(box.transform, null, DumpPt.position, Vector3.Zero, FlySeconds, 0f, done,
            localMove: false, height: ArcHeight, ChangestartingRot: true, AllowTORotate: false, OnMid: null, RotateOnStart: false, OnMidcallTime: 0f);
        box.transform.ScaleTo(Vector3.Zero, ShrinkSeconds).SetDelay(ShrinkDelay);
        if (Movement_manager.Instance == null) done();
    }

    /// <summary>The box the player holds: the one marked picked and not handled by the restocker.</summary>
    private static Box? HeldBox()
    {
        var bm = BoxManager.instance;
        if (bm == null) return null;
        foreach (var b in bm.Boxes)
            if (b.BoxPicked && !b.pickedByAI) return b;
        return null;
    }

    private static void AdvanceTutorial()
    {
        var dm = DataManager.Instance;
        var t = TutorialHandler.instance;
        if (dm == null || t == null || !dm.shopData.tutorialData.isTutorialActive) return;
        var state = dm.shopData.tutorialData.state;
        if (state is not (TutorialState.DumpBox or TutorialState.DumpNewBox)) return;
        if (state == TutorialState.DumpBox) t.TutorialEvents(TutorialStates.Completed, TutorialSteps.ThrowTrash);
        else t.TutorialEvents(TutorialStates.Completed, TutorialSteps.BoxThrowTrash);
        t.ChangetoNextState();
    }
}
