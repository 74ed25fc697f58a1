namespace Engine.Tweening;

/// <summary>
/// One tween made once and restarted with new ends, for a motion that repeats (a bar's slide each second, a ring's
/// fill each swallow) without a new tween and closures each time. It is made again when it was killed or when the
/// tween manager it runs on is another (a new runtime).
/// </summary>
public sealed class KeptTween(Func<TweenManager, Tween> make)
{
    private TweenManager? m_Tweens;
    private Tween? m_Tween;

    /// <summary>True while the tween is on its way to its end.</summary>
    public bool IsRunning => m_Tween is { IsKilled: false, IsComplete: false };

    public void Restart(TweenManager tweens)
    {
        if (m_Tween is not { IsKilled: false } || m_Tweens != tweens)
        {
            m_Tween?.Kill();
            m_Tweens = tweens;
            m_Tween = make(tweens);
        }
        m_Tween.Restart();
    }

    public void Pause() => m_Tween?.Pause();

    public void Kill() => m_Tween?.Kill();
}
