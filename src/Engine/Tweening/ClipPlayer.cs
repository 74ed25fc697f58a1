using Engine.UI;

namespace Engine.Tweening;

/// <summary>What a clip track animates on its target object.</summary>
public enum ClipProperty { LocalPosition, LocalScale, LocalEulerAngles, AnchoredPosition, Alpha, Color, Active, FillAmount }

/// <summary>A key of a track: a time, a value (as many channels as the property needs) and the easing into it.</summary>
public sealed record ClipKey(float Time, Vector4 Value, Ease Ease = Ease.Linear);

/// <summary>One animated property of one object, found by path from the player's object ("" is the object itself).</summary>
public sealed record ClipTrack(string Path, ClipProperty Property, IReadOnlyList<ClipKey> Keys);

/// <summary>A named moment of a clip that calls code (an animation event).</summary>
public sealed record ClipEvent(float Time, string Name, float Value = 0);

/// <summary>A timeline of keyed tracks and events, played by name.</summary>
public sealed record AnimationClip(string Name, float Length, IReadOnlyList<ClipTrack> Tracks, IReadOnlyList<ClipEvent> Events, bool Loop = false);

/// <summary>Plays a state when a bool parameter takes a value.</summary>
public sealed record ClipTransition(string Parameter, bool Value, string State);

/// <summary>
/// Plays named clips on an object as tween timelines, the stand-in for an animator: <see cref="Play"/> starts a
/// state from its beginning, events call the handlers registered by name, bool parameters can switch states,
/// and <see cref="Sample"/> applies a clip at a time without playing it.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    private readonly Dictionary<string, AnimationClip> clips = new();
    private readonly Dictionary<string, Action<float>> handlers = new();
    private readonly Dictionary<string, bool> bools = new();
    private Sequence? running;

    public List<ClipTransition> Transitions { get; } = new();

    /// <summary>Played when the component starts, if set.</summary>
    public string DefaultState { get; set; } = "";

    public bool Unscaled { get; set; }

    public string CurrentState { get; private set; } = "";
    public bool IsPlaying => running is { IsKilled: false, IsComplete: false };

    /// <summary>Every event, with its name and value, after its named handler ran.</summary>
    public event Action<string, float>? EventFired;

    public IReadOnlyDictionary<string, AnimationClip> Clips => clips;

    public void AddClip(AnimationClip clip) => clips[clip.Name] = clip;

    /// <summary>Binds an event name to code (no lookup by name of methods).</summary>
    public void On(string eventName, Action<float> handler) => handlers[eventName] = handler;

    public void On(string eventName, Action handler) => handlers[eventName] = _ => handler();

    protected internal override void Start()
    {
        if (DefaultState.Length > 0 && CurrentState.Length == 0) Play(DefaultState);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        foreach (var t in Transitions)
            if (t.Parameter == name && t.Value == value && t.State != CurrentState)
            {
                Play(t.State);
                return;
            }
    }

    public bool IsInState(string name) => CurrentState == name;

    public void Stop()
    {
        running?.Kill();
        running = null;
    }

    /// <summary>Starts a state from its beginning; an unknown state is logged and ignored.</summary>
    public bool Play(string state)
    {
        if (!clips.TryGetValue(state, out var clip))
        {
            EngineLog.Warning($"Clip player on '{Name}' has no state '{state}'.");
            return false;
        }
        Stop();
        CurrentState = state;
        var manager = TweenManager.For(Runtime);
        var seq = manager.Sequence();
        seq.SetUnscaled(Unscaled).SetTarget(this);
        foreach (var track in clip.Tracks)
        {
            var target = Resolve(track.Path);
            if (target == null) continue;
            if (track.Keys.Count == 0) continue;
            Apply(target, track.Property, track.Keys[0].Value);
            for (var i = 1; i < track.Keys.Count; i++)
            {
                var a = track.Keys[i - 1];
                var b = track.Keys[i];
                var prop = track.Property;
                var tw = new Tweener<Vector4>(() => a.Value, v => Apply(target, prop, v), b.Value, b.Time - a.Time,
                    static (x, y, t) => Vector4.Lerp(x, y, t)).From(a.Value);
                tw.SetEase(b.Ease == Ease.Unset ? Ease.Linear : b.Ease);
                seq.Insert(a.Time, tw);
            }
        }
        foreach (var ev in clip.Events)
        {
            var e = ev;
            seq.InsertCallback(e.Time, () => Fire(e));
        }
        if (clip.Length > seq.Duration) seq.AppendInterval(clip.Length - seq.Duration);
        if (clip.Loop) seq.SetLoops(-1);
        running = seq;
        return true;
    }

    /// <summary>Applies a clip at a time without playing it (and without events).</summary>
    public void Sample(string state, float time)
    {
        if (!clips.TryGetValue(state, out var clip)) return;
        foreach (var track in clip.Tracks)
        {
            var target = Resolve(track.Path);
            if (target == null || track.Keys.Count == 0) continue;
            Apply(target, track.Property, ValueAt(track.Keys, time));
        }
    }

    private static Vector4 ValueAt(IReadOnlyList<ClipKey> keys, float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var t = b.Time <= a.Time ? 1 : (time - a.Time) / (b.Time - a.Time);
            return Vector4.Lerp(a.Value, b.Value, Easing.Evaluate(b.Ease == Ease.Unset ? Ease.Linear : b.Ease, t));
        }
        return keys[^1].Value;
    }

    private void Fire(ClipEvent e)
    {
        if (handlers.TryGetValue(e.Name, out var h))
        {
            try { h(e.Value); }
            catch (Exception ex) { EngineLog.Exception(ex, $"Clip event '{e.Name}' on '{Name}' threw"); }
        }
        EventFired?.Invoke(e.Name, e.Value);
    }

    private GameObject? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return GameObject;
        var t = Transform.Find(path);
        if (t == null) EngineLog.Warning($"Clip player on '{Name}' has no child '{path}'.");
        return t?.GameObject;
    }

    private static void Apply(GameObject go, ClipProperty prop, Vector4 v)
    {
        var t = go.Transform;
        switch (prop)
        {
            case ClipProperty.LocalPosition: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case ClipProperty.LocalScale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case ClipProperty.LocalEulerAngles: t.LocalRotation = EulerMath.FromEulerDegrees(new Vector3(v.X, v.Y, v.Z)); break;
            case ClipProperty.AnchoredPosition when t is RectTransform rt: rt.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case ClipProperty.Alpha:
                var group = go.GetComponent<CanvasGroup>();
                if (group != null) group.Alpha = v.X;
                else if (go.GetComponent<Graphic>() is { } g) g.Color = g.Color with { A = v.X };
                break;
            case ClipProperty.Color when go.GetComponent<Graphic>() is { } cg: cg.Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case ClipProperty.Active: go.SetActive(v.X >= 0.5f); break;
            case ClipProperty.FillAmount when go.GetComponent<Image>() is { } img: img.FillAmount = v.X; break;
        }
    }
}
