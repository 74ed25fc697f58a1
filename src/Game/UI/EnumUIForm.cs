using Game.Activity.StarChest;

namespace Game.UI;

/// <summary>The screens by form id; every id also names a row of the UI form table.</summary>
public enum EnumUIForm
{
    None = 0,
    DebugView = 1000,
    MainView = 1001,
    GameView = 1002,
    GameSettingsView = 1003,
    HomeSettingsView = 1004,
    LevelStartView = 1005,
    LevelRetryView = 1006,
    LevelCompleteView = 1007,
    MoreLifeView = 1008,
    ShopView = 1009,
    CommonRewardsView = 1010,
    ProfileSettingsView = 1011,
    PurchasedLoading = 1012,
    PurchaseToolView = 1013,
    RateUsView = 1014,
    ItemUnlockView = 1015,
    LevelQuitView = 1016,
    LevelFailedView = 1017,
    BombUnlockView = 1018,
    LoadingView = 1019,
    BonusLevelStartView = 1020,
    StarChestPreView = 1021,
    StarChestClaimView = 1022,
    ProgressBarActivityView = 1023,
    ProgressBarTipView = 1024,
    ProgressBarHomeFlyView = 1025,
    NoAdView = 1026,
    PurchaseNoAdSuccessView = 1027,
    ActivityGuideView = 1028,
    LevelStreakTipView = 1029,
    DailySignView = 1030,
    RaffleWheelView = 1031,
    RaffleClaimView = 1032,
    SettingLocalizationView = 1033,
    DailyQuestView = 1034,
    DailyQuestClaimView = 1035,
    IslandsView = 1036,
    IslandUnlockView = 1037,
    DailyBundleView = 1038,
    NoAdPackView = 1039,
    ProgressBarDoubleTokenView = 1040,
    FirstLevelGuideView = 1100,
    SecondLevelGuideView = 1101,
    InGameToolGuideView = 1102,
    OutGameToolGuideView = 1103,
    WinStreakGuideView = 1104,
    TopCurrencyContainer = 1501,
    EditorView = 2001,
    EditorSaveTemplateView = 2002,
    EditorDialogView = 2003,
}

/// <summary>
/// What every screen opened by form id receives as user data: who opened it, the caller's payload, and which
/// screens close when it opens (CloseLast) or survive that (DontClose).
/// </summary>
public sealed class OpenUIFormData
{
    public bool CloseLast;
    public bool DontClose;
    public string From = string.Empty;
    public object? UserData;
}

/// <summary>One screen's row joined with its group: the template path, group and flags.</summary>
public sealed record UIFormRow(int Id, string AssetPath, string UIGroupName, bool AllowMultiInstance, bool PauseCoveredUIForm);

/// <summary>
/// The UI form table as the screen helpers read it. The data module's UI manager answers it once the tables are
/// loaded; until then (and in tests) <see cref="UIFormTable"/> holds rows in memory. Found in the runtime's services.
/// </summary>
public interface IUIFormTable
{
    /// <summary>The row of a form id, or null when the table has none.</summary>
    UIFormRow? GetUIForm(int formId);
}

/// <summary>Screen rows held in memory.</summary>
public sealed class UIFormTable : IUIFormTable
{
    private readonly Dictionary<int, UIFormRow> m_Rows = new();

    public UIFormTable Add(UIFormRow row)
    {
        m_Rows[row.Id] = row;
        return this;
    }

    public UIFormRow? GetUIForm(int formId) => m_Rows.GetValueOrDefault(formId);
}
