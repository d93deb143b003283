namespace CornerShop.Staff;

/// <summary>What a cashier applicant or the hired cashier is doing.</summary>
public enum AiCashierAction
{
    GoingForInterview = 0,
    WaitingForResponse = 1,
    GoingToCheckOut = 2,
    OnDuty = 3,
    DayEnded = 4,
    DutyEnded = 5,
    Rejected = 6,
}

/// <summary>The cashier's body animation.</summary>
public enum cashierAnimationState
{
    Idle = 0,
    Walk = 1,
    Waving = 2,
    SadWalk = 3,
    NecKStretch = 4,
    StartType = 5,
    EndType = 6,
}

/// <summary>What the restocker is doing.</summary>
public enum AiRestockerAction
{
    GoingForInterview = 0,
    WaitingForResponse = 1,
    GoingToStandSpot = 2,
    OnDuty = 3,
    GoingToBox = 4,
    GoingtoStore = 5,
    GoingToRack = 6,
    DroppingBox = 7,
    DumpingBox = 8,
    BoxDropped = 9,
    Idle = 10,
    DayEnded = 11,
    DutyEnded = 12,
    Rejected = 13,
}

/// <summary>The restocker's body animation.</summary>
public enum RestockerAnimationState
{
    Idle = 0,
    Walk = 1,
    Waving = 2,
    SadWalk = 3,
    NecKStretch = 4,
    EndType = 5,
}
