using Game.Activity;
using Game.Data;
using Game.Gameplay.Flow;
using Game.Gameplay.Tools;
using Game.Services.Sdk;
using ToolPackage.Debugger;

namespace Game.Debugging;

/// <summary>
/// The console's debug-actions page: rows that change the player state and the running level through the same
/// operations the game uses (the player state's stores, the tool controller, the level flow, the event pool).
/// The rows are built each time the page shows and destroyed when it hides; the in-level rows only exist when the
/// page is built while a level's view is open.
/// </summary>
public sealed class DebuggerCustom : Behaviour
{
    public const string Attribution = "Attribution";

    internal RectTransform? _content;
    private EnumTool _debugToolType = EnumTool.None;
    private DebuggerShowItem? _campaignText;

    /// <summary>The tool kind the "Tool Type:" row chose; it outlives the rows.</summary>
    public EnumTool DebugToolType => _debugToolType;

    public RectTransform? Content => _content;

    protected override void OnEnable() => InitItems();

    protected override void OnDisable()
    {
        if (_content == null) return;
        foreach (var child in _content.Children.ToArray()) EngineObject.Destroy(child.GameObject);
        _campaignText = null;
    }

    /// <summary>Builds the rows, top to bottom.</summary>
    public void InitItems()
    {
        var content = _content;
        if (content == null) return;
        DebuggerItems.Show(content, "User id:", UserInfoCache.Instance.UserInfo.user_id ?? string.Empty);
        DebuggerItems.Custom(content).Init("Clear Data", ClearData);
        _campaignText = DebuggerItems.Show(content, "Campaign: ", GameCenter.Setting?.GetString(Attribution, string.Empty) ?? string.Empty);
        DebuggerItems.Custom(content).Init("Set Campaign: ", SetCampaign);
        DebuggerItems.Custom(content).Init("Level:", text => WithWhole(text, n =>
        {
            if (n >= 1) GameController.Instance?.DebugStartLevel(n);
        }));
        DebuggerItems.Custom(content).Init("Set User Group (1-4)", text => WithWhole(text, n =>
        {
            if (n is >= UserGroupController.FirstConsoleGroup and <= UserGroupController.LastGroup)
                (Runtime.Services.TryGet<IUserGroupSource>() as ControllerUserGroupSource)?.Controller?.ChangeUserGroup(n);
        }));
        var tools = Enum.GetValues<EnumTool>().OrderBy(t => (int)t).ToArray();
        DebuggerItems.Optional(content).Init("Tool Type:", tools.Select(t => t.ToString()).ToArray(), 0,
            i => _debugToolType = tools[i], i => _debugToolType = tools[i]);
        DebuggerItems.Custom(content).Init("Tool Num:", text => WithWhole(text, n => GameCenter.UserGameData?.Tools.Debug_SetToolNum(_debugToolType, n)));
        DebuggerItems.Custom(content).Init("Coins Num:", text => WithWhole(text, n => GameCenter.UserGameData?.Wallet.Debug_SetCoinNum(n)));
        DebuggerItems.Custom(content).Init("Life Num:", text => WithWhole(text, n => GameCenter.UserGameData?.Lives.Debug_SetLifeNum(n)));
        DebuggerItems.Custom(content).Init("Add Activity Score", Names<TypeOfActivity>(), text => WithChoice<TypeOfActivity>(text, AddActivityScore));
        DebuggerItems.Custom(content).Init("Daily Quest Task", Names<DailyQuestType>(), text => WithChoice<DailyQuestType>(text, (type, count) =>
            GameCenter.Event?.Fire(this, DailyQuestGetGoalEventArgs.Create(type, count))));
        DebuggerItems.Custom(content).Init("Change Tool Time", Names<EnumTool>(), text => WithChoice<EnumTool>(text, (type, count) =>
            ToolController.Current.DebugChangeToolTime(type, count)));
        if (GameCenter.UI is not { } ui || !UIExtension.HasGameView(ui)) return;
        InitLevelItems(content);
    }

    private void InitLevelItems(RectTransform content)
    {
        DebuggerItems.Custom(content).Init("Level Failed Bomb", () => GameController.Instance?.DebugFailLevel(TypeOfFail.Bomb));
        DebuggerItems.Custom(content).Init("Level Failed TimeUp", () => GameController.Instance?.DebugFailLevel(TypeOfFail.TimeUp));
        DebuggerItems.Custom(content).Init("streak count:", text => WithWhole(text, n =>
        {
            if (GameCenter.UserGameData is { } player) player.WinStreak += n;
        }));
        DebuggerItems.Custom(content).Init("Star count:", text => WithWhole(text, n => GameController.Instance?.AddGameStars(n)));
        DebuggerItems.Custom(content).Init("HoleLevel:", text => WithWhole(text, n => GameController.Instance?.Hole?.Debug_SetLevel(n)));
        var tuning = GameplayTuning.Of(Runtime);
        var forces = tuning.Forces;
        DebuggerItems.Custom(content).Init("MagnetArg0", Text(forces.MagnetArg0), text => WithDecimal(text, x => forces.MagnetArg0 = x));
        DebuggerItems.Custom(content).Init("MagnetArg1", Text(forces.MagnetArg1), text => WithDecimal(text, x => forces.MagnetArg1 = x));
        DebuggerItems.Custom(content).Init("MagnetArg2", Text(forces.MagnetArg2), text => WithDecimal(text, x => forces.MagnetArg2 = x));
        DebuggerItems.Custom(content).Init("Gravity Scale (1)", text => WithDecimal(text, x => forces.ExtraGravity = x));
        DebuggerItems.Custom(content).Init("Finger Max Distance (1.5)", text => WithDecimal(text, x => tuning.JoystickMaxDistance = x));
        DebuggerItems.Custom(content).Init("Magnet Radius (2.0)", text => WithDecimal(text, x =>
        {
            if (GameController.Instance?.Hole is { } hole) hole.MagnetRadius = x;
        }));
    }

    // Every entry of the preferences store goes, then the program ends: the next start is a first start.
    private void ClearData()
    {
        var preferences = FrameworkRuntime.PreferencesSettingHelper.StoreOf(Runtime);
        preferences?.DeleteAll();
        preferences?.Save();
        Log.Warning("The console cleared the stored preferences; the game quits.");
        Runtime.RequestQuit();
    }

    private void SetCampaign(string text)
    {
        GameCenter.Setting?.SetString(Attribution, text);
        SdkHelper.Debug_ReloadConfig();
        _campaignText?.Init("Campaign: ", GameCenter.Setting?.GetString(Attribution, string.Empty) ?? string.Empty);
    }

    // Only an open live event that is not locked takes the score, as its goal operation would from play.
    private static void AddActivityScore(TypeOfActivity type, int count)
    {
        if (Game.Activity.Events.ActivityController.Instance.TryGetOpenedActivity(type, out var activity, withLocked: false) && activity != null)
            activity.AddGotGoal(count, "debug");
        else Log.Info($"No open, unlocked live event of type {type}; the console's score is not added.");
    }

    private static string Text(float value) => value.ToString(CultureInfo.CurrentCulture);

    private static string[] Names<T>() where T : struct, Enum
        => Enum.GetValues<T>().OrderBy(v => Convert.ToInt64(v, CultureInfo.InvariantCulture)).Select(v => v.ToString()).ToArray();

    /// <summary>A whole number as the platform parses it with the current culture; anything else does nothing.</summary>
    public static void WithWhole(string text, Action<int> action)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var n)) action(n);
    }

    /// <summary>A decimal number with the current culture; anything else does nothing.</summary>
    public static void WithDecimal(string text, Action<float> action)
    {
        if (float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var x)) action(x);
    }

    /// <summary>"Name_Count": the name of a value (case-sensitive) and a count, where a count that is no whole number is 0.</summary>
    public static void WithChoice<T>(string text, Action<T, int> action) where T : struct, Enum
    {
        var pieces = text.Split('_');
        if (!Enum.TryParse<T>(pieces[0], ignoreCase: false, out var value) || !Enum.IsDefined(value) || int.TryParse(pieces[0], out _)) return;
        var count = 0;
        if (pieces.Length > 1 && !int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.CurrentCulture, out count)) count = 0;
        action(value, count);
    }
}
