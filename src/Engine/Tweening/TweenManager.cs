namespace Engine.Tweening;

/// <summary>
/// Plays the tweens of one runtime. Each frame it advances them by the scaled or the unscaled frame time,
/// in the update or the late-update pass. It lives on a runtime object, so nothing is shared between runtimes.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> tweens = new();
    private readonly List<Tween> walkCopy = new();
    private bool walking;
    private readonly EngineRuntime runtime;

    public TweenManager(EngineRuntime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>The easing of tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>New tweens run on unscaled time unless they say otherwise.</summary>
    public bool DefaultUnscaled { get; set; }

    public bool DefaultAutoKill { get; set; } = true;

    public int Count => tweens.Count;
    public IReadOnlyList<Tween> Active => tweens;

    /// <summary>The manager of a runtime, made (with its driver object) on first use.</summary>
    public static TweenManager For(EngineRuntime runtime)
    {
        var existing = runtime.Services.TryGet<TweenManager>();
        if (existing != null && existing.driver.IsAlive()) return existing;
        var manager = new TweenManager(runtime);
        var go = new GameObject(runtime, "Tweens");
        runtime.MarkSurvivesSceneLoad(go);
        manager.driver = go.AddComponent(new TweenDriver { Manager = manager });
        runtime.Services.Set(manager);
        return manager;
    }

    private TweenDriver? driver;

    /// <summary>Adds a tween made by hand (the factories below add theirs).</summary>
    public T Add<T>(T tween) where T : Tween
    {
        if (tween.Parent != null) throw new InvalidOperationException("A tween in a sequence is played by its sequence.");
        if (tween.Manager == this) return tween;
        tween.Manager = this;
        if (DefaultUnscaled) tween.SetUnscaled();
        if (!DefaultAutoKill) tween.SetAutoKill(false);
        tweens.Add(tween);
        return tween;
    }

    internal void Forget(Tween t) => tweens.Remove(t);

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => Add(new Tweener<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    public Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration)
        => Add(new Tweener<int>(getter, setter, end, duration, static (a, b, t) => (int)MathF.Round(a + (b - a) * t), static (a, b) => a + b));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => Add(new Tweener<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Add(new Tweener<Vector3>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => Add(new Tweener<Color>(getter, setter, end, duration, static (a, b, t) => Color.Lerp(a, b, t)));

    /// <summary>Rotation the shortest way (spherical interpolation).</summary>
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
        => Add(new Tweener<Quaternion>(getter, setter, end, duration, static (a, b, t) => Quaternion.Slerp(a, b, t)));

    /// <summary>A float from one value to another with no target (counters, custom motion).</summary>
    public Tweener<float> Float(float from, float to, float duration, Action<float> setter)
    {
        var v = from;
        return To(() => v, x => { v = x; setter(x); }, to, duration).From(from);
    }

    public Tweener<Vector3> Path(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration, PathType type = PathType.Linear)
    {
        var path = new TweenPath(waypoints, type);
        var tween = new Tweener<Vector3>(getter, setter, Vector3.Zero, duration, (a, _, t) => path.At(a, t));
        return Add(tween);
    }

    public Sequence Sequence() => Add(new Sequence());

    /// <summary>A pause that runs a callback at its end.</summary>
    public Sequence DelayedCall(float seconds, Action action, bool unscaled = true)
    {
        var s = Sequence();
        s.AppendInterval(seconds).AppendCallback(action);
        s.SetUnscaled(unscaled);
        return s;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in tweens.ToArray())
        {
            if (!Equals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in tweens.ToArray()) t.Kill(complete);
    }

    public bool IsTweening(object target) => tweens.Any(t => Equals(t.Target, target) && t.IsPlaying);

    /// <summary>Advances every tween of a pass by the runtime's frame time.</summary>
    public void Update(UpdateKind pass)
    {
        var time = runtime.Time;
        // Twice a frame: the tweens are walked in a copy kept between frames (a tween's callback may start or kill
        // others); a pass started from inside a callback walks a copy of its own.
        var walk = walking ? new List<Tween>(tweens) : walkCopy;
        if (!walking) walk.AddRange(tweens);
        var outer = walking;
        walking = true;
        try
        {
            foreach (var t in walk)
            {
                if (t.UpdateKind != pass || t.IsKilled) continue;
                t.Advance(t.IsUnscaled ? time.UnscaledDeltaTime : time.DeltaTime);
            }
        }
        finally
        {
            walking = outer;
            if (!outer) walkCopy.Clear();
        }
        tweens.RemoveAll(static t => t.IsKilled);
    }
}

/// <summary>The runtime object that advances the manager each frame.</summary>
public sealed class TweenDriver : Behaviour
{
    public override UpdatePhase Phase => UpdatePhase.Timers;

    public TweenManager? Manager { get; set; }

    protected internal override void Update() => Manager?.Update(UpdateKind.Normal);

    protected internal override void LateUpdate() => Manager?.Update(UpdateKind.Late);
}

public enum PathType { Linear, CatmullRom }

/// <summary>A path from the start point through waypoints, travelled at constant speed by arc length.</summary>
public sealed class TweenPath
{
    private readonly Vector3[] waypoints;
    private readonly PathType type;
    private Vector3[]? points;
    private float[]? lengths;
    private Vector3 builtFrom;

    public TweenPath(IReadOnlyList<Vector3> waypoints, PathType type)
    {
        if (waypoints.Count == 0) throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        this.waypoints = waypoints.ToArray();
        this.type = type;
    }

    public Vector3 At(Vector3 start, float t)
    {
        if (points == null || builtFrom != start) Build(start);
        var total = lengths![^1];
        if (total <= 0) return points![^1];
        var d = Math.Clamp(t, 0, 1) * total;
        var i = 1;
        while (i < lengths.Length - 1 && lengths[i] < d) i++;
        var seg = lengths[i] - lengths[i - 1];
        var u = seg <= 0 ? 0 : (d - lengths[i - 1]) / seg;
        return Vector3.Lerp(points![i - 1], points[i], u);
    }

    private void Build(Vector3 start)
    {
        builtFrom = start;
        var control = new List<Vector3> { start };
        control.AddRange(waypoints);
        if (type == PathType.Linear || control.Count < 3) points = control.ToArray();
        else
        {
            // Sampled Catmull-Rom through every control point.
            var list = new List<Vector3>();
            const int steps = 16;
            for (var s = 0; s < control.Count - 1; s++)
            {
                var p0 = control[Math.Max(0, s - 1)];
                var p1 = control[s];
                var p2 = control[s + 1];
                var p3 = control[Math.Min(control.Count - 1, s + 2)];
                for (var k = 0; k < steps; k++) list.Add(CatmullRom(p0, p1, p2, p3, k / (float)steps));
            }
            list.Add(control[^1]);
            points = list.ToArray();
        }
        lengths = new float[points.Length];
        for (var i = 1; i < points.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
    }
}
