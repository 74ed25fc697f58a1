using Engine.Scene;
using Engine.UI;
using Game.Gameplay;

namespace Game.UI.Guide;

/// <summary>
/// What the tool guide needs of the heads-up display: the tool's button, its free badge, the tool's strength, and
/// lifting the button above the guide's overlay so that it alone takes touches.
/// </summary>
public static class GuideHud
{
    /// <summary>Sorting orders above the guide screen's own canvas, so the lifted button draws and takes touches over the overlay.</summary>
    public const int LiftAboveGuide = 50;

    /// <summary>The display's button of the tool; null for a tool the display has no button for.</summary>
    public static Transform? ToolButton(EnumTool tool) => null;

    /// <summary>The tool button's "free" badge in place of its count, or back.</summary>
    public static void SetFree(EnumTool tool, bool free)
    {
    }

    /// <summary>The tool's strength (seconds, size or range), as its description shows it.</summary>
    public static int ToolPotency(EnumTool tool) => Gameplay.Tools.ToolRules.GetToolPotency(tool);

}

/// <summary>
/// A display button lifted above a guide's overlay: it draws and takes touches over it until lowered, when its
/// canvas goes back to how it was.
/// </summary>
public sealed class LiftedButton
{
    private readonly Canvas m_Canvas;
    private readonly bool m_Added;
    private readonly bool m_OldOverride;
    private readonly int m_OldOrder;

    private LiftedButton(Transform button, Canvas over)
    {
        var existing = button.GameObject.GetComponent<Canvas>();
        m_Added = existing == null;
        m_Canvas = existing ?? button.GameObject.AddComponent<Canvas>();
        m_OldOverride = m_Canvas.OverrideSorting;
        m_OldOrder = m_Canvas.SortingOrder;
        m_Canvas.OverrideSorting = true;
        m_Canvas.Raycasts = true;
        m_Canvas.SortingOrder = over.SortingOrder + GuideHud.LiftAboveGuide;
    }

    public Canvas Canvas => m_Canvas;

    public static LiftedButton Lift(Transform button, Canvas over) => new(button, over);

    public void Lower()
    {
        if (m_Canvas.IsDestroyed) return;
        if (m_Added)
        {
            Engine.Scene.EngineObject.Destroy(m_Canvas);
            return;
        }
        m_Canvas.OverrideSorting = m_OldOverride;
        m_Canvas.SortingOrder = m_OldOrder;
    }
}
