using Game.Gameplay.Flow;

namespace Game.UI.Level;

/// <summary>The end-of-level screens opened by form id, as the flow names them: complete 1007, failed 1017, retry 1006.</summary>
public sealed class FormLevelEndScreens : ILevelEndScreens
{
    public static readonly FormLevelEndScreens Instance = new();

    public bool OpenComplete() => LevelScreens.TryOpen(EnumUIForm.LevelCompleteView, "game", null, dontClose: false, closeLast: true);

    public bool OpenFailed(string from, GameOverPassBackInfo info) => LevelScreens.TryOpen(EnumUIForm.LevelFailedView, from, info, dontClose: true, closeLast: true);

    public bool OpenRetry(string from) => LevelScreens.TryOpen(EnumUIForm.LevelRetryView, from, null, dontClose: true, closeLast: true);
}
