using Framework.Animation;

namespace FrameworkRuntime;

/// <summary>
/// Base of every named screen animation: waits out its delay, starts (start callback, shown, <see cref="PlayAnimation"/>)
/// and reports its end with <see cref="OnComplete"/>, after which the animation module recycles it.
/// </summary>
public abstract class AnimationBase : Behaviour, IAnimation
{
    private bool m_IsPlaying;
    private float m_Delay;
    private object? m_UserData;
    private bool m_IsIgnoreTimeScale;
    private Action? m_OnAnimStart;
    private bool? m_TemplateIgnoreTimeScale;

    public int SerialId { get; private set; }
    public object Handle => GameObject;
    public bool IsPlaying => m_IsPlaying;

    /// <summary>Count the delay in real time (a template setting).</summary>
    public bool IsIgnoreTimeScale { get => m_IsIgnoreTimeScale; set => m_IsIgnoreTimeScale = value; }

    public virtual void Init(int serialId, float delay, Action? onAnimStart, object? userData)
    {
        // The template's own choice survives every reuse, not only the first run.
        m_TemplateIgnoreTimeScale ??= m_IsIgnoreTimeScale;
        SerialId = serialId;
        m_Delay = delay;
        m_OnAnimStart = onAnimStart;
        m_UserData = userData;
        if (m_Delay <= 0f) StartAnimation();
    }

    public virtual void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (m_Delay > 0f) m_Delay -= m_IsIgnoreTimeScale ? realElapseSeconds : elapseSeconds;
        if (m_Delay <= 0f && !m_IsPlaying) StartAnimation();
    }

    public virtual void OnRecycle()
    {
        Clean();
        if (m_UserData is IReference reference) ReferencePool.Release(reference);
        m_UserData = null;
        m_OnAnimStart = null;
    }

    /// <summary>Stops and hides the animation.</summary>
    public virtual void Clean()
    {
        m_Delay = 0f;
        m_IsIgnoreTimeScale = m_TemplateIgnoreTimeScale ?? false;
        m_IsPlaying = false;
        GameObject.SetActive(false);
    }

    /// <summary>Starts the visuals; the object is already active.</summary>
    protected abstract void PlayAnimation(object? userData);

    /// <summary>Called by the animation when it has finished, with the user data it reports.</summary>
    protected void OnComplete(object? userData)
    {
        var serialId = SerialId;
        Clean();
        var eventComponent = GameEntry.GetComponent<EventComponent>();
        if (eventComponent == null)
        {
            Log.Fatal("cannot find event component.");
            return;
        }
        eventComponent.Fire(this, AnimationCompleteEventArgs.Create(serialId, userData));
        eventComponent.Fire(this, SingleAnimationCompletedEvent.Create(SingleAnimationCompletedEvent.IdOf(GetType()), userData));
    }

    private void StartAnimation()
    {
        try
        {
            m_OnAnimStart?.Invoke();
        }
        catch (Exception e)
        {
            Log.Warning("Animation start callback failed: {0}", e.Message);
        }
        m_IsPlaying = true;
        GameObject.SetActive(true);
        PlayAnimation(m_UserData);
    }
}

/// <summary>
/// Ready-made user data of the simple fly animations (pooled; the animation returns it on recycle). An animation
/// that needs more derives its info from this one and clears its own values after these.
/// </summary>
public class DefaultAnimInfo : IReference
{
    public Vector3 StartPos { get; set; }
    public Vector3 EndPos { get; set; }
    public object? UserData { get; set; }
    public Action? CompleteAction { get; set; }

    public static DefaultAnimInfo Create(Vector3 start, Vector3 end, object? userData, Action? completeAction)
    {
        var info = ReferencePool.Acquire<DefaultAnimInfo>();
        info.StartPos = start;
        info.EndPos = end;
        info.UserData = userData;
        info.CompleteAction = completeAction;
        return info;
    }

    public virtual void Clear()
    {
        StartPos = Vector3.Zero;
        EndPos = Vector3.Zero;
        UserData = null;
        CompleteAction = null;
    }
}

/// <summary>An animation finished (its serial id and the data it reported).</summary>
public sealed partial class AnimationCompleteEventArgs : Framework.Event.GameEventArgs
{
    public static partial AnimationCompleteEventArgs Create(int serialId, object? userData);
}

/// <summary>An animation of one kind finished: the event id is that of the animation's class.</summary>
public sealed partial class SingleAnimationCompletedEvent : Framework.Event.GameEventArgs
{
    private int m_EventId;

    public override int Id => m_EventId;

    /// <summary>The id a listener subscribes to for one animation class.</summary>
    public static int IdOf(Type animationType) => EventIds.Of(animationType);

    public static int IdOf<T>() where T : AnimationBase => IdOf(typeof(T));

    public static partial SingleAnimationCompletedEvent Create(int eventId, object? userData);
}

/// <summary>An animation could not be created (missing or broken template); the request plays nothing.</summary>
public sealed partial class CreateAnimationFailureEventArgs : Framework.Event.GameEventArgs
{
    public static partial CreateAnimationFailureEventArgs Create(Framework.Animation.CreateAnimationFailureEventArgs e);
}
