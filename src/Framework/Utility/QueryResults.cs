namespace Framework;

/// <summary>
/// The array form of a query that also has a list form: the list form does the work, so the two never drift apart
/// and a caller that keeps its own list allocates nothing.
/// </summary>
internal static class QueryResults
{
    public static T[] Collect<T>(Action<List<T>> fill, int capacity = 0)
    {
        var results = new List<T>(capacity);
        fill(results);
        return results.ToArray();
    }
}
