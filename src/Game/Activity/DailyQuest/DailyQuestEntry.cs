/*
 * Shows the daily quest's entry on home as locked or open. Init and the level success event both
 * lead to ToBeUnlock, which draws the state and stops listening once the quest is unlocked. The
 * red dot is polled in OnUpdate.
 */
using Game.UI.Home;

namespace Game.Activity.DailyQuest;

/// <summary>The daily quest's home entry: locked below the unlock level, a red dot while something can be claimed.</summary>
public sealed class DailyQuestEntry : EntryBase
{
    public Button? _btnMain { get; set; }
    public GameObject? _goRedDot { get; set; }
    public GameObject? _goLock { get; set; }
    public Label? _lockTipTmp { get; set; }
    public Label? _tmpLevel { get; set; }

    public override void OnAwake()
    {
        base.OnAwake();
        _btnMain = OpenOnTap(_btnMain, EnumUIForm.DailyQuestView);
    }

    public override void OnStart()
    {
        base.OnStart();
        var quest = DailyQuestView.Quest;
        _tmpLevel?.SetLocalText("Quest");
        ShowUnlockLevel(_lockTipTmp, quest?.DailyQuestUnlockLevel ?? 0);
        // An entry that is already unlocked needs no listener.
        if (quest?.IsDailyQuestUnlocked != true) ListenForLevelSuccess(ToBeUnlock);
    }

    public override bool Check() => DailyQuestView.Quest?.DailyQuestCanShowPreviewEntry == true;

    public override void Init() => ToBeUnlock(null, null);

    private void ToBeUnlock(object? sender, GameEventArgs? e)
    {
        var quest = DailyQuestView.Quest;
        if (quest == null) return;
        // Still waiting for its level: draw the lock and keep listening.
        if (quest.IsDailyQuestToBeUnLock)
        {
            SetLocked(true);
            return;
        }
        // Neither waiting nor unlocked leaves the entry as it was drawn.
        if (!quest.CheckDailyQuestIsUnLock()) return;
        StopListeningForLevelSuccess();
        SetLocked(false);
    }

    private void SetLocked(bool locked)
    {
        ShowLocked(locked, _goLock, _btnMain);
        // The title gives way to the lock.
        _tmpLevel?.GameObject.SetActive(!locked);
    }

    public override void OnUpdate() => _goRedDot?.SetActive(DailyQuestView.Quest?.CanClaimDailyQuest == true);
}
