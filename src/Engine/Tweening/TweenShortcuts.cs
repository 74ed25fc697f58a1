/*
 * Builds ready-made tweens for transforms and UI components and adds fluent settings for them. A
 * shortcut fetches the manager of the component's runtime, hands it a getter and a setter over one
 * property, and tags the resulting tween with that component. The manager already holds the tween
 * when the shortcut returns, and its frame passes advance it from then on. The tag is what killing
 * by component compares, so killing a Transform's tweens leaves those of a Graphic on the same
 * object running. No state is kept here.
 */
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of the usual properties, targeted at their component so killing by target works.</summary>
public static class TweenShortcuts
{
    /// <summary>
    /// Creates the manager and its driver object when the runtime has none yet; KillTweens looks it
    /// up without creating one, so killing with no manager returns 0.
    /// </summary>
    private static TweenManager M(Component c) => TweenManager.For(c.Runtime);

    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 end, float duration)
        => M(t).To(() => t.Position, v => t.Position = v, end, duration).WithTarget(t);

    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration)
        => M(t).To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).WithTarget(t);

    /// <summary>
    /// The setter rereads the whole position and replaces only X, so Y and Z written by other code
    /// or another tween in the meantime survive.
    /// </summary>
    public static Tweener<float> TweenLocalPositionX(this Transform t, float end, float duration)
        => M(t).To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, end, duration).WithTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration)
        => M(t).To(() => t.LocalScale, v => t.LocalScale = v, end, duration).WithTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>Local rotation to Euler degrees, the shortest way.</summary>
    public static Tweener<Quaternion> TweenLocalRotation(this Transform t, Vector3 endEulerDegrees, float duration)
        => M(t).To(() => t.LocalRotation, v => t.LocalRotation = v, EulerMath.FromEulerDegrees(endEulerDegrees), duration).WithTarget(t);

    /// <summary>
    /// The end becomes a quaternion and is slerped, so going from 0 to 270 degrees about one axis
    /// turns 90 degrees backwards. TweenSpinZ handles longer turns.
    /// </summary>
    public static Tweener<Quaternion> TweenRotation(this Transform t, Vector3 endEulerDegrees, float duration)
        => M(t).To(() => t.Rotation, v => t.Rotation = v, EulerMath.FromEulerDegrees(endEulerDegrees), duration).WithTarget(t);

    /// <summary>Spins about z by degrees (more than a turn allowed), e.g. a wheel or a dial.</summary>
    public static Tweener<float> TweenSpinZ(this Transform t, float degrees, float duration)
    {
        // Read once at the call, not when motion begins: rotation changes made during a delay are
        // overwritten by the first write.
        var baseRot = t.LocalRotation;
        // Tweening a plain angle keeps whole turns that a slerp would lose: 720 passes through 360
        // and spins twice. Each write starts again from baseRot, so rounding errors don't build
        // up.
        return M(t).Float(0, degrees, duration,
            a => t.LocalRotation = baseRot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathF.PI / 180f)).WithTarget(t);
    }

    /// <summary>
    /// Waypoints are world positions, copied at the call, so later edits to the list have no
    /// effect. An empty list throws ArgumentException before any tween is added.
    /// </summary>
    public static Tweener<Vector3> TweenPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathType type = PathType.Linear)
        => M(t).Path(() => t.Position, v => t.Position = v, waypoints, duration, type).WithTarget(t);

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform t, Vector2 end, float duration)
        => M(t).To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration).WithTarget(t);

    public static Tweener<Vector3> TweenAnchoredPosition3D(this RectTransform t, Vector3 end, float duration)
        => M(t).To(() => t.AnchoredPosition3D, v => t.AnchoredPosition3D = v, end, duration).WithTarget(t);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform t, Vector2 end, float duration)
        => M(t).To(() => t.SizeDelta, v => t.SizeDelta = v, end, duration).WithTarget(t);

    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration)
        => M(g).To(() => g.Color, v => g.Color = v, end, duration).WithTarget(g);

    /// <summary>Alpha of an image or a label.</summary>
    public static Tweener<float> TweenAlpha(this Graphic g, float end, float duration)
        => M(g).To(() => g.Color.A, v => g.Color = g.Color with { A = v }, end, duration).WithTarget(g);

    public static Tweener<float> TweenFillAmount(this Image i, float end, float duration)
        => M(i).To(() => i.FillAmount, v => i.FillAmount = v, end, duration).WithTarget(i);

    /// <summary>
    /// The Alpha setter clamps to 0..1, so an ease that overshoots stays flat at the limit.
    /// </summary>
    public static Tweener<float> TweenAlpha(this CanvasGroup g, float end, float duration)
        => M(g).To(() => g.Alpha, v => g.Alpha = v, end, duration).WithTarget(g);

    public static Tweener<float> TweenValue(this Slider s, float end, float duration)
        => M(s).To(() => s.Value, v => s.Value = v, end, duration).WithTarget(s);

    public static Tweener<Vector2> TweenNormalizedPosition(this ScrollRect s, Vector2 end, float duration)
        => M(s).To(() => s.NormalizedPosition, v => s.NormalizedPosition = v, end, duration).WithTarget(s);

    /// <summary>Kills the tweens that target this component.</summary>
    public static int KillTweens(this Component c, bool complete = false)
        => c.Runtime.Services.TryGet<TweenManager>()?.Kill(c, complete) ?? 0;
}

/// <summary>Configuration that keeps the tween's own type (for chains that go on to From or Append).</summary>
public static class TweenChains
{
    public static T WithTarget<T>(this T t, object? target) where T : Tween { t.SetTarget(target); return t; }
    public static T WithEase<T>(this T t, Ease ease) where T : Tween { t.SetEase(ease); return t; }
    public static T WithEase<T>(this T t, AnimationCurve curve) where T : Tween { t.SetEase(curve); return t; }
    public static T WithDelay<T>(this T t, float seconds) where T : Tween { t.SetDelay(seconds); return t; }
    public static T WithLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween { t.SetLoops(loops, type); return t; }
    /// <summary>
    /// Called after the manager has added the tween, this overrides DefaultUnscaled; on a tween not
    /// yet added, a true DefaultUnscaled overrides it in turn.
    /// </summary>
    public static T Unscaled<T>(this T t, bool unscaled = true) where T : Tween { t.SetUnscaled(unscaled); return t; }
    public static T WhenComplete<T>(this T t, Action action) where T : Tween { t.OnComplete(action); return t; }
}
