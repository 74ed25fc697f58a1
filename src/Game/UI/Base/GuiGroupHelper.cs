namespace Game.UI.Base;

/// <summary>
/// The game's UI group: remembers its depth. Every screen's canvas is a root canvas of its own, sorted at
/// 100 x (group depth + depth in the group) plus its authored order by <see cref="GuiForm"/>, so groups order
/// their screens without a canvas of their own.
/// </summary>
public sealed class GuiGroupHelper : UIGroupHelperBase
{
    public const int DepthFactor = 100;

    private int m_Depth;

    public int Depth => m_Depth;

    /// <summary>The sorting order the group's screens start from.</summary>
    public int SortingOrder => m_Depth * DepthFactor;

    public override void SetDepth(int depth) => m_Depth = depth;
}
