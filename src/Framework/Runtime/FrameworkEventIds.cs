namespace FrameworkRuntime;

/// <summary>
/// Ids of the framework's own events, one per class, handed out by a counter below the game's range so no two
/// classes share one. Nothing stores or sends them.
/// </summary>
public static class FrameworkEventIds
{
    private static readonly Dictionary<Type, int> s_Ids = new();
    private static int s_Next = 100;

    public static int Of<T>()
    {
        lock (s_Ids)
        {
            if (!s_Ids.TryGetValue(typeof(T), out var id))
            {
                id = s_Next++;
                s_Ids.Add(typeof(T), id);
            }
            return id;
        }
    }
}
