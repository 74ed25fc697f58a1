namespace Game.UI.Home;

/// <summary>The remote values the home screen and its popups read, from the current remote configuration.</summary>
public static class HomeRemoteSettings
{
    private static UserConfig Game(EngineRuntime? runtime) => RemoteConfigCache.For(runtime).RemoteConfig.game_config;

    /// <summary>Most popups in one run of the home queue; 0 or less: no limit.</summary>
    public static int PopupTimesLimit(EngineRuntime? runtime) => Game(runtime).popup_times_limit;

    /// <summary>Level from which the rating popup may show (0 or less: never), and the levels between two showings.</summary>
    public static RateUsConfig RateUs(EngineRuntime? runtime) => Game(runtime).rate_us_config;
}
