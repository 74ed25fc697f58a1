namespace Engine.UI;

/// <summary>Small helpers to make UI objects in code.</summary>
public static class UiObjects
{
    /// <summary>A new object with a rectangle, placed under a parent without moving it in world space terms.</summary>
    public static RectTransform Create(EngineRuntime runtime, string name, Transform? parent = null)
    {
        var rt = new RectTransform();
        var go = new GameObject(runtime, name, rt);
        if (parent != null)
        {
            rt.SetParent(parent, worldPositionStays: false);
            go.Layer = parent.GameObject.Layer;
        }
        rt.Apply();
        return rt;
    }

    public static RectTransform Create(Transform parent, string name) => Create(parent.GameObject.Runtime, name, parent);

    /// <summary>A root canvas covering the logical screen.</summary>
    public static Canvas CreateCanvas(EngineRuntime runtime, string name, int sortingOrder = 0)
    {
        var rt = Create(runtime, name);
        var canvas = rt.GameObject.AddComponent(new Canvas { SortingOrder = sortingOrder });
        rt.GameObject.AddComponent<CanvasScaler>();
        canvas.FitToScreen();
        return canvas;
    }

    public static RectTransform Place(this RectTransform rt, Vector2 anchoredPosition, Vector2 size, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.AnchorMin = a;
        rt.AnchorMax = a;
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    public static RectTransform Fill(this RectTransform rt)
    {
        rt.Stretch();
        return rt;
    }
}
