namespace FrameworkRuntime;

/// <summary>
/// Ids of the framework's own events, one per class, handed out by a counter below the range the game's events
/// use, so two classes never share an id. Nothing stores or sends them.
/// </summary>
public static class FrameworkEventIds
{
    private const int First = 1;
    private const int Last = 999;

    private static readonly Dictionary<Type, int> s_Ids = new();
    private static int s_Next = First;

    public static int Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (s_Ids)
        {
            if (!s_Ids.TryGetValue(type, out var id))
            {
                if (s_Next > Last) throw new InvalidOperationException("The framework's event id range is used up.");
                id = s_Next++;
                s_Ids.Add(type, id);
            }
            return id;
        }
    }

    public static int Of<T>() => Of(typeof(T));
}
