using Game.Gameplay.Flow;

namespace Game.UI.Popups;

/// <summary>
/// The level flow's end screens: level complete, level failed with its revives, and retry. Each opens over the
/// level's display and leaves it open beneath; the screens then lead on through the flow.
/// </summary>
public sealed class PopupEndScreens : ILevelEndScreens
{
    public const string FromLevel = "level";

    public bool OpenComplete() => Shown(PopupUi.Open(EnumUIForm.LevelCompleteView, FromLevel, closeLast: false), "complete");

    public bool OpenFailed(string from, GameOverPassBackInfo info) => Shown(PopupUi.Open(EnumUIForm.LevelFailedView, from, info, closeLast: false), "failed");

    public bool OpenRetry(string from) => Shown(PopupUi.Open(EnumUIForm.LevelRetryView, from, closeLast: false), "retry");

    private static bool Shown(int? serialId, string screen)
    {
        if (serialId == null) return false;
        Log.Info($"The level {screen} screen is shown.");
        return true;
    }
}
