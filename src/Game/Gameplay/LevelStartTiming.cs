using System.Diagnostics;
using System.Globalization;
using FrameworkRuntime;

namespace Game.Gameplay;

/// <summary>
/// How long a level's entry keeps the main thread: from the entry behind the curtain to the level built, and to
/// the next frame's input, which comes after the level was first drawn. The first entry of a run pays what no
/// earlier level paid (code, meshes, shaders), so the line says which it was: what the level benchmark reads.
/// </summary>
internal sealed class LevelStartTiming
{
    private readonly Stopwatch m_Watch = new();
    private double m_BuildMs = -1;
    private int m_Entries;

    public void EntryBegins()
    {
        m_Entries++;
        m_BuildMs = -1;
        m_Watch.Restart();
    }

    public void Built() => m_BuildMs = m_Watch.Elapsed.TotalMilliseconds;

    public void EntryFailed() => m_Watch.Reset();

    /// <summary>Called at the start of every frame's input; logs once after an entry.</summary>
    public void NextFrame(int level)
    {
        if (!m_Watch.IsRunning || m_BuildMs < 0) return;
        var total = m_Watch.Elapsed.TotalMilliseconds;
        m_Watch.Reset();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Level {level} entered in {total:F0} ms (built in {m_BuildMs:F0} ms, then its first frame drawn; {(m_Entries == 1 ? "the first level entry of this run" : "entry " + m_Entries.ToString(CultureInfo.InvariantCulture) + " of this run")})."));
    }
}
