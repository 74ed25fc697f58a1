namespace ToolPackage.Extensions;

/// <summary>
/// Alpha changes on graphics and a random list element. Showing or hiding null-safely is
/// <c>FrameworkRuntime.EngineExtension.SetActiveSafe</c>.
/// </summary>
public static class EngineExtension
{
    /// <summary>Sets the alpha and keeps red, green and blue (images, labels, rich-text labels).</summary>
    public static void SetTransparency(this Graphic? graphic, float alpha)
    {
        if (graphic == null) return;
        graphic.Color = graphic.Color with { A = alpha };
    }

    /// <summary>Sets the alpha of a label floating in the world.</summary>
    public static void SetTransparency(this WorldLabel? label, float alpha)
    {
        if (label == null) return;
        label.Color = label.Color with { A = alpha };
    }

    /// <summary>
    /// A uniformly random element: the default value for a null or empty list, the only element of a list of one.
    /// </summary>
    public static T? Random<T>(this IReadOnlyList<T>? list, System.Random? random = null)
    {
        if (list == null || list.Count == 0) return default;
        if (list.Count == 1) return list[0];
        return list[(random ?? System.Random.Shared).Next(list.Count)];
    }
}
