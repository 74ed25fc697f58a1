using Engine.Templates;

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

/// <summary>
/// Shows short toasts through the animation module, on a layer drawn above every UI group. Toasts never stack: one
/// asked for while another shows waits for it to end (a few at most, the same text once), and a toast that never
/// reports its end holds the next one back for <see cref="BusySeconds"/> at most.
/// </summary>
public static class TipController
{
    public const float BusySeconds = 3f;
    public const int MaxWaiting = 4;

    private sealed class TipQueue
    {
        public int Current;
        public double StartedAt;
        public readonly Queue<(string Animation, TipConfig Config)> Waiting = new();
        public EventHandler<Framework.Event.GameEventArgs>? OnEnd;
        public EventComponent? SubscribedTo;
    }

    public const int TipLayer = Animation.AnimationExtension.TipLayer;
    public const string TipAnimationName = "TipAnimation";
    public const string PurchaseFailedTipAnimationName = "PurchaseFailedTipAnimation";

    /// <summary>The toast's serial id, or 0 when no animation component is running.</summary>
    public static int ShowTip(long duration, string text, TipType type = TipType.Fail)
        => Play(TipAnimationName, new TipConfig { duration = duration, tip = text ?? string.Empty, type = type });

    public static int ShowPurchaseFailedTip(long duration, string text)
        => Play(PurchaseFailedTipAnimationName, new TipConfig { duration = duration, tip = text ?? string.Empty, type = TipType.Fail });

    /// <summary>The toast's serial id; 0 when it waits for the toast on screen, or when no animation component runs.</summary>
    private static int Play(string animationName, TipConfig config)
    {
        var anim = GameCenter.Anim;
        if (anim == null)
        {
            Log.Warning("No animation component; tip '{0}' is not shown.", config.tip);
            return 0;
        }
        var queue = Framework.RuntimeScoped<TipQueue>.Current;
        Subscribe(queue);
        if (IsBusy(anim, queue))
        {
            if (queue.Waiting.Count < MaxWaiting && !queue.Waiting.Any(w => w.Config.tip == config.tip)) queue.Waiting.Enqueue((animationName, config));
            return 0;
        }
        return Start(anim, queue, animationName, config);
    }

    private static int Start(AnimationComponent anim, TipQueue queue, string animationName, TipConfig config)
    {
        queue.Current = animationName == PurchaseFailedTipAnimationName
            ? Animation.AnimationExtension.PlayPurchaseFailedTipAnimation(anim, config)
            : Animation.AnimationExtension.PlayTipAnimation(anim, config);
        queue.StartedAt = anim.Runtime.Time.RealtimeSinceStartup;
        return queue.Current;
    }

    private static bool IsBusy(AnimationComponent anim, TipQueue queue) =>
        queue.Current != 0 && anim.HasAnimation(queue.Current) && anim.Runtime.Time.RealtimeSinceStartup - queue.StartedAt < BusySeconds;

    private static void Subscribe(TipQueue queue)
    {
        var events = GameCenter.Event;
        if (events == null || ReferenceEquals(queue.SubscribedTo, events)) return;
        queue.OnEnd ??= (_, e) => OnAnimationEnd(queue, e);
        events.Subscribe(AnimationCompleteEventArgs.EventId, queue.OnEnd);
        queue.SubscribedTo = events;
    }

    private static void OnAnimationEnd(TipQueue queue, Framework.Event.GameEventArgs e)
    {
        if (e is not AnimationCompleteEventArgs done || done.SerialId != queue.Current) return;
        queue.Current = 0;
        if (queue.Waiting.Count == 0 || GameCenter.Anim is not { } anim) return;
        var (name, config) = queue.Waiting.Dequeue();
        Start(anim, queue, name, config);
    }
}
