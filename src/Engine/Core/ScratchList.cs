namespace Engine.Core;

/// <summary>
/// Empty lists lent for the length of one call, for work that runs every frame and may run inside itself (a
/// callback that delivers again, a layout that forces one): nothing is allocated once the pool is warm. A list
/// holds nothing between loans, so the pool has no state a test could see.
/// </summary>
public static class ScratchList<T>
{
    private const int MaxKept = 16;
    [ThreadStatic] private static Stack<List<T>>? t_Free;

    public static List<T> Rent()
    {
        var free = t_Free ??= new Stack<List<T>>();
        return free.Count > 0 ? free.Pop() : new List<T>();
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        var free = t_Free ??= new Stack<List<T>>();
        if (free.Count < MaxKept) free.Push(list);
    }
}
