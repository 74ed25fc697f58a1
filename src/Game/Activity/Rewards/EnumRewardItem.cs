namespace Game.Activity.Rewards;

/// <summary>The reward ids every reward list uses (a reward is the pair id, count). Ids 9, 10 and 15 have no name.</summary>
public enum EnumRewardItem
{
    None = 0,
    Coin = 1,
    Star = 2,
    Scope = 3,
    Magnet = 4,
    Compass = 5,
    Frozen = 6,
    Lightning = 7,
    SandGlass = 8,
    Life = 11,
    TimeLife = 12,
    TimeLightning = 13,
    TimeSandGlass = 14,
    TimeDoubleToken = 16,
    Duck = 2000,
}
