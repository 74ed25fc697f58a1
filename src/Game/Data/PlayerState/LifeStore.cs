namespace Game.Data.PlayerState;

/// <summary>
/// Lives and their timed recovery. The rules come from the configuration's <c>life_config</c> at every use; the
/// moment of the next recovery is stored, so lives recovered while the game was closed are added at the next start.
/// </summary>
public sealed class LifeStore
{
    private readonly PlayerContext context;
    private int life;

    public LifeStore(PlayerContext context) => this.context = context;

    /// <summary>Count-down to the next life; null until the first <see cref="SetLifeTimer"/>.</summary>
    public CountDownTimer? LifeTimer { get; private set; }

    public int Life
    {
        get => life;
        set
        {
            SavedKeys.Life.Write(context.Settings, value);
            life = value;
        }
    }

    private LifeConfig Rules => context.Config.game_config.life_config;

    public bool IsLifeFull => Life >= Rules.max_life;
    public bool IsLifeZero => Life == 0;
    public bool IsInfiniteLife => context.Game.IsInfiniteLife;

    /// <summary>The developer console's life field: moves the lives to <paramref name="num"/> as one change.</summary>
    public void Debug_SetLifeNum(int num)
    {
        if (num < 0 || num == Life) return;
        ChangeLife(num > Life, Math.Abs(num - Life), "debug");
    }

    /// <summary>Adds or spends lives; false (nothing changed, no event) when short or the count is negative.</summary>
    public bool ChangeLife(bool isAdd, int changedCount, string from, bool isTriggerEvent = true)
    {
        if (changedCount < 0)
        {
            Log.Error($"Life change of {changedCount} from '{from}' refused: counts must be positive.");
            return false;
        }
        if (isAdd)
        {
            Life = (int)Math.Clamp((long)Life + changedCount, 0, Rules.max_life);
            if (IsLifeFull) LifeTimer?.Cancel();
        }
        else if (!IsInfiniteLife)
        {
            if (Life < changedCount) return false;
            var wasFull = IsLifeFull;
            Life -= changedCount;
            if (changedCount > 0 && wasFull) SetLifeTimer(Rules.recover_interval);
        }
        if (isTriggerEvent) context.Fire(LifeChangedEventArgs.Create(null));
        return true;
    }

    /// <summary>(Re)starts the recovery count-down unless lives are full, and stores when it ends.</summary>
    public void SetLifeTimer(long remainTime)
    {
        if (LifeTimer == null)
        {
            var interval = Rules.recover_interval;
            LifeTimer = new CountDownTimer(remainTime, () =>
            {
                ChangeLife(true, 1, "time", true);
                SetLifeTimer(interval);
            }, null, useRealTime: true);
        }
        if (IsLifeFull) return;
        LifeTimer.CountDown(remainTime);
        SavedKeys.NextRecoverLifeTime.Write(context.Settings, context.Now + remainTime);
    }

    /// <summary>
    /// Start-up: the stored lives, one taken for a level left running, then the lives recovered since the stored
    /// recovery moment. A moment far ahead (the clock was set back) never makes the wait longer than one interval.
    /// </summary>
    public void Init(bool levelLeftRunning)
    {
        life = SavedKeys.Life.Read(context.Settings);
        if (levelLeftRunning) ChangeLife(false, 1, "fail", true);

        var now = context.Now;
        long interval = Rules.recover_interval;
        long remainTime;
        if (IsLifeFull) remainTime = 0;
        else if (!SavedKeys.NextRecoverLifeTime.Exists(context.Settings)) remainTime = interval;
        else
        {
            var next = SavedKeys.NextRecoverLifeTime.Read(context.Settings);
            if (now < next) remainTime = Math.Min(next - now, interval);
            else
            {
                var elapsed = now - next;
                ChangeLife(true, (int)Math.Min(elapsed / interval + 1, int.MaxValue), "time", false);
                remainTime = interval - elapsed % interval;
            }
        }
        SetLifeTimer(remainTime);
    }

    /// <summary>At focus loss: when the next life comes (a moment long past when full, so a raised maximum refills).</summary>
    public void SaveNextRecoverLifeTime()
    {
        if (IsLifeFull) SavedKeys.NextRecoverLifeTime.Write(context.Settings, Rules.recover_interval);
        else if (LifeTimer != null) SavedKeys.NextRecoverLifeTime.Write(context.Settings, LifeTimer.RemainTime + context.Now);
    }
}
