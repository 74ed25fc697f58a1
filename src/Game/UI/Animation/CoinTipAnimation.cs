/*
 * Begin reads the count and start point once; Step then derives scale, alpha and position from the
 * elapsed time alone, keeping no progress between frames.
 */
namespace Game.UI.Animation;

/// <summary>The "+count" over a coin burst: grows in, drifts up one unit and fades, on real time (5/3 s).</summary>
public sealed class CoinTipAnimation : TimelineAnimation
{
    public const float TotalSeconds = 5 / 3f;

    private Vector3 m_Start;

    public Label? Count { get; set; }

    protected override bool Begin(object? userData)
    {
        var info = userData as DefaultAnimInfo;
        // Missing info or a payload that is not an int shows "+0" instead of stopping the
        // animation.
        var count = info?.UserData is int n ? n : 0;
        Count ??= GetComponentInChildren<Label>();
        if (Count != null) Count.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
        m_Start = info?.StartPos ?? Transform.Position;
        Transform.Position = m_Start;
        return true;
    }

    protected override bool Step(float t)
    {
        Transform.LocalScale = new Vector3(0.5f + 0.5f * Easing.Evaluate(Ease.OutQuad, Share(t, 0, 25 / 60f)));
        // The fade-out starts at 7/6 s and lasts 1/2 s, so it ends at TotalSeconds, as does the
        // drift below (1/6 + 3/2 = 5/3).
        var alpha = t < 7 / 6f ? Share(t, 0, 2 / 3f) : 1f - Share(t, 7 / 6f, 0.5f);
        if (Count != null) Count.Color = Count.Color with { A = alpha };
        Transform.Position = m_Start + FlySpace.Offset(new Vector3(0, Easing.Evaluate(Ease.InOutSine, Share(t, 1 / 6f, 1.5f)), 0));
        return t >= TotalSeconds;
    }
}
