namespace Engine.Scene;

/// <summary>Base of scene objects and components: an instance id and a destroyed state.</summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    public int InstanceId { get; }

    /// <summary>True once the object was destroyed (at the end of the frame its destroy was asked in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when a destroy was asked and will happen at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case GameObject go: go.Runtime.RequestDestroy(go); break;
            case Component c when c is not Transform: c.GameObject.Runtime.RequestDestroy(c); break;
            case Transform: throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        }
    }

    /// <summary>Destroys the object at once; for tools and tear-down, not for the frame loop.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case GameObject go: go.Runtime.DestroyNow(go); break;
            case Component c when c is not Transform: c.GameObject.Runtime.DestroyNow(c); break;
        }
    }
}

public static class EngineObjectExtensions
{
    /// <summary>The engine's null test: a destroyed object counts as absent.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is { IsDestroyed: false };
}
