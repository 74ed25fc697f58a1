using Engine.Scene;

namespace Game.UI.Home;

/// <summary>The remote values the home screen and its popups read.</summary>
public interface IHomeRemoteSettings
{
    /// <summary>Most popups in one run of the home queue; 0 or less: no limit.</summary>
    int PopupTimesLimit { get; }

    /// <summary>Level from which the rating popup may show; 0 or less turns it off.</summary>
    int RateUnlockLevel { get; }

    /// <summary>Levels that must pass after the level at which the rating popup was dismissed.</summary>
    int RateInterval { get; }

    /// <summary>While the new level is at most this, a won level starts the next one at once instead of going home.</summary>
    int ContinuousLevelLimit { get; }
}

/// <summary>The values a build ships with, in force until a remote configuration says otherwise.</summary>
public sealed class BuiltInHomeSettings : IHomeRemoteSettings
{
    public static readonly BuiltInHomeSettings Instance = new();

    public int PopupTimesLimit { get; init; } = 6;
    public int RateUnlockLevel { get; init; } = 2;
    public int RateInterval { get; init; } = 2;
    public int ContinuousLevelLimit { get; init; } = 2;
}

public static class HomeRemoteSettings
{
    /// <summary>The settings in force for a runtime: the remote ones when present, else the built-in ones.</summary>
    public static IHomeRemoteSettings Of(EngineRuntime? runtime)
        => runtime?.Services.TryGet<IHomeRemoteSettings>() ?? BuiltInHomeSettings.Instance;
}
