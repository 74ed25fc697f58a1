using Game.Activity.StarChest;
using Game.Gameplay.Flow;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Game.Gameplay;
using Game.Startup;
using Game.UI;
using Game.UI.Popups;

namespace Showcase.Ui;

/// <summary>
/// `--demo popups`: the game boots as usual, then every popup around a level opens in turn over it and a picture
/// of each is written beside the screenshot path (popup-NN-Name.png). The popups' hooks go nowhere, so nothing a
/// popup would start happens; the texts follow the device language of the run.
/// </summary>
public sealed class PopupGallery : IDisposable
{
    public const int SettleFrames = 45;
    public const int BootTimeoutFrames = 1200;

    private readonly EngineRuntime m_Runtime;
    private readonly string m_ScreenshotPath;
    private readonly (EnumUIForm Form, Func<object?> Payload)[] m_Pages;
    private static readonly EnumUIForm[] FullChestPages = { EnumUIForm.StarChestClaimView };
    private int m_Index = -1;
    private int m_Wait;
    private int m_Booted;

    public PopupGallery(EngineRuntime runtime, string? screenshotPath)
    {
        m_Runtime = runtime;
        m_ScreenshotPath = Path.GetFullPath(screenshotPath ?? "popups.png");
        m_Pages = new (EnumUIForm, Func<object?>)[]
        {
            (EnumUIForm.LevelStartView, () => null),
            (EnumUIForm.BonusLevelStartView, () => null),
            (EnumUIForm.LevelCompleteView, () => null),
            (EnumUIForm.LevelFailedView, () => new GameOverPassBackInfo { failType = TypeOfFail.TimeUp }),
            (EnumUIForm.LevelRetryView, () => null),
            (EnumUIForm.LevelQuitView, () => null),
            (EnumUIForm.MoreLifeView, () => new MoreLifeInfo()),
            (EnumUIForm.PurchaseToolView, () => EnumTool.Magnet),
            (EnumUIForm.LevelStreakTipView, () => null),
            (EnumUIForm.ItemUnlockView, () => EnumTool.Magnet),
            (EnumUIForm.BombUnlockView, () => null),
            (EnumUIForm.CommonRewardsView, () => new List<Vector2Int> { new(1, 500), new(7, 2), new(11, 3) }),
            (EnumUIForm.StarChestPreView, () => null),
            (EnumUIForm.StarChestClaimView, () => new StarChestClaimViewInfo()),
            (EnumUIForm.GameSettingsView, () => null),
        };
        runtime.Services.Set<IPopupLevelFlow>(new InertLevelFlow());
    }

    /// <summary>Runs after every frame: waits for the game to boot, then opens, pictures and closes each popup.</summary>
    public void AfterFrame(IHost host)
    {
        var ui = GameCenter.UI;
        if (m_Index < 0)
        {
            if (ui != null && (UIExtension.HasUIForm(ui, EnumUIForm.MainView) || GameController.Instance?.Session != null)) m_Booted++;
            if (m_Booted < 30 && ++m_Wait < BootTimeoutFrames) return;
            m_Wait = 0;
            if (ui == null)
            {
                EngineLog.Error("The game did not boot; no popups to show.");
                m_Runtime.RequestQuit();
                return;
            }
            Prepare();
            Next(ui);
            return;
        }
        if (ui == null || ++m_Wait < SettleFrames) return;
        var (form, _) = m_Pages[m_Index];
        var path = Rewards.RewardsShowcase.PicturePath(m_ScreenshotPath, $"{m_Index + 1:00}-{form}");
        EngineLog.Info(host.SaveScreenshot(path) ? $"Popup gallery: {form} -> {path}" : $"Popup gallery: {form} could not be pictured.");
        UIExtension.CloseUIForm(ui, form);
        Next(ui);
    }

    // Enough of a player that every part shows: boosters unlocked, a streak, stars, a full chest.
    private static void Prepare()
    {
        var player = GameCenter.UserGameData;
        if (player == null) return;
        if (player.Level < 25) player.Level = 25;
        player.WinStreak = 2;
        player.Tools.Debug_SetToolNum(EnumTool.Lightning, 2);
        player.Lives.Debug_SetLifeNum(2);
    }

    // The claim screen shows a full chest; every other page a chest part filled, so the complete view opens no claim.
    private static void SetChest(bool full)
    {
        var player = GameCenter.UserGameData;
        if (player == null) return;
        var required = player.StarChest.GetStarChestRequiredStarCount();
        var target = full ? required : Math.Max(0, required - 3);
        if (player.StarChest.StarChestProgress != target) player.StarChest.ChangeStarChestProgress(target - player.StarChest.StarChestProgress, "gallery");
        player.StarChest.CacheAnimStars = full ? 0 : 1;
    }

    private void Next(FrameworkRuntime.UIComponent ui)
    {
        m_Wait = 0;
        m_Index++;
        if (m_Index >= m_Pages.Length)
        {
            EngineLog.Info($"Popup gallery: {m_Pages.Length} popups pictured.");
            m_Runtime.RequestQuit();
            return;
        }
        var (form, payload) = m_Pages[m_Index];
        SetChest(Array.IndexOf(FullChestPages, form) >= 0);
        if (UIExtension.OpenUIForm(ui, form, "gallery", payload(), closeLast: false) == null) EngineLog.Error($"Popup gallery: {form} did not open.");
    }

    public void Dispose() { }

    /// <summary>Hooks that do nothing but report: the gallery shows the popups, it plays no level.</summary>
    private sealed class InertLevelFlow : IPopupLevelFlow
    {
        public GameStatus Status => GameStatus.Paused;
        public bool IsBonusLevel => false;
        public int GameCoins => 35;
        public int ReviveCoinsCount => 800;
        public LevelType GetLevelType(int level) => LevelType.Hard;
        public void StartLevel(string from, IReadOnlyList<EnumTool>? boosters, bool isRetry) => Note("start");
        public void RestartLevel(IReadOnlyList<EnumTool>? boosters) => Note("restart");
        public void ReturnHome(bool success) => Note("home");
        public void LevelRevive(string from) => Note("revive");
        public void QuitLevel(string from) => Note("quit");
        public void ResumeGame() => Note("resume");
        public void PlayInterstitial(string place, Action success, Action failure) => success();
        public IReadOnlyList<Vector2Int> CheckTokenLost() => new[] { new Vector2Int(11, 1), new Vector2Int(2, 1), new Vector2Int(1, 35) };
        public bool HasAnyLost() => true;
        public void OnSuccessViewClosed() { }
        public void CountVideoRevive(TypeOfFail failType) { }

        private static void Note(string what) => EngineLog.Info($"Popup gallery: '{what}' is not played.");
    }
}
