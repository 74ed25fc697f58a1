namespace ToolPackage.Extensions;

/// <summary>Child search and per-object canvas layering on transforms.</summary>
public static class TransformExtension
{
    public const string DefaultSortingLayer = "Default";

    /// <summary>
    /// The first descendant named exactly <paramref name="name"/>, depth-first in child order (a child before its
    /// own children); the parent itself is not tested.
    /// </summary>
    public static GameObject? GetObjInAllChildren(this Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        foreach (var child in parent.Children)
        {
            if (child.GameObject.Name == name) return child.GameObject;
            var found = child.GetObjInAllChildren(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys every direct child at the end of the frame.</summary>
    public static void DestroyAllChildren(this Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        foreach (var child in parent.Children.ToArray()) EngineObject.Destroy(child.GameObject);
    }

    /// <summary>
    /// Lifts the object above its canvas: an own canvas that overrides sorting on the default layer with the given
    /// order, taking pointer hits (the canvas's raycaster). Missing parts are added, present ones reused.
    /// </summary>
    public static Canvas AddCanvas(this Transform transform, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var canvas = transform.GameObject.GetOrAddComponent<Canvas>();
        canvas.Raycasts = true;
        canvas.OverrideSorting = true;
        // Naming the layer needs the screen's layer list; without a screen yet, index 0 is the default layer.
        if (transform.GameObject.Runtime.Services.TryGet<UiScreen>() is { } screen && screen.IsAlive()) canvas.SortingLayerName = DefaultSortingLayer;
        else canvas.SortingLayer = 0;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>Removes the canvas <see cref="AddCanvas"/> gave the object (raycasting off first), when present.</summary>
    public static void DestroyCanvas(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var canvas = transform.GameObject.GetComponent<Canvas>();
        if (canvas == null) return;
        canvas.Raycasts = false;
        EngineObject.Destroy(canvas);
    }
}
