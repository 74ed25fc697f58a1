using Engine.Scene;

namespace FrameworkRuntime;

/// <summary>Base of every framework scene component: registers itself with <see cref="GameEntry"/> when it wakes.</summary>
public abstract class FrameworkComponent : Behaviour
{
    // The base component drives the modules (event dispatch first) inside this phase, before the game's own code.
    public override UpdatePhase Phase => UpdatePhase.Framework;

    protected override void Awake()
    {
        // The framework's registries belong to the runtime this component lives in.
        if (EngineRuntime.Current != Runtime) Runtime.MakeCurrent();
        GameEntry.RegisterComponent(this);
    }
}
