
namespace Framework.Event;

/// <summary>How a module raises its own events to the component that fronts it.</summary>
internal static class ModuleEvents
{
    /// <summary>Runs every handler even when one throws (a listener's fault must not break the module's work), then pools the event.</summary>
    public static void Raise<T>(object sender, EventHandler<T>? handlers, T e) where T : FrameworkEventArgs
    {
        try
        {
            if (handlers == null) return;
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((EventHandler<T>)handler)(sender, e);
                }
                catch (Exception exception)
                {
                    FrameworkLog.Exception(exception, Utility.Text.Format("A {0} handler failed", typeof(T).Name));
                }
            }
        }
        finally
        {
            ReferencePool.Release(e);
        }
    }
}
