namespace ToolPackage.Feedback;

/// <summary>A progress bar drawn by the width of a rectangle between a minimum and a maximum width.</summary>
public sealed class ProgressAnimation : Component
{
    private bool _isInit;

    public RectTransform? progress { get; set; }
    public float height { get; set; }
    public float maxWidth { get; set; }
    public float minWidth { get; set; }

    /// <summary>Takes the first width given as the minimum; later calls change nothing.</summary>
    public void Init(float initialWidth)
    {
        if (_isInit) return;
        minWidth = initialWidth;
        _isInit = true;
    }

    public void Set(double value, bool startWithMin = false, bool setProgressActive = false) => Set((float)value, startWithMin, setProgressActive);

    /// <param name="setProgressActive">Hide the bar at 0 instead of showing a sliver.</param>
    public void Set(float value, bool startWithMin = false, bool setProgressActive = false)
    {
        _isInit = true;
        if (float.IsNaN(value)) value = 0;
        value = Math.Clamp(value, 0f, 1f);
        if (progress == null) return;
        progress.GameObject.SetActive(!(setProgressActive && value == 0));
        var width = startWithMin ? minWidth + value * (maxWidth - minWidth) : Math.Max(minWidth, value * maxWidth);
        progress.SizeDelta = new Vector2(width, height);
    }

    public float GetPercentage()
    {
        if (progress == null || maxWidth == minWidth) return 0;
        return (progress.SizeDelta.X - minWidth) / (maxWidth - minWidth);
    }
}
