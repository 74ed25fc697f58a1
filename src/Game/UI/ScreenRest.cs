namespace Game.UI;

/// <summary>
/// Whether the screen has come to rest, for a scripted run that waits before it reads or pictures it: no form is
/// loading, no loading curtain is up and no tween of a fixed length advances. A tween on game time stands still
/// while the game's time is stopped (a popup over a paused level): it is part of the resting picture until the
/// level resumes, not a movement to wait for.
/// </summary>
public static class ScreenRest
{
    /// <summary>Null when the screen rests; else what keeps it moving: a loading form, or the first few tweens by the object each moves.</summary>
    public static string? WhatMoves(EngineRuntime runtime)
    {
        if (GameCenter.UI is { } ui && (ui.IsLoadingAnyUIForm || UIExtension.HasUIForm(ui, EnumUIForm.LoadingView))) return "a form is loading";
        if (runtime.Services.TryGet<TweenManager>() is not { } tweens) return null;
        var timeRuns = runtime.Time.TimeScale > 0;
        List<Tween>? moving = null;
        foreach (var t in tweens.Active)
            if (t is { IsKilled: false, IsPlaying: true, IsComplete: false, Loops: >= 0 } && (t.IsUnscaled || timeRuns) && t.TimeScale > 0)
                (moving ??= new List<Tween>()).Add(t);
        if (moving == null) return null;
        var named = moving.Take(3).Select(t => string.Create(CultureInfo.InvariantCulture,
            $"{TargetOf(t)} {t.Elapsed:F1}/{t.FullDuration:F1} s{(t.IsUnscaled ? "" : " scaled")}"));
        return string.Join(", ", named) + (moving.Count > 3 ? $" and {moving.Count - 3} more" : "");
    }

    private static string TargetOf(Tween t) => t switch
    {
        { Target: Component c } => PathOf(c.Transform),
        { Target: GameObject g } => PathOf(g.Transform),
        { Target: { } other } => other.GetType().Name,
        Sequence s => s.Items.Select(i => TargetOf(i.Tween)).FirstOrDefault(n => !n.StartsWith("a ", StringComparison.Ordinal)) is { } inner
            ? "sequence of " + inner : "a sequence",
        _ => "a tween",
    };

    // The last few names of the object's path: enough to tell which screen's piece it is.
    private static string PathOf(Transform? t)
    {
        var names = new List<string>();
        for (; t != null && names.Count < 4; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join("/", names);
    }
}
