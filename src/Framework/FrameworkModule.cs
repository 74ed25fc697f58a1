namespace Framework;

/// <summary>A framework manager: created on first request, updated once per frame by priority, shut down in reverse.</summary>
public abstract class FrameworkModule
{
    /// <summary>Higher runs earlier in the frame.</summary>
    internal virtual int Priority => ModulePriorities.Default;

    internal abstract void Update(float elapseSeconds, float realElapseSeconds);

    internal abstract void Shutdown();
}
