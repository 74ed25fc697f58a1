using Engine.Scene;

namespace Game.Desktop;

/// <summary>A small scene shown until the start-up chain exists.</summary>
public static class DemoScene
{
    public static void Build(EngineRuntime runtime)
    {
        _ = new GameObject(runtime, "Ground");
    }
}
