namespace Game.Events;

/// <summary>
/// Event ids, one per class and fixed for the run. Handed out by a counter, so two classes can never share an id
/// (type hash codes could). Nothing stores or sends them.
/// </summary>
public static class GameEventIds
{
    private static readonly Dictionary<Type, int> s_Ids = new();
    private static int s_Next = 1000;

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
