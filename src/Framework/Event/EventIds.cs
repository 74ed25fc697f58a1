namespace Framework.Event;

/// <summary>
/// Event ids for the framework's and the game's events alike, one per class and fixed for the run. One counter
/// hands them out, so no two classes can share an id (type hash codes could). Nothing stores or sends them, so
/// the numbers may differ between runs.
/// </summary>
public static class EventIds
{
    private static readonly Dictionary<Type, int> s_Ids = new();
    private static int s_Next = 1;

    public static int Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (s_Ids)
        {
            if (!s_Ids.TryGetValue(type, out var id))
            {
                id = s_Next++;
                s_Ids.Add(type, id);
            }
            return id;
        }
    }

    public static int Of<T>() => Of(typeof(T));
}
