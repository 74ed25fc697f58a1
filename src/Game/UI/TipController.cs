using Engine.Templates;
using Engine.UI;
using FrameworkRuntime;
using Game.Startup;
using Engine;

namespace Game.UI;

public enum TipType
{
    Success = 0,
    Fail = 1,
}

/// <summary>What a toast shows: its text (or localization key) and its look.</summary>
public sealed class TipConfig
{
    public long duration;
    public string tip = string.Empty;
    public TipType type;
}

/// <summary>Shows short toasts through the animation module, on a layer drawn above every UI group.</summary>
public static class TipController
{
    public const int TipLayer = 8101;
    public const string TipAnimationName = "TipAnimation";
    public const string PurchaseFailedTipAnimationName = "PurchaseFailedTipAnimation";

    /// <summary>The toast's serial id, or 0 when no animation component is running.</summary>
    public static int ShowTip(long duration, string text, TipType type = TipType.Fail)
        => Play(TipAnimationName, new TipConfig { duration = duration, tip = text ?? string.Empty, type = type });

    public static int ShowPurchaseFailedTip(long duration, string text)
        => Play(PurchaseFailedTipAnimationName, new TipConfig { duration = duration, tip = text ?? string.Empty, type = TipType.Fail });

    private static int Play(string animationName, TipConfig config)
    {
        var anim = GameCenter.Anim;
        if (anim == null)
        {
            Log.Warning("No animation component; tip '{0}' is not shown.", config.tip);
            return 0;
        }
        return anim.CreateAnimation(animationName, TipLayer, 0f, null, config);
    }
}

/// <summary>
/// A toast: fades in, holds and fades out on a fixed timeline (real time, so a paused game still shows it), with
/// one look for success and another for failure. A config of any other type shows nothing and still completes.
/// </summary>
public sealed class TipAnimation : AnimationBase
{
    public const float FadeInSeconds = 0.2f;
    public const float HoldSeconds = 1.2f;
    public const float FadeOutSeconds = 0.3f;
    public const float TotalSeconds = FadeInSeconds + HoldSeconds + FadeOutSeconds;

    private TipConfig? m_Config;
    private float m_Elapsed;
    private bool m_Running;
    private bool m_Shown;

    public CanvasGroup? Group { get; set; }
    public Image? Background { get; set; }
    public Label? Text { get; set; }
    public Graphic? SuccessIcon { get; set; }
    public Graphic? FailIcon { get; set; }
    public Color SuccessColor { get; set; } = Color.Parse("#2E9E4F");
    public Color FailColor { get; set; } = Color.Parse("#C8402F");

    /// <summary>The look the toast shows now (null while showing nothing).</summary>
    public TipType? Look => m_Running && m_Shown ? m_Config?.type : null;

    protected override void PlayAnimation(object? userData)
    {
        m_Config = userData as TipConfig;
        m_Elapsed = 0f;
        m_Running = true;
        m_Shown = m_Config is { type: TipType.Success or TipType.Fail };
        var success = m_Config?.type == TipType.Success;
        if (Background != null) Background.Color = success ? SuccessColor : FailColor;
        if (Text != null) Text.Text = m_Config?.tip ?? string.Empty;
        if (SuccessIcon != null) SuccessIcon.GameObject.SetActive(m_Shown && success);
        if (FailIcon != null) FailIcon.GameObject.SetActive(m_Shown && !success);
        SetAlpha(0f);
    }

    public override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (!m_Running || !IsPlaying) return;
        m_Elapsed += realElapseSeconds;
        if (m_Elapsed >= TotalSeconds)
        {
            m_Running = false;
            OnComplete(m_Config);
            return;
        }
        var alpha = m_Elapsed < FadeInSeconds ? m_Elapsed / FadeInSeconds
            : m_Elapsed < FadeInSeconds + HoldSeconds ? 1f
            : 1f - (m_Elapsed - FadeInSeconds - HoldSeconds) / FadeOutSeconds;
        SetAlpha(alpha);
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        m_Config = null;
        m_Running = false;
    }

    private void SetAlpha(float alpha)
    {
        if (Group != null) Group.Alpha = m_Shown ? Math.Clamp(alpha, 0f, 1f) : 0f;
    }

    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        registry.Register("TipAnimation", () => new TipAnimation())
            .Reference<CanvasGroup>("group", (c, g) => c.Group = g)
            .Reference<Image>("background", (c, i) => c.Background = i)
            .Reference<Label>("text", (c, l) => c.Text = l)
            .Reference<Graphic>("successIcon", (c, g) => c.SuccessIcon = g)
            .Reference<Graphic>("failIcon", (c, g) => c.FailIcon = g)
            .Color("successColor", (c, v) => c.SuccessColor = v)
            .Color("failColor", (c, v) => c.FailColor = v)
            .Bool("ignoreTimeScale", (c, v) => c.IsIgnoreTimeScale = v);
        return registry;
    }
}
