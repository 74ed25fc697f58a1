namespace Framework.Resource;

/// <summary>
/// The attempts of one transfer: after a failure the next attempt waits, each wait twice the one before, until the
/// retries are used up. Waits run on the real time the module update is given.
/// </summary>
internal sealed class RetryBackoff
{
    private float m_WaitLeft = -1f;

    public RetryBackoff(int retryCount, float firstDelaySeconds)
    {
        RetryCount = Math.Max(0, retryCount);
        FirstDelaySeconds = Math.Max(0f, firstDelaySeconds);
    }

    public int RetryCount { get; }
    public float FirstDelaySeconds { get; }

    /// <summary>Failed attempts since the last <see cref="Reset"/>.</summary>
    public int Failures { get; private set; }

    /// <summary>Every retry failed too: only a fresh request starts again.</summary>
    public bool Exhausted => Failures > RetryCount;

    /// <summary>True while a retry waits for its time.</summary>
    public bool Waiting => m_WaitLeft >= 0f;

    /// <summary>Counts a failed attempt; answers the wait before the next one, or null when none is left.</summary>
    public float? Fail()
    {
        Failures++;
        if (Exhausted)
        {
            m_WaitLeft = -1f;
            return null;
        }
        m_WaitLeft = FirstDelaySeconds * MathF.Pow(2f, Failures - 1);
        return m_WaitLeft;
    }

    /// <summary>Advances a waiting retry; true once, when its wait is over and the attempt is due.</summary>
    public bool Tick(float realElapseSeconds)
    {
        if (m_WaitLeft < 0f) return false;
        m_WaitLeft -= realElapseSeconds;
        if (m_WaitLeft > 0f) return false;
        m_WaitLeft = -1f;
        return true;
    }

    public void Reset()
    {
        Failures = 0;
        m_WaitLeft = -1f;
    }
}
