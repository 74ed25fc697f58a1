using Engine.Scene;
using Engine.UI;
using Game.Gameplay;
using Game.Startup;
using ToolPackage.Localization;
using ToolPackage.Sound;

namespace Game.UI.Popups;

/// <summary>Sprites of the popups by folder and name, through the game's sprite loader.</summary>
public static class PopupSprites
{
    public static Sprite? Popup(string name) => Game.Rewards.SpriteLoader.GetSprite("Popup", name);

    public static Sprite? Tool(EnumTool tool) => Game.Rewards.SpriteLoader.GetSprite("Common", "Tool_Icon_" + tool);

    /// <summary>The icon of a reward id; ids without a name show nothing.</summary>
    public static Sprite? Reward(int rewardId) => RewardNames.Name(rewardId) is { } name ? Game.Rewards.SpriteLoader.GetSprite("Common", "Reward_Icon_" + name) : null;
}

/// <summary>The reward ids the popups show, with the names of their icons.</summary>
public static class RewardNames
{
    public const int Coin = 1;
    public const int Star = 2;
    public const int Life = 11;
    public const int Duck = 2000;

    private static readonly Dictionary<int, string> Names = new()
    {
        [1] = "Coin", [2] = "Star", [3] = "Scope", [4] = "Magnet", [5] = "Compass", [6] = "Frozen", [7] = "Lightning", [8] = "SandGlass",
        [11] = "Life", [12] = "TimeLife", [13] = "TimeLightning", [14] = "TimeSandGlass", [16] = "TimeDoubleToken", [2000] = "Duck",
    };

    public static string? Name(int rewardId) => Names.GetValueOrDefault(rewardId);

    /// <summary>Timed rewards count minutes.</summary>
    public static bool IsTime(int rewardId) => rewardId is 12 or 13 or 14 or 16;

    public static string CountText(int rewardId, int count)
        => IsTime(rewardId) ? $"x{count}m" : "x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Small shared steps of the popups' screens.</summary>
public static class PopupUi
{
    public static void SetActive(Component? c, bool active) => c?.GameObject.SetActive(active);

    public static void SetText(Label? label, string key, params string[] args)
    {
        if (label != null) label.Text = LocalizedTextResolver.Resolve(label.Runtime, key, args.Length == 0 ? null : args);
    }

    public static void PlayClick() => GameCenter.Sound?.PlaySound(EnumSound.ButtonClick);

    public static void Play(EnumSound sound) => GameCenter.Sound?.PlaySound(sound);

    public static int? Open(EnumUIForm form, string from, object? userData = null, bool dontClose = false, bool closeLast = true)
        => GameCenter.UI == null ? null : UIExtension.OpenUIForm(GameCenter.UI, form, from, userData, dontClose, closeLast);

    public static void Close(EnumUIForm form)
    {
        if (GameCenter.UI != null) UIExtension.CloseUIForm(GameCenter.UI, form);
    }

    public static bool IsOpen(EnumUIForm form) => GameCenter.UI != null && UIExtension.HasUIForm(GameCenter.UI, form);

    /// <summary>Stops or restarts game time for the popups that freeze a running level.</summary>
    public static void SetTimeScale(EngineRuntime runtime, float scale) => runtime.Time.TimeScale = scale;

    /// <summary>The behaviour tracker every screen reports to.</summary>
    public static Game.Analytics.Tracker.BehaviorTrackerUtil Tracker => Game.Analytics.Tracker.BehaviorTrackerUtil.Instance;

    public static string N(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The tweens and delays a screen starts for its own content. They live until the screen closes: the base's
/// timed sequences are stopped on every resume, which would cut an opening's sequence short.
/// </summary>
public sealed class ScreenTweens
{
    private readonly List<Engine.Tweening.Tween> m_Tweens = new();

    public T Add<T>(T tween) where T : Engine.Tweening.Tween
    {
        m_Tweens.RemoveAll(t => t.IsKilled || t.IsComplete);
        m_Tweens.Add(tween);
        return tween;
    }

    public void KillAll()
    {
        foreach (var t in m_Tweens) t.Kill();
        m_Tweens.Clear();
    }
}
