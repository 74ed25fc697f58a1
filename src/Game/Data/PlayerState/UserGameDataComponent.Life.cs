using Engine.Diagnostics;
using Game.Events;
using ToolPackage.Timers;

namespace Game.Data.PlayerState;

public sealed partial class UserGameDataComponent
{
    public int Life
    {
        get => _life;
        set
        {
            SavedKeys.Life.Write(Settings, value);
            _life = value;
        }
    }

    public bool IsLifeFull => Life >= LifeRules.MaxLife;
    public bool IsLifeZero => Life == 0;
    public bool IsInfiniteLife => Game.IsInfiniteLife;

    /// <summary>
    /// The life rules in force. A configuration without them, or with a recovery interval that is not positive,
    /// falls back to the built-in rules so the player always has lives and a working recovery.
    /// </summary>
    private LifeSettings LifeRules
    {
        get
        {
            var life = RemoteConfig.Life;
            if (life == null || life.RecoverInterval <= 0 || life.MaxLife < 0) return BuiltInPlayerConfig.DefaultLife;
            return life;
        }
    }

    /// <summary>Adds or spends lives; false (nothing changed, no event) when short or the count is negative.</summary>
    public bool ChangeLife(bool isAdd, int changedCount, string from, bool isTriggerEvent = true)
    {
        if (changedCount < 0)
        {
            EngineLog.Error($"Life change of {changedCount} from '{from}' refused: counts must be positive.");
            return false;
        }
        var rules = LifeRules;
        if (isAdd)
        {
            Life = (int)Math.Clamp((long)Life + changedCount, 0, rules.MaxLife);
            if (IsLifeFull) LifeTimer?.Cancel();
        }
        else if (!IsInfiniteLife)
        {
            if (Life < changedCount) return false;
            var wasFull = IsLifeFull;
            Life -= changedCount;
            if (changedCount > 0 && wasFull) SetLifeTimer(rules.RecoverInterval);
        }
        if (isTriggerEvent) Fire(LifeChangedEventArgs.Create(null));
        return true;
    }

    public void Debug_SetLifeNum(int num)
    {
        if (num < 0 || num == Life) return;
        ChangeLife(num > Life, Math.Abs(num - Life), "debug");
    }

    /// <summary>(Re)starts the recovery count-down unless lives are full, and stores when it ends.</summary>
    public void SetLifeTimer(long remainTime)
    {
        if (LifeTimer == null)
        {
            var interval = LifeRules.RecoverInterval;
            LifeTimer = new CountDownTimer(remainTime, () =>
            {
                ChangeLife(true, 1, "time", true);
                SetLifeTimer(interval);
            }, null, useRealTime: true);
        }
        if (IsLifeFull) return;
        LifeTimer.CountDown(remainTime);
        SavedKeys.NextRecoverLifeTime.Write(Settings, Now + remainTime);
    }

    private void InitLife()
    {
        if (RemoteConfig.Life == null) EngineLog.Error("life config is empty!!! The built-in life rules are used.");
        else if (RemoteConfig.Life.RecoverInterval <= 0 || RemoteConfig.Life.MaxLife < 0)
            EngineLog.Error($"life config is invalid ({RemoteConfig.Life}); the built-in life rules are used.");
        var rules = LifeRules;

        _life = SavedKeys.Life.Read(Settings);
        if (LevelFlag) ChangeLife(false, 1, "fail", true);

        var now = Now;
        long interval = rules.RecoverInterval;
        long remainTime;
        if (IsLifeFull)
        {
            remainTime = 0;
        }
        else if (!SavedKeys.NextRecoverLifeTime.Exists(Settings))
        {
            // No recovery moment was ever stored: start one full interval.
            remainTime = interval;
        }
        else
        {
            var next = SavedKeys.NextRecoverLifeTime.Read(Settings);
            if (now < next)
            {
                // A device clock set back leaves a moment far ahead; never wait longer than one interval.
                remainTime = Math.Min(next - now, interval);
            }
            else
            {
                var elapsed = now - next;
                var recovered = (int)Math.Min(elapsed / interval + 1, int.MaxValue);
                ChangeLife(true, recovered, "time", false);
                remainTime = interval - elapsed % interval;
            }
        }
        SetLifeTimer(remainTime);
    }

    /// <summary>At focus loss: when the next life comes (a moment long past when full, so a raised maximum refills).</summary>
    private void SaveNextRecoverLifeTime()
    {
        if (RemoteConfig.Life == null && LifeTimer == null) return;
        var rules = LifeRules;
        if (IsLifeFull) SavedKeys.NextRecoverLifeTime.Write(Settings, rules.RecoverInterval);
        else if (LifeTimer != null) SavedKeys.NextRecoverLifeTime.Write(Settings, LifeTimer.RemainTime + Now);
    }
}
