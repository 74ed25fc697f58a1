using Engine.Diagnostics;
using Engine.Scene;
using Game.Gameplay;
using Game.Gameplay.Level;
using Game.Startup;

namespace Game.UI.Popups;

/// <summary>
/// The popups' hooks answered by the game's level controller. Hooks the controller does not offer yet leave the
/// player at home with a logged note, so a popup never strands the player on a dead screen.
/// </summary>
public sealed class GameControllerLevelFlow : IPopupLevelFlow
{
    private static GameController? Controller => GameController.Instance;

    public GameStatus Status => Controller?.Session?.Status ?? GameStatus.None;
    public bool IsBonusLevel => Controller?.Session is { } session && GetLevelType(session.LevelNumber) == LevelType.Bonus;
    public int GameCoins => Controller?.Session?.GameCoins ?? 0;
    public int ReviveCoinsCount => EngineRuntime.Current is { } r ? PopupServices.Settings(r).ReviveCoin : 0;

    public LevelType GetLevelType(int level)
    {
        var runtime = EngineRuntime.Current;
        if (runtime == null) return LevelType.Normal;
        return LevelResources.ReadLists(runtime).GetLevelConfig(level)?.LevelType ?? LevelType.Normal;
    }

    public void StartLevel(string from, IReadOnlyList<EnumTool>? boosters, bool isRetry) => Controller?.StartLevel(from, boosters, isRetry);

    public void RestartLevel(IReadOnlyList<EnumTool>? boosters) => Controller?.StartLevel("restart", boosters, true);

    public void ReturnHome(bool success) => OpenHome(success ? "level_success" : "level_fail");

    public void LevelRevive(string from) => EngineLog.Warning($"The level controller offers no revive yet ('{from}').");

    public void QuitLevel(string from) => OpenHome(from);

    public void ResumeGame() => EngineLog.Info("The level controller has no pause to resume.");

    public void PlayInterstitial(string place, Action success, Action failure) => failure();

    public IReadOnlyList<Vector2Int> CheckTokenLost() => Array.Empty<Vector2Int>();

    public bool HasAnyLost() => GameCenter.UserGameData is { WinStreak: > 0 } && !IsBonusLevel;

    public void OnSuccessViewClosed() { }

    public void CountVideoRevive(TypeOfFail failType) { }

    private static void OpenHome(string from)
    {
        if (GameCenter.UI == null) return;
        UIExtension.OpenUIForm(GameCenter.UI, EnumUIForm.MainView, from, null, dontClose: true, closeLast: true);
    }
}
