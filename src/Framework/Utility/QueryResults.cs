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

    /// <summary>The first value, in the table's order, that the condition holds for.</summary>
    public static T? First<TKey, T>(Dictionary<TKey, T>.ValueCollection values, Predicate<T> condition) where TKey : notnull where T : class
    {
        if (condition == null) throw new FrameworkException("Condition is invalid.");
        foreach (var value in values)
            if (condition(value)) return value;
        return null;
    }

    /// <summary>Fills the list with every value, in the table's order, that the condition holds for.</summary>
    public static void Matching<TKey, T>(Dictionary<TKey, T>.ValueCollection values, Predicate<T> condition, List<T> results) where TKey : notnull
    {
        if (condition == null) throw new FrameworkException("Condition is invalid.");
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        foreach (var value in values)
            if (condition(value)) results.Add(value);
    }
}
