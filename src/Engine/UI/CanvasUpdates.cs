namespace Engine.UI;

public enum CanvasUpdate { PreLayout = 0, Layout = 1, PostLayout = 2 }

/// <summary>Something that rebuilds itself around the layout pass (a virtualised list placing its rows, say).</summary>
public interface ICanvasElement
{
    void Rebuild(CanvasUpdate stage);

    /// <summary>False once the element is gone; it is then dropped without a call.</summary>
    bool IsAlive { get; }
}

/// <summary>
/// One-shot rebuild requests for the next layout pass: each registered element is called before and after the
/// layout of that pass, then forgotten until it registers again.
/// </summary>
public sealed class CanvasUpdateRegistry
{
    private readonly List<ICanvasElement> pending = new();

    public bool IsRebuilding { get; private set; }

    public void RegisterForRebuild(ICanvasElement element)
    {
        if (!pending.Contains(element)) pending.Add(element);
    }

    public void Unregister(ICanvasElement element) => pending.Remove(element);

    public bool IsRegistered(ICanvasElement element) => pending.Contains(element);

    /// <summary>Takes the current requests; requests made while they run wait for the next pass.</summary>
    internal ICanvasElement[] Take()
    {
        var batch = pending.ToArray();
        pending.Clear();
        return batch;
    }

    internal void Run(ICanvasElement[] batch, CanvasUpdate stage)
    {
        IsRebuilding = true;
        try
        {
            foreach (var e in batch)
            {
                if (!e.IsAlive) continue;
                try { e.Rebuild(stage); }
                catch (Exception ex) { Diagnostics.EngineLog.Exception(ex, $"Canvas rebuild ({stage}) of {e} threw"); }
            }
        }
        finally
        {
            IsRebuilding = false;
        }
    }
}
