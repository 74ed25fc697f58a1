namespace Game.Services.Ads;

/// <summary>What the desktop advert network does: a normal network, or one forced to fail at a step.</summary>
public enum DesktopAdMode
{
    Normal = 0,
    NoFill = 1,
    DisplayFailure = 2,
    InitFailure = 3,
}

/// <summary>
/// How the desktop advert network behaves: its fill rate, the revenue of each format, how long a load and each
/// advert take, and a forced failure. Read from the settings under "Dev.Ads." so a tester can change them.
/// </summary>
public sealed record DesktopAdSettings
{
    public const string KeyPrefix = "Dev.Ads.";

    public DesktopAdMode Mode { get; init; } = DesktopAdMode.Normal;

    /// <summary>The share of loads that fill, from 0 to 1.</summary>
    public double FillRate { get; init; } = 1.0;

    public double RewardedRevenue { get; init; } = 0.010;
    public double InterstitialRevenue { get; init; } = 0.012;
    public double BannerRevenue { get; init; } = 0.001;

    /// <summary>A load answers after a real-time delay drawn from this range.</summary>
    public float MinLoadSeconds { get; init; } = 0.3f;
    public float MaxLoadSeconds { get; init; } = 1.5f;

    /// <summary>How long a rewarded advert runs before its reward.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>How long an interstitial runs before it may be closed.</summary>
    public float InterstitialCloseSeconds { get; init; } = 2f;

    /// <summary>The settings in force: the stored "Dev.Ads." values over the defaults.</summary>
    public static DesktopAdSettings FromSettings()
    {
        var defaults = new DesktopAdSettings();
        var setting = GameCenter.Setting;
        if (setting == null) return defaults;
        var mode = setting.GetString(KeyPrefix + "Mode", null);
        return defaults with
        {
            Mode = Enum.TryParse<DesktopAdMode>(mode, ignoreCase: true, out var m) && Enum.IsDefined(m) ? m : defaults.Mode,
            FillRate = Math.Clamp(setting.GetFloat(KeyPrefix + "FillRate", (float)defaults.FillRate), 0f, 1f),
            RewardedRevenue = ReadDouble(setting.GetString(KeyPrefix + "RewardedRevenue", null), defaults.RewardedRevenue),
            InterstitialRevenue = ReadDouble(setting.GetString(KeyPrefix + "InterstitialRevenue", null), defaults.InterstitialRevenue),
            RewardedSeconds = Math.Max(0.5f, setting.GetFloat(KeyPrefix + "RewardedSeconds", defaults.RewardedSeconds)),
        };
    }

    private static double ReadDouble(string? text, double fallback)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : fallback;
}
