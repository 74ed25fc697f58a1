namespace Engine.Timing;

/// <summary>
/// Per-frame time as the game reads it. Scaled values stop at time scale 0; unscaled ones never do.
/// Values are constant within a frame.
/// </summary>
public sealed class GameTime
{
    private readonly IMonotonicClock clock;
    private readonly double startSeconds;
    private double lastFrameSeconds;
    private float timeScale = 1f;

    public GameTime(IMonotonicClock clock)
    {
        this.clock = clock;
        startSeconds = clock.Seconds;
        lastFrameSeconds = startSeconds;
    }

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of this frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled time at the start of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled time at the start of this frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the program started, read live from the clock.</summary>
    public double RealtimeSinceStartup => clock.Seconds - startSeconds;

    /// <summary>Frames begun so far (the first frame is frame 1).</summary>
    public int FrameCount { get; private set; }

    /// <summary>The fixed physics step.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>The longest frame the simulation accepts; a stall is not replayed as a burst of steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True while fixed steps run (FixedUpdate reads the fixed step as its delta).</summary>
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            timeScale = value;
        }
    }

    /// <summary>Reads the clock and starts a new frame.</summary>
    internal void BeginFrame()
    {
        var now = clock.Seconds;
        var raw = Math.Max(0, now - lastFrameSeconds);
        lastFrameSeconds = now;
        UnscaledDeltaTime = (float)Math.Min(raw, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
        FrameCount++;
    }
}
