namespace Game.Gameplay.Tools;

/// <summary>The fixed sizes and kinds of the tools: what each does, for how long, and where it is used.</summary>
public static class ToolRules
{
    /// <summary>The size of a tool's effect: seconds for the four in-level tools and the sand glass, experience for lightning.</summary>
    public static int GetToolPotency(EnumTool type) => type switch
    {
        EnumTool.Scope => 10,
        EnumTool.Magnet => 10,
        EnumTool.Compass => 15,
        EnumTool.Frozen => 10,
        EnumTool.Lightning => 30,
        EnumTool.SandGlass => 30,
        _ => 0,
    };

    /// <summary>What a swallowed lightning or sand-glass special gives (experience or seconds).</summary>
    public static int GetEatToolPotency(EnumTool type) => type is EnumTool.Lightning or EnumTool.SandGlass ? 10 : 0;

    /// <summary>The hole's extra physical levels while the scope runs.</summary>
    public const int ScopeExtraLevels = 2;

    /// <summary>Seconds left at which the magnet warns that it is about to stop.</summary>
    public const int MagnetNearEndSeconds = 2;

    public static bool IsInGameTool(EnumTool type) => type is EnumTool.Scope or EnumTool.Magnet or EnumTool.Compass or EnumTool.Frozen;

    public static bool IsOutGameTool(EnumTool type) => type is EnumTool.Life or EnumTool.Lightning or EnumTool.SandGlass or EnumTool.DoubleToken;

    /// <summary>The tool's icon in the "Common" sprite folder.</summary>
    public static string GetToolSpriteName(EnumTool type) => "Tool_Icon_" + type;
}
