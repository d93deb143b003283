using System.Collections;
using System.Numerics;
using CornerShop.Checkout;
using CornerShop.Customers;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.UI;

namespace CornerShop.Staff;

/// <summary>
/// A job applicant or the hired cashier. An applicant walks to its standing place, waves and waits to be
/// interviewed; hired, it walks to the counter and serves customers by itself until closing time, walks out to be
/// parked, and is brought back the next day while its duty lasts. Its duty is kept in the saved cashier record.
/// </summary>
public sealed class CashierController : Component
{
    /// <summary>Seconds between two idle fidgets at the counter.</summary>
    public const float FidgetSeconds = 8f;
    /// <summary>Seconds without moving on the way to the counter after which a new path is searched.</summary>
    public const float StuckSeconds = 2f;
    public const float ScanStartDelay = 0.5f;
    public const float ScanPrepareDelay = 0.4f;
    public const float ScanInterval = 0.8f;
    public const float AfterCustomerDelay = 3f;

    // ---- scene references ----
    public Transform? targetPos;
    /// <summary>Where the player's view turns to during the interview.</summary>
    public Transform? headPoint;
    public NavAgent aipath = null!;
    public Animator animator = null!;
    public Rigidbody? rb;
    /// <summary>One look per applicant portrait; exactly one is shown.</summary>
    public GameObject[] skins = Array.Empty<GameObject>();
    /// <summary>The tap target that opens the interview.</summary>
    public Interaction interaction = null!;
    public Animator? blendAnimator;
    /// <summary>The apron and name tag worn on duty; hidden while an applicant.</summary>
    public GameObject? uniform;
    public TextLabel? nameTag;
    /// <summary>The marker shown over the first applicant of a game that never had a cashier.</summary>
    public GameObject? target;

    // ---- state ----
    public bool onCounter;
    public bool sleep;
    public bool goingForSleep;
    public bool dutyCompleted;
    public cashierAnimationState currentState;
    public AiCashierAction currAction;
    public CustomerPoints cashierPoints;
    /// <summary>Its resume.</summary>
    public CashierDatum ExpenseData = CashierDatum.Empty;
    /// <summary>Its copy of the saved cashier record.</summary>
    public SavedCashier Data;
    public float t;
    public int demoSkin;
    public bool reached;
    public Vector3 lastPos;
    public float stuckTime;

    private Transform? _standPoint;

    private static AI_Manager? manager => AI_Manager.instance;
    private static CheckoutHandler? counter => CheckoutHandler.instance;
    private static DataManager? data => DataManager.Instance;
    private int closingHour => UIManager.instance?.Timesystem?.shopClosingHour ?? 20;

    /// <summary>Whether the figure stands at <see cref="targetPos"/> by the 0.5 rule along x and z.</summary>
    public bool IsAtTarget() => targetPos != null && NavAgent.IsAtTarget(transform.position, targetPos.position);

    // ---- starting ----

    /// <summary>Starts a new applicant at its standing place, or brings the hired cashier back to the counter.</summary>
    public void InitializeCashier(Transform point, int skinIndex, int resumeData)
    {
        ExpenseData = DataManager.Instance?.GetCashierData(resumeData) ?? CashierDatum.Empty;
        Data = data?.shopData.cashierData ?? default;
        demoSkin = skinIndex;
        for (int i = 0; i < skins.Length; i++) skins[i].SetActive(i == skinIndex);
        blendAnimator = skinIndex >= 0 && skinIndex < skins.Length ? skins[skinIndex].GetComponent<Animator>() : null;
        gameObject.SetActive(true);
        SetVisible(true);
        sleep = false;
        goingForSleep = false;
        aipath.canMove = true;
        aipath.autoRepath = true;
        _standPoint = point;

        if (Data.OnCounter && counter != null)
        {
            currAction = AiCashierAction.GoingToCheckOut;
            targetPos = counter.cashierPoint;
        }
        else
        {
            currAction = AiCashierAction.GoingForInterview;
            targetPos = point;
        }
        ShowUniform(Data.OnCounter);
        if (rb != null) rb.isKinematic = false;
        SetAnimationState(cashierAnimationState.Walk);
        StaffMotion.Head(aipath, targetPos!);
        lastPos = transform.position;
        StartCoroutine(ResetPath());
    }

    private IEnumerator ResetPath()
    {
        yield return new WaitForSeconds(StaffMotion.PathResetSeconds);
        aipath.autoRepath = false;
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (sleep) return;
        float dt = scene.clock.deltaTime;
        reached = IsAtTarget();
        if (reached) ActOnArrival();
        if (sleep) return;

        if (onCounter && data != null)
        {
            ref var day = ref data.shopData.dayStats;
            bool noCustomers = manager == null || manager.inShopCustomer.Count == 0;
            if (day.hours >= Data.dutyEndHour && day.minutes >= Data.DutyEndMinute && day.count >= Data.dutyEndDayCount)
            {
                dutyCompleted = true;
                if (noCustomers) ExitShop(true);
            }
            else if (noCustomers && !day.isWorkingHours && day.hours >= closingHour)
            {
                onCounter = false;
                ExitShop(false);
            }
            t += dt;
            if (t >= FidgetSeconds)
            {
                t = 0f;
                animator.SetInteger("IdleType", scene.random.Range(0, 2));
                SetAnimationState(cashierAnimationState.NecKStretch);
            }
        }

        if (currAction == AiCashierAction.GoingToCheckOut) WatchStuck(dt);
    }

    private void ActOnArrival()
    {
        switch (currAction)
        {
            case AiCashierAction.GoingForInterview:
                WaitForResponse();
                break;
            case AiCashierAction.GoingToCheckOut:
                if (!_arriving) StartCoroutine(ArriveAtCounter());
                break;
            case AiCashierAction.DayEnded or AiCashierAction.DutyEnded when goingForSleep:
                Park();
                if (currAction == AiCashierAction.DutyEnded && data != null && data.shopData.dayStats.hours <= closingHour - 1)
                    manager?.CheckCashier();
                break;
            case AiCashierAction.Rejected when goingForSleep:
                Park();
                manager?.CashierRejected(this);
                break;
        }
    }

    private void WatchStuck(float dt)
    {
        var p = transform.position;
        if (Vector3.DistanceSquared(p, lastPos) < 1e-10f)
        {
            stuckTime += dt;
            if (stuckTime > StuckSeconds)
            {
                stuckTime = 0f;
                RescanPath();
            }
        }
        else lastPos = p;
    }

    /// <summary>Searches a new path to the current target.</summary>
    public void RescanPath()
    {
        if (targetPos != null) StaffMotion.Head(aipath, targetPos);
    }

    /// <summary>Puts the figure out of sight and stops it.</summary>
    private void Park()
    {
        sleep = true;
        goingForSleep = false;
        aipath.canMove = false;
        aipath.Teleport(manager?.defaultHidePos ?? new Vector3(0f, -20f, 0f));
        SetAnimationState(cashierAnimationState.Idle);
        SetVisible(false);
    }

    // ---- the interview ----

    /// <summary>Stands at its place facing the till, shows its tap target and waves.</summary>
    public void WaitForResponse()
    {
        currAction = AiCashierAction.WaitingForResponse;
        var stand = targetPos?.position ?? transform.position;
        StaffMotion.SlideTo(transform, stand, () =>
        {
            // Turned down while still sliding into place: it is already walking out.
            if (currAction != AiCashierAction.WaitingForResponse) return;
            aipath.canMove = false;
            if (counter != null) StaffMotion.Face(transform, counter.billingScreen.transform.position);
            interaction.gameObject.SetActive(true);
            interaction.AllowToInteract = true;
            if (rb != null) rb.isKinematic = true;
            target?.SetActive(Data.CashierIndex == -1 && demoSkin == 0);
        });
        SetAnimationState(cashierAnimationState.Waving);
    }

    /// <summary>The player interacts with the applicant: the interview panel opens.</summary>
    public void OnInteraction()
    {
        if (currAction != AiCashierAction.WaitingForResponse) return;
        SetAnimationState(cashierAnimationState.Idle);
        blendAnimator?.SetTrigger("EndWaving");
        UIManager.instance?.cashierHire?.OpenResume(ExpenseData.resumeIndex, this);
    }

    /// <summary>Hired: walks to the counter; the duty's end goes into the saved record.</summary>
    public void Selected()
    {
        currAction = AiCashierAction.GoingToCheckOut;
        targetPos = counter?.cashierPoint;
        aipath.canMove = true;
        manager?.CashierSelected(this);
        SetAnimationState(cashierAnimationState.Walk);
        dutyCompleted = false;

        if (data != null)
        {
            ref var shop = ref data.shopData;
            ref var saved = ref shop.cashierData;
            var day = shop.dayStats;
            if (day.hours == 8 && day.minutes <= 10)
            {
                saved.dutyEndHour = closingHour;
                saved.DutyEndMinute = 0;
                saved.dutyEndDayCount = day.count;
            }
            else
            {
                saved.dutyEndHour = day.hours;
                saved.DutyEndMinute = day.minutes;
                saved.dutyEndDayCount = day.count + 1;
            }
            saved.OnCounter = true;
            saved.CashierIndex = demoSkin;
            Data = saved;
        }
        if (targetPos != null) StaffMotion.Head(aipath, targetPos);
        if (rb != null) rb.isKinematic = false;
        HideTapTarget();
        ShowUniform(true);
    }

    /// <summary>Sent away: walks out sadly. A cashier on duty is not sent away.</summary>
    public void Rejected()
    {
        if (Data.OnCounter) return;
        blendAnimator?.SetTrigger("EndWaving");
        SetAnimationState(cashierAnimationState.SadWalk);
        currAction = AiCashierAction.Rejected;
        aipath.canMove = true;
        SleepAi();
        HideTapTarget();
    }

    private void HideTapTarget()
    {
        interaction.AllowToInteract = false;
        interaction.DisableOutline();
        interaction.gameObject.SetActive(false);
        target?.SetActive(false);
    }

    // ---- at the counter ----

    private bool _arriving;

    private IEnumerator ArriveAtCounter()
    {
        _arriving = true;
        if (rb != null) rb.isKinematic = true;
        aipath.canMove = false;
        currAction = AiCashierAction.OnDuty;
        var spot = counter?.cashierPoint.position ?? transform.position;
        StaffMotion.SlideTo(transform, spot, () =>
        {
            if (counter != null) StaffMotion.Face(transform, counter.billingScreen.transform.position);
        });
        yield return new WaitForSeconds(0.3f);
        _arriving = false;
        if (currAction != AiCashierAction.OnDuty) yield break;
        SetAnimationState(cashierAnimationState.Idle);
        onCounter = true;
        counter?.CashierActivated(this);
        blendAnimator?.SetTrigger("Blink");
    }

    /// <summary>Scans the products on the counter one by one at the cashier's rhythm.</summary>
    public IEnumerator StartCheckOut(List<ItemBilling> items)
    {
        if (!Data.OnCounter) yield break;
        SetAnimationState(cashierAnimationState.Idle);
        yield return new WaitForSeconds(ScanStartDelay);
        SetAnimationState(cashierAnimationState.StartType);
        var copy = new List<ItemBilling>(items);
        yield return new WaitForSeconds(ScanPrepareDelay);
        foreach (var item in copy)
        {
            if (!item.isDestroyed) item.CashierItemBilling();
            yield return new WaitForSeconds(ScanInterval);
        }
    }

    /// <summary>After a customer: leaves for the day or for good when the time has come.</summary>
    public IEnumerator CheckOutCompleted()
    {
        SetAnimationState(cashierAnimationState.EndType);
        if (!dutyCompleted)
        {
            yield return new WaitForSeconds(AfterCustomerDelay);
            if (onCounter && ShopEmptyAfterHours())
            {
                onCounter = false;
                ExitShop(false);
            }
        }
        else if (onCounter && (data?.shopData.dayStats.isWorkingHours == true || NoCustomers()))
        {
            ExitShop(true);
        }
    }

    private static bool NoCustomers() => manager == null || manager.inShopCustomer.Count == 0;

    private bool ShopEmptyAfterHours()
    {
        if (data == null) return false;
        var day = data.shopData.dayStats;
        return NoCustomers() && !day.isWorkingHours && day.hours >= closingHour;
    }

    /// <summary>Leaves the counter: for the day, or with the duty completed for good.</summary>
    public void ExitShop(bool dutycompleted)
    {
        SetAnimationState(cashierAnimationState.EndType);
        if (data != null)
        {
            ref var saved = ref data.shopData.cashierData;
            if (dutycompleted)
            {
                currAction = AiCashierAction.DutyEnded;
                saved.OnCounter = false;
                Data.OnCounter = false;
            }
            else
            {
                currAction = AiCashierAction.DayEnded;
                if (saved.dutyEndHour <= 9 && saved.DutyEndMinute + 30 > 60) saved.dutyEndHour += 1;
            }
        }
        else currAction = dutycompleted ? AiCashierAction.DutyEnded : AiCashierAction.DayEnded;
        blendAnimator?.SetTrigger("Close");
        onCounter = false;
        counter?.CashierDeactivated();
        aipath.canMove = true;
        SleepAi();
        Invoke(nameof(PlayWalk), 0.2f);
    }

    public void PlayWalk() => SetAnimationState(cashierAnimationState.Walk);

    /// <summary>Walks out to its hide-out to be parked; nothing while on the counter or on its way there.</summary>
    public void SleepAi()
    {
        if (onCounter || currAction == AiCashierAction.GoingToCheckOut) return;
        if (rb != null) rb.isKinematic = false;
        HideTapTarget();
        // An applicant sent home at closing time is parked at its hide-out like a cashier leaving for the day.
        if (currAction is AiCashierAction.GoingForInterview or AiCashierAction.WaitingForResponse) currAction = AiCashierAction.DayEnded;
        var points = manager?.strollerSpawnPoints;
        targetPos = cashierPoints.HideOut
            ?? (points is { Length: > 0 } ? points[scene.random.Range(0, points.Length)] : null);
        if (currAction != AiCashierAction.Rejected)
        {
            blendAnimator?.SetTrigger("EndWaving");
            SetAnimationState(cashierAnimationState.Walk);
        }
        if (targetPos != null) StaffMotion.Head(aipath, targetPos);
        var panel = UIManager.instance?.cashierHire;
        if (panel != null && panel.PanelOpened() && panel.currCashier == this) panel.OnClickCloseButton();
        goingForSleep = true;
    }

    // ---- looks ----

    /// <summary>Shows or hides the whole figure.</summary>
    public void SetVisible(bool visible)
    {
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(visible);
        // A figure parked out of sight is no body the player has to walk around.
        aipath.solid = visible;
    }

    private void ShowUniform(bool on)
    {
        uniform?.SetActive(on);
        if (nameTag != null) nameTag.text = ExpenseData.Name.Split(' ')[0].ToUpperInvariant();
    }

    public void SetAnimationState(cashierAnimationState newState)
    {
        if ((newState is cashierAnimationState.Idle or cashierAnimationState.Walk) && newState == currentState) return;
        animator.SetBool("Idle", false);
        animator.SetBool("Walk", false);
        switch (newState)
        {
            case cashierAnimationState.Idle:
                animator.SetBool("Idle", true);
                blendAnimator?.SetTrigger("Blink");
                break;
            case cashierAnimationState.Walk:
                animator.SetBool("Walk", true);
                blendAnimator?.SetTrigger("Close");
                break;
            case cashierAnimationState.Waving:
                animator.SetTrigger("StartWaving");
                blendAnimator?.SetTrigger("Close");
                break;
            case cashierAnimationState.SadWalk:
                animator.SetTrigger("Rejected");
                blendAnimator?.SetTrigger("Close");
                break;
            case cashierAnimationState.NecKStretch:
                animator.SetTrigger("NeckStretch");
                blendAnimator?.SetTrigger("Blink");
                break;
            case cashierAnimationState.StartType:
                animator.SetTrigger("StartType");
                blendAnimator?.SetTrigger("Close");
                break;
            case cashierAnimationState.EndType:
                animator.SetTrigger("EndType");
                blendAnimator?.SetTrigger("Close");
                break;
        }
        currentState = newState;
    }
}
