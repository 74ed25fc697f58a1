using ToolPackage.Localization;

namespace Game.UI.Popups;

/// <summary>The popups' own sprites (folder "Popup") through the game's sprite loader.</summary>
public static class PopupSprites
{
    public static Sprite? Popup(string name) => Game.Activity.Rewards.SpriteLoader.GetSprite("Popup", name);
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

/// <summary>The floating currency bar as the popups use it: shown over them, hidden while the shop covers it.</summary>
public static class PopupCurrencyBar
{
    public static void Show(Game.UI.Widgets.TopCurrencyType type) => Game.UI.Widgets.TopCurrencyUIController.Instance.ShowTopCurrencyUI(type);

    public static void Hide() => Game.UI.Widgets.TopCurrencyUIController.Instance.HideTopCurrencyUI();

    public static void SetAlpha(float alpha) => Game.UI.Widgets.TopCurrencyUIController.Instance.SetAlpha(alpha);

    public static Game.UI.Widgets.TopCurrencyContainer? Bar => Game.UI.Widgets.TopCurrencyUIController.Instance.GetTopCurrencyUI();

    /// <summary>True when the closed form is the shop: the bar comes back over the popup then.</summary>
    public static bool IsShopClosed(Framework.Event.GameEventArgs e)
        => e is FrameworkRuntime.CloseUIFormCompleteEventArgs closed && (closed.UIFormAssetName ?? string.Empty).Contains("ShopView", StringComparison.Ordinal);
}
