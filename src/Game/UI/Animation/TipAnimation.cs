/*
 * Two toasts that share one pop, hold and fade curve, plus the registration that makes them
 * available to templates. The base class calls Begin once, shows moment 0 at once, then calls Step
 * with the growing time until it returns true. Neither toast sets its own completion data, so each
 * reports the object it was given. Visual parts may be unset, and each step skips those that are.
 */
using Engine.Templates;
using Game.UI.Localization;

namespace Game.UI.Animation;

/// <summary>
/// The toast: its text pops in, holds and fades with its background, 63/60 s on real time whatever the config's
/// duration. Success and failure differ by the text's colour; a config of any other type shows nothing but completes.
/// </summary>
public sealed class TipAnimation : TimelineAnimation
{
    /// <summary>
    /// Matches the end of the fade in Step, 48/60 + 15/60; a smaller value would cut the fade
    /// short. PurchaseFailedTipAnimation ends on it too.
    /// </summary>
    public const float TotalSeconds = 63 / 60f;

    /// <summary>
    /// Kept after Begin only so that Look can tell the type.
    /// </summary>
    private TipConfig? m_Config;

    public GameObject? GrayObj { get; set; }
    public Image? GrayBg { get; set; }
    public Label? GrayTip { get; set; }
    public GameObject? EmptyObj { get; set; }

    /// <summary>The text colour of a failure toast.</summary>
    public Color BlueColor { get; set; } = Color.Parse("#BFE3FF");

    /// <summary>The text colour of a success toast.</summary>
    public Color YellowColor { get; set; } = Color.Parse("#FFE066");

    /// <summary>The look the toast shows now (null while it shows nothing).</summary>
    public TipType? Look => IsPlaying && m_Config is { type: TipType.Success or TipType.Fail } ? m_Config.type : null;

    protected override bool Begin(object? userData)
    {
        m_Config = userData as TipConfig;
        if (m_Config != null) InitView(m_Config);
        if (GrayTip != null)
        {
            GrayTip.Transform.LocalScale = System.Numerics.Vector3.Zero;
            // Comes after InitView, which replaces the whole colour, alpha included.
            GrayTip.Color = GrayTip.Color with { A = 1f };
        }
        if (GrayBg != null) GrayBg.Color = GrayBg.Color with { A = 1f };
        return true;
    }

    private void InitView(TipConfig config)
    {
        // Both objects are hidden first, so a type without a look leaves nothing from an earlier
        // play on screen.
        GrayObj?.SetActive(false);
        EmptyObj?.SetActive(false);
        if (config.type is not (TipType.Success or TipType.Fail)) return;
        GrayObj?.SetActive(true);
        if (GrayTip == null) return;
        GrayTip.Text = GameCenter.Localization.GetLocalStr(config.tip);
        GrayTip.Color = config.type == TipType.Fail ? BlueColor : YellowColor;
    }

    protected override bool Step(float t)
    {
        if (GrayTip != null)
        {
            // Grows from 0 to 1.1 in 7/60 s, then eases linearly back to 1 by 20/60 s and stays
            // there; at 13.5/60 s it is 1.05.
            var scale = t < 7 / 60f ? 1.1f * Share(t, 0, 7 / 60f) : 1.1f - 0.1f * Share(t, 7 / 60f, 13 / 60f);
            GrayTip.Transform.LocalScale = new System.Numerics.Vector3(scale);
        }
        // Opaque until 0.8 s, half clear at 0.925 s, gone at 1.05 s.
        var alpha = 1f - Share(t, 48 / 60f, 0.25f);
        if (GrayTip != null) GrayTip.Color = GrayTip.Color with { A = alpha };
        if (GrayBg != null) GrayBg.Color = GrayBg.Color with { A = alpha };
        return t >= TotalSeconds;
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        m_Config = null;
    }

    /// <summary>
    /// Ties the template names to the properties of both toasts; the colours here replace the
    /// defaults set on TipAnimation. Returns the same registry so calls can be chained.
    /// </summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        registry.Register("TipAnimation", () => new TipAnimation())
            .Reference<Transform>("grayObj", (c, t) => c.GrayObj = t.GameObject)
            .Reference<Image>("grayBg", (c, i) => c.GrayBg = i)
            .Reference<Label>("grayTip", (c, l) => c.GrayTip = l)
            .Reference<Transform>("emptyObj", (c, t) => c.EmptyObj = t.GameObject)
            .Color("blueColor", (c, v) => c.BlueColor = v)
            .Color("yellowColor", (c, v) => c.YellowColor = v);
        registry.Register("PurchaseFailedTipAnimation", () => new PurchaseFailedTipAnimation())
            .Reference<Transform>("content", (c, t) => c.Content = t)
            .Reference<CanvasGroup>("group", (c, g) => c.Group = g)
            .Reference<Label>("tip", (c, l) => c.Tip = l);
        return registry;
    }
}

/// <summary>The purchase-failed toast: its panel pops in, holds and fades, 63/60 s on real time.</summary>
public sealed class PurchaseFailedTipAnimation : TimelineAnimation
{
    public Transform? Content { get; set; }
    public CanvasGroup? Group { get; set; }
    public Label? Tip { get; set; }

    protected override bool Begin(object? userData)
    {
        // With other data the label keeps its present text and the panel still plays.
        if (userData is TipConfig config && Tip != null) Tip.Text = GameCenter.Localization.GetLocalStr(config.tip);
        if (Content != null) Content.LocalScale = System.Numerics.Vector3.Zero;
        if (Group != null) Group.Alpha = 1f;
        return true;
    }

    protected override bool Step(float t)
    {
        // Scales the whole panel, not just the text, on the same curve as TipAnimation.
        if (Content != null)
            Content.LocalScale = new System.Numerics.Vector3(t < 7 / 60f ? 1.1f * Share(t, 0, 7 / 60f) : 1.1f - 0.1f * Share(t, 7 / 60f, 13 / 60f));
        if (Group != null) Group.Alpha = 1f - Share(t, 48 / 60f, 0.25f);
        return t >= TipAnimation.TotalSeconds;
    }
}
