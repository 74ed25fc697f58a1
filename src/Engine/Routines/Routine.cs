using System.Collections;

namespace Engine.Routines;

/// <summary>Waits a number of seconds on the scaled clock (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of seconds on the unscaled clock.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame was drawn, before deferred destroys.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes at the first frame the condition is true.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes at the first frame the condition is false.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running resumable routine. Yield null for the next frame, a wait object, another routine or an enumerator.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double WakeAt;
    internal bool AtEndOfFrame;
    internal int ResumeFrame;

    internal Routine(Scene.Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Scene.Behaviour? Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}
