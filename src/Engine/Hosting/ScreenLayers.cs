namespace Engine.Hosting;

/// <summary>
/// Something drawn on top of the 3D scene in the 1080x1920 logical screen (the UI canvases, the debug
/// overlay). The window host calls every layer in order inside the logical render target.
/// </summary>
public interface IScreenLayer
{
    int Order { get; }
    void Draw();
}

public sealed class ScreenLayers
{
    private readonly List<IScreenLayer> layers = new();

    public void Add(IScreenLayer layer)
    {
        if (layers.Contains(layer)) return;
        layers.Add(layer);
        layers.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void Remove(IScreenLayer layer) => layers.Remove(layer);

    public IReadOnlyList<IScreenLayer> Ordered => layers;
}
