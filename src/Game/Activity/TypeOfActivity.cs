/*
 * Numbers live-event types and states explicitly; a default TypeOfActivity matches no member,
 * while a default TypeOfActivityStates is None.
 */
namespace Game.Activity;

/// <summary>Live-event types. None is 1, not 0.</summary>
public enum TypeOfActivity
{
    None = 1,
    ProgressBar = 5,
    StarChest = 9,
    DailyBundle = 12,
}

public enum TypeOfActivityStates
{
    None = 0,
    Lock = 1,
    WarmUp = 2,
    Ongoing = 3,
    ReadyToClose = 4,
    LocalTimeEnd = 5,
    Deadline = 6,
}
