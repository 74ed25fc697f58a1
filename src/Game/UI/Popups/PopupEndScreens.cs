using Game.Gameplay.Flow;

namespace Game.UI.Popups;

/// <summary>
/// The level flow's end screens: level complete, level failed with its revives, and retry. Each opens over the
/// level's display and leaves it open beneath; the screens then lead on through the flow.
/// </summary>
public sealed class PopupEndScreens : ILevelEndScreens
{
    public const string FromLevel = "level";

    public bool OpenComplete() => PopupUi.Open(EnumUIForm.LevelCompleteView, FromLevel, closeLast: false) != null;

    public bool OpenFailed(string from, GameOverPassBackInfo info) => PopupUi.Open(EnumUIForm.LevelFailedView, from, info, closeLast: false) != null;

    public bool OpenRetry(string from) => PopupUi.Open(EnumUIForm.LevelRetryView, from, closeLast: false) != null;
}
