namespace Framework.Debugger;

/// <summary>
/// Frames over real time, measured across an interval: every frame is counted, and when the interval's time is
/// used up the rate is taken and the count starts again. The first frame already yields a rate.
/// </summary>
public sealed class FpsCounter
{
    private readonly float m_Interval;
    private int m_Frames;
    private float m_Accumulator;
    private float m_TimeLeft;

    public FpsCounter(float interval) => m_Interval = interval;

    public float CurrentFps { get; private set; }

    /// <summary>Counts one frame of <paramref name="realDelta"/> seconds; true when a new rate was taken.</summary>
    public bool Update(float realDelta)
    {
        m_Frames++;
        m_Accumulator += realDelta;
        m_TimeLeft -= realDelta;
        if (m_TimeLeft > 0f) return false;
        CurrentFps = m_Accumulator > 0f ? m_Frames / m_Accumulator : 0f;
        m_Frames = 0;
        m_Accumulator = 0f;
        m_TimeLeft += m_Interval;
        return true;
    }
}
