/*
 * Turns a share of elapsed time into a share of progress, either through a named formula or
 * through a curve of keys. Tween.EasedShare clamps its time to [0, 1], then asks the tween's
 * AnimationCurve if one is set and otherwise calls Easing.Evaluate; ClipPlayer calls
 * Easing.Evaluate directly between two keys. The formulas hold no state, while a curve sorts its
 * keys once when built and its evaluation depends on that order.
 */
namespace Engine.Tweening;

/// <summary>
/// Unset must stay 0 because a tween's Ease starts at the enum's default value. Tweens resolve it
/// to the manager's default or OutQuad, clips to Linear. The names double as the text TryParse
/// accepts, so renaming one changes which strings are understood.
/// </summary>
public enum Ease
{
    /// <summary>Use the manager's default easing.</summary>
    Unset = 0,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The standard easing functions over t in [0, 1]; every one maps 0 to 0 and 1 to 1.</summary>
public static class Easing
{
    public const float BackOvershoot = 1.70158f;

    /// <summary>
    /// Only the Back cases read overshoot. Back and Elastic results leave [0, 1] on the way, so
    /// callers must accept shares below 0 and above 1.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = BackOvershoot)
    {
        // These two returns pin the ends exactly: the InExpo formula alone would give 2^-10, about
        // 0.001, at 0. They also keep the Circ square roots away from negative input.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        const float pi = MathF.PI;
        switch (ease)
        {
            case Ease.Unset:
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * pi / 2);
            case Ease.OutSine: return MathF.Sin(t * pi / 2);
            case Ease.InOutSine: return -(MathF.Cos(pi * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // The InOut cases join two halves at 0.5: here 0.25 gives 0.125 and 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * MathF.Pow(t, 4) : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.InQuint: return MathF.Pow(t, 5);
            case Ease.OutQuint: return 1 - MathF.Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16 * MathF.Pow(t, 5) : 1 - MathF.Pow(-2 * t + 2, 5) / 2;
            case Ease.InExpo: return MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc:
                return t < 0.5f ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2;
            case Ease.InBack: return (overshoot + 1) * t * t * t - overshoot * t * t;
            case Ease.OutBack:
            {
                // u runs from -1 to 0, so the curve passes 1 and settles back: with the default
                // overshoot, t = 0.5 gives about 1.088.
                var u = t - 1;
                return 1 + (overshoot + 1) * u * u * u + overshoot * u * u;
            }
            case Ease.InOutBack:
            {
                var c = overshoot * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((c + 1) * 2 * t - c) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c + 1) * (t * 2 - 2) + c) + 2) / 2;
            }
            case Ease.InElastic:
                return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * pi / 3));
            case Ease.OutElastic:
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * pi / 3)) + 1;
            case Ease.InOutElastic:
            {
                const float c = 2 * pi / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * c)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * c) / 2 + 1;
            }
            // The in-bounce is the out-bounce mirrored in both time and value.
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas with floors at 0, 0.75, 0.9375 and 0.984375. Since n equals d squared, each
    /// piece meets the next at exactly 1; changing one constant alone opens a jump. For example,
    /// 0.5 falls in the second piece and gives 0.765625.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>Reads an easing by its name ("OutQuad", "linear"); unknown names give false.</summary>
    public static bool TryParse(string? name, out Ease ease) => Enum.TryParse(name, ignoreCase: true, out ease) && Enum.IsDefined(ease);
}

/// <summary>
/// Tangents are slopes in value per unit of time; an infinite one makes the segment a step.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>A curve as data: keys with tangents, evaluated by cubic Hermite segments; flat outside the keys.</summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> keys;

    public AnimationCurve(IEnumerable<Keyframe> keys)
    {
        // The sort is stable, so keys with equal times keep their given order and form a jump: the
        // first ends the segment before it, the last starts the one after.
        this.keys = keys.OrderBy(k => k.Time).ToList();
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    public static AnimationCurve Linear(float t0 = 0, float v0 = 0, float t1 = 1, float v1 = 1)
    {
        // Equal tangents at this slope reduce the cubic to a straight line; equal times take slope
        // 0 to avoid dividing by zero.
        var slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new[] { new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope) });
    }

    public static AnimationCurve EaseInOut(float t0 = 0, float v0 = 0, float t1 = 1, float v1 = 1)
        => new(new[] { new Keyframe(t0, v0), new Keyframe(t1, v1) });

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 0;
        if (keys.Count == 1 || t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;
        // The scan cannot run past the end, because t is already known to be below the last key's
        // time.
        var i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        var s = (t - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        // A step holds the earlier value; blending with an infinite tangent would give infinity or
        // NaN.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        // Multiplying by dt converts slopes per unit of time into slopes over s, so segment length
        // does not distort them.
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
