namespace Guide;

/// <summary>
/// What the guides read of the running game: which screens are open, the player's level, the level's state and
/// the tool table. Every answer is "no" while the part it asks about is not there, so a guide never starts on a
/// half-built scene.
/// </summary>
public static class GuideScreens
{
    public const string From = "guide";

    public static bool IsOpen(EnumUIForm form) => GameCenter.UI is { } ui && UIExtension.HasUIForm(ui, form);

    public static T? Get<T>(EnumUIForm form) where T : class => GameCenter.UI is { } ui ? UIExtension.GetUIForm(ui, form) as T : null;

    /// <summary>Opens a guide's screen with the guide's source tag; an open or loading screen is left as it is.</summary>
    public static void Open(EnumUIForm form, object? payload, bool dontClose, bool closeLast)
    {
        if (GameCenter.UI is { } ui) UIExtension.OpenUIForm(ui, form, From, payload, dontClose, closeLast);
    }

    public static void Close(EnumUIForm form)
    {
        if (GameCenter.UI is { } ui) UIExtension.CloseUIForm(ui, form);
    }

    public static int PlayerLevel => GameCenter.UserGameData?.Level ?? 0;

    /// <summary>The state of the shown level; None while no level is shown.</summary>
    public static GameStatus LevelStatus => GameController.Instance?.Session?.Status ?? GameStatus.None;

    /// <summary>The hole's world position; null while no level is shown.</summary>
    public static Vector3? HolePosition => GameController.Instance?.Hole is { } hole && hole.IsAlive() ? hole.Transform.Position : null;

    // Made once: the guides walk the tools at every check, and a list of them each time would be garbage each time.
    private static readonly EnumTool[] AllTools = Enum.GetValues<EnumTool>();

    /// <summary>Every tool, in tool order; <see cref="IsInLevelTool"/> picks the ones used in a level.</summary>
    public static ReadOnlySpan<EnumTool> Tools => AllTools;

    /// <summary>A tool used in a level (tool table type 1).</summary>
    public static bool IsInLevelTool(EnumTool tool) => Game.Gameplay.Tools.ToolController.Current.GetToolModel(tool)?.Type == 1;

    public static Data.DRTool? ToolRow(EnumTool tool) => GameCenter.DataTable?.GetDataTable<Data.DRTool>()?.GetDataRow((int)tool);
}

