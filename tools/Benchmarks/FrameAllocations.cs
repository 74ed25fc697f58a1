using System.Globalization;

namespace Benchmarks;

/// <summary>
/// The main thread's bytes allocated in each measured frame. The aim is about the steady frame: a frame that takes
/// a buffer of <see cref="OneOffBytes"/> or more at once (a texture or a table loaded on first sight) is counted
/// apart, and the figure says how many such frames there were and what all frames together came to.
/// </summary>
public sealed class FrameAllocations
{
    public const long OneOffBytes = 64 * 1024;

    private long m_SteadyBytes;
    private long m_OneOffBytes;
    private int m_SteadyFrames;
    private int m_OneOffFrames;
    private int m_AllocatingFrames;
    private long m_Largest;

    public void Add(long bytes)
    {
        if (bytes > 0) m_AllocatingFrames++;
        m_Largest = Math.Max(m_Largest, bytes);
        if (bytes >= OneOffBytes)
        {
            m_OneOffFrames++;
            m_OneOffBytes += bytes;
            return;
        }
        m_SteadyFrames++;
        m_SteadyBytes += bytes;
    }

    public int Frames => m_SteadyFrames + m_OneOffFrames;

    /// <summary>Mean bytes of the frames below <see cref="OneOffBytes"/>.</summary>
    public double SteadyBytesPerFrame => m_SteadyBytes / (double)Math.Max(1, m_SteadyFrames);

    /// <summary>Mean bytes of every measured frame.</summary>
    public double BytesPerFrame => (m_SteadyBytes + m_OneOffBytes) / (double)Math.Max(1, Frames);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{SteadyBytesPerFrame:F0} bytes allocated per steady frame (aim: 0; {m_AllocatingFrames} of {Frames} frames allocated, {m_OneOffFrames} of them a one-off buffer of {OneOffBytes / 1024} KiB or more; all frames {BytesPerFrame:F0} bytes per frame, the largest {m_Largest} bytes)");
}
