using Engine.Scene;

namespace FrameworkRuntime;

/// <summary>Base of every framework scene component: registers itself with <see cref="GameEntry"/> when it wakes.</summary>
public abstract class FrameworkComponent : Behaviour
{
    protected override void Awake()
    {
        // The framework's registries belong to the runtime this component lives in.
        if (EngineRuntime.Current != Runtime) Runtime.MakeCurrent();
        GameEntry.RegisterComponent(this);
    }
}
