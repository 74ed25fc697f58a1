/*
 * Answers the popups by passing each call to GameController.Instance, which is read again on each
 * access, so this class holds no state of its own. Without a controller, queries fall back to
 * neutral values or to the settings, and ReturnHome and QuitLevel open the home form directly.
 * PlayInterstitial then reports failure at once so that its caller can go on, and the remaining
 * commands do nothing.
 */
using Engine.Diagnostics;

namespace Game.UI.Popups;

/// <summary>
/// The popups' hooks answered by the game's level controller; without one the player is sent home, so a popup
/// never strands the player on a dead screen.
/// </summary>
public sealed class GameControllerLevelFlow : IPopupLevelFlow
{
    private static GameController? Controller => GameController.Instance;

    public GameStatus Status => Controller?.GameStatus ?? GameStatus.None;
    public bool IsBonusLevel => Controller?.Session?.IsBonus ?? false;
    public int GameCoins => Controller?.GameCoins ?? 0;
    /// <summary>
    /// The controller's price wins; without one the configured ReviveCoin is used, and 0 when there
    /// is no runtime to read settings from.
    /// </summary>
    public int ReviveCoinsCount => Controller?.ReviveCoinsCount ?? (EngineRuntime.Current is { } r ? PopupServices.Settings(r).ReviveCoin : 0);

    public LevelType GetLevelType(int level)
    {
        if (Controller is { } controller) return controller.GetLevelType(level);
        var runtime = EngineRuntime.Current;
        if (runtime == null) return LevelType.Normal;
        // A level with no config row counts as Normal, the same answer as when no runtime exists.
        return UpdatableLevelController.Of(runtime).GetLevelConfig(level)?.LevelType ?? LevelType.Normal;
    }

    public void StartLevel(string from, IReadOnlyList<EnumTool>? boosters, bool isRetry) => Controller?.StartLevel(from, boosters, isRetry);

    public void RestartLevel(IReadOnlyList<EnumTool>? boosters) => Controller?.RestartLevel(boosters);

    public void ReturnHome(bool success)
    {
        if (Controller is { } controller) controller.ReturnHome(success);
        else OpenHome(success ? "success" : "failure");
    }

    public void LevelRevive(string from) => Controller?.LevelRevive(from);

    public void QuitLevel(string from)
    {
        if (Controller is { } controller) controller.QuitLevel(from);
        else OpenHome(from);
    }

    public void ResumeGame() => Controller?.ResumeGame();

    public void PlayInterstitial(string place, Action success, Action failure)
    {
        // The controller's failure callback carries an argument that popups don't take, so it is
        // dropped. With no controller, failure runs before this method returns.
        if (Controller is { } controller) controller.PlayInterstitial(place, success, _ => failure());
        else failure();
    }

    public IReadOnlyList<Vector2Int> CheckTokenLost()
    {
        // The out list is read only after CheckTokenLost returned true; otherwise callers get an
        // empty list, never null. Each entry packs the reward into the first component and its
        // count into the second.
        if (Controller is not { } controller || !controller.CheckTokenLost(out var lost)) return Array.Empty<Vector2Int>();
        return lost.Select(l => new Vector2Int(l.Reward, l.Count)).ToList();
    }

    public bool HasAnyLost() => Controller?.HasAnyLost() ?? false;

    public void OnSuccessViewClosed() => Controller?.OnSuccessViewClosed();

    public void CountVideoRevive(TypeOfFail failType)
    {
        // Without a running session there is no ledger, and the revive goes uncounted.
        if (Controller?.Session?.Attempt.Ledger is not { } ledger) return;
        if (failType == TypeOfFail.TimeUp) ledger.VideoReviveTimeOut++;
        else ledger.VideoReviveStuck++;
    }

    private static void OpenHome(string from)
    {
        if (GameCenter.UI == null) return;
        UIExtension.OpenUIForm(GameCenter.UI, EnumUIForm.MainView, from, null, dontClose: true, closeLast: true);
    }
}
