namespace Game.UI.Guide;

/// <summary>
/// What the tool guide needs of the heads-up display: the tool's button, its free badge, the tool's strength, and
/// lifting the button above the guide's overlay so that it alone takes touches.
/// </summary>
public static class GuideHud
{
    /// <summary>Sorting orders above the guide screen's own canvas, so the lifted button draws and takes touches over the overlay.</summary>
    public const int LiftAboveGuide = 50;

    private static Level.ToolButton? Button(EnumTool tool) => Gameplay.GameController.Instance?.GameView?.GetToolButton(tool);

    /// <summary>The display's button of the tool; null for a tool the display has no button for.</summary>
    public static Transform? ToolButton(EnumTool tool) => Button(tool)?.Transform;

    /// <summary>The tool button's "free" badge in place of its count, or back.</summary>
    public static void SetFree(EnumTool tool, bool free) => Button(tool)?.SetFree(free);

    /// <summary>Lifts the tool's button above the guide screen's canvas, or lowers it again.</summary>
    public static void SetOverrideLayer(EnumTool tool, bool lifted, Canvas guide) => Button(tool)?.SetOverrideLayer(lifted, guide.SortingOrder + LiftAboveGuide);

    /// <summary>The tool's strength (seconds, size or range), as its description shows it.</summary>
    public static int ToolPotency(EnumTool tool) => Gameplay.Tools.ToolRules.GetToolPotency(tool);

}
