using Framework;
using Game.Data;
using Game.Data.PlayerState;
using Game.UI.Animation;

namespace Game.Gameplay.Tools;

/// <summary>
/// Applies the tools and boosters: spends the player's counts, runs one count-down per timed tool, keeps each
/// timed tool's end time in the settings, and starts and ends each tool's effect on the running level. One per
/// runtime (<see cref="Current"/>). The tool buttons call <see cref="UseTool"/>, the level start
/// <see cref="UseBooster"/>, swallowed specials <see cref="EatBooster"/>, rewards and purchases
/// <see cref="UseTimeLimitTool"/>; the level's end calls <see cref="ClearUsingTimeTools"/>.
/// </summary>
/// <remarks>
/// In-level tools tick in game time, so they pause with the game. Out-of-level periods (unlimited life, double
/// tokens, free boosters) are measured on the game clock against their stored end time on every tick, and the
/// same clock writes and reads that end time: a pause, a suspended process or a restart never stretches or
/// shortens them.
/// </remarks>
public sealed class ToolController
{
    public const string FromToolBar = "propsbar";
    public const string FromBeforeLevel = "before_level";
    public const string FromEat = "eat";

    private readonly Dictionary<EnumTool, RunningTool> dicToolTimer = new();
    private readonly List<EnumTool> runningOrder = new();
    private readonly HashSet<int> hsToolAnim = new();
    private DRTool[]? drTools;
    private long cachedLifeRemainTime;
    private bool initialised;

    /// <summary>The controller of the calling thread's runtime; made and restored on first use.</summary>
    public static ToolController Current
    {
        get
        {
            var controller = RuntimeScoped<ToolController>.Current;
            controller.Init();
            return controller;
        }
    }

    /// <summary>Seconds of an unlimited-life extension held back until its reward animation lands.</summary>
    public long CachedLifeRemainTime => Math.Max(0, cachedLifeRemainTime);

    // ---------------- start-up ----------------

    /// <summary>Loads the tool rows (again); the main procedure calls it once the tables are in.</summary>
    public void LoadModel() => drTools = GameCenter.DataTable?.GetDataTable<DRTool>()?.GetAllDataRows();

    private void Init()
    {
        if (initialised) return;
        var settings = GameCenter.Setting;
        // Without settings there is nothing to restore yet; the next use tries again.
        if (settings == null) return;
        initialised = true;
        GameCenter.Event?.Subscribe(FrameworkRuntime.AnimationCompleteEventArgs.EventId, OnAnimationComplete);
        var now = Now;
        foreach (var type in Enum.GetValues<EnumTool>())
        {
            if (type == EnumTool.None || ToolRules.IsInGameTool(type)) continue;
            var end = SavedKeys.ToolTime.For(type.ToString()).Read(settings);
            if (end - now <= 0) continue;
            var running = Create(type);
            running.End = end;
            StartEffect(type, refresh: true);
            running.Countdown.CountDown(end - now);
        }
    }

    // ---------------- using tools ----------------

    /// <summary>Uses an in-level tool (tool button, or right after buying it); false when the player has none.</summary>
    public bool UseTool(EnumTool type, string from)
    {
        if (!ToolRules.IsInGameTool(type))
        {
            Log.Error($"Tool {type} is not used inside a level.");
            return false;
        }
        var player = GameCenter.UserGameData;
        if (player == null || !player.Tools.UseTool(type, from)) return false;
        var level = RunningLevel;
        level?.StartLevelTimer();
        CountLevelUse(player, type);
        UseTimeLimitTool(type, ToolRules.GetToolPotency(type), string.Empty, refreshImmediately: true);
        object payload = -1;
        if (type == EnumTool.Frozen)
        {
            var serial = GameCenter.Anim?.PlayFrozenAnimation() ?? 0;
            if (serial != 0)
            {
                hsToolAnim.Add(serial);
                payload = serial;
            }
            level?.AddGameSeconds(ToolRules.GetToolPotency(type));
        }
        LevelEvents.FireNow(this, UseToolEventArgs.Create(type, payload));
        LevelEvents.Fire(this, DailyQuestGetGoalEventArgs.Create(DailyQuestType.UsePowerup, 1));
        LogPrice(type);
        ReportUse(type, from);
        return true;
    }

    // The day's booster value adds the configured price of every tool used, where the remote configuration has one.
    private static void LogPrice(EnumTool type)
    {
        var runtime = EngineRuntime.Current;
        if (runtime == null) return;
        var row = Game.Config.RemoteConfigCache.For(runtime).RemoteConfig.game_config.tool_config.FirstOrDefault(t => t?.tool_id == (int)type);
        if (row != null) Analytics.Tracker.BehaviorTrackerUtil.Instance.AddDailyToolValue(row.price);
    }

    private static void ReportUse(EnumTool type, string from)
    {
        var name = type.ToString().ToLowerInvariant();
        Analytics.Tracker.BehaviorTrackerUtil.Instance.UseBooster(name, from);
        Log.Info($"Tool {name} used from '{from}'.");
    }

    /// <summary>Uses a pre-level booster (the level start passes "before_level"); costs nothing while its period runs.</summary>
    public void UseBooster(EnumTool type, string from, int count = 1)
    {
        var player = GameCenter.UserGameData;
        var fromEat = from == FromEat;
        switch (type)
        {
            case EnumTool.SandGlass:
                if (player != null) player.Stats.LevelWatchTimes += 1;
                var seconds = ToolRules.GetToolPotency(type);
                GameCenter.Anim?.PlaySandGlassAnimation(seconds);
                if (!fromEat) RunningLevel?.AddLevelTime(seconds);
                break;
            case EnumTool.Lightning:
                if (player != null) player.Stats.LevelLightningTimes += 1;
                RunningLevel?.Hole?.ApplyLightning(ToolRules.GetToolPotency(type));
                break;
            default:
                Log.Error($"Tool {type} is not a booster.");
                return;
        }
        if (!fromEat && !IsTimeToolInUse(type)) player?.Tools.UseTool(type, from);
        LevelEvents.Fire(this, UseToolEventArgs.Create(type, null));
        LogPrice(type);
        if (!fromEat) ReportUse(type, from);
    }

    /// <summary>A lightning or sand-glass special was swallowed: a smaller effect, nothing spent or reported.</summary>
    public void EatBooster(EnumTool type, int count = 1)
    {
        var potency = ToolRules.GetEatToolPotency(type) * Math.Max(1, count);
        switch (type)
        {
            case EnumTool.SandGlass:
                GameCenter.Anim?.PlaySandGlassAnimation(potency);
                RunningLevel?.AddLevelTime(potency);
                break;
            case EnumTool.Lightning:
                RunningLevel?.Hole?.ApplyLightning(potency);
                break;
        }
    }

    /// <summary>
    /// Adds seconds to a timed tool, starting it (and its effect) when it does not run. An unlimited-life
    /// extension granted without <paramref name="refreshImmediately"/> is held back until
    /// <see cref="TriggerUnlimitedLifeTimeChangedEvent"/>, its end time already stored.
    /// </summary>
    public void UseTimeLimitTool(EnumTool type, int seconds, string reason, bool refreshImmediately)
    {
        if (type == EnumTool.None || seconds < 0)
        {
            Log.Error($"Tool {type} cannot take {seconds} s.");
            return;
        }
        var justCreated = false;
        if (!dicToolTimer.TryGetValue(type, out var running))
        {
            running = Create(type);
            running.End = Now;
            justCreated = true;
            StartEffect(type, refreshImmediately);
        }
        long add = seconds;
        if (type == EnumTool.Life)
        {
            if (!refreshImmediately && !justCreated)
            {
                // Held back: several extensions before the animation lands all count, and the stored end time
                // already covers them, so a restart before it lands keeps them.
                cachedLifeRemainTime += seconds;
                Store(type, Now + cachedLifeRemainTime + Remaining(running));
                return;
            }
            add += CachedLifeRemainTime;
            cachedLifeRemainTime = 0;
        }
        Extend(type, running, add);
    }

    /// <summary>Applies a held-back unlimited-life extension (the home reward animation landed).</summary>
    public void TriggerUnlimitedLifeTimeChangedEvent()
    {
        if (cachedLifeRemainTime <= 0)
        {
            LevelEvents.Fire(this, UseTimeToolEventArgs.Create(EnumTool.Life, null));
            return;
        }
        var wasRunning = dicToolTimer.TryGetValue(EnumTool.Life, out var running);
        if (!wasRunning)
        {
            // The period ended while the extension was held: it starts a new one rather than being lost.
            running = Create(EnumTool.Life);
            running.End = Now;
        }
        var held = cachedLifeRemainTime;
        cachedLifeRemainTime = 0;
        Extend(EnumTool.Life, running!, held);
        LevelEvents.Fire(this, UseTimeToolEventArgs.Create(EnumTool.Life, wasRunning));
    }

    /// <summary>Ends every running in-level tool, last started first (the level was won or failed).</summary>
    public void ClearUsingTimeTools()
    {
        for (var i = runningOrder.Count - 1; i >= 0; i--)
        {
            var type = runningOrder[i];
            if (!IsInLevelRow(type)) continue;
            var running = dicToolTimer[type];
            Remove(type);
            running.Countdown.Cancel();
            running.Countdown.ClearListener();
            EndTool(type);
        }
    }

    /// <summary>The developer console: sets an out-of-level period's seconds left.</summary>
    public void DebugChangeToolTime(EnumTool type, int seconds)
    {
        if (!ToolRules.IsOutGameTool(type)) return;
        if (!dicToolTimer.TryGetValue(type, out var running))
        {
            running = Create(type);
            StartEffect(type, refresh: true);
        }
        running.End = Now + Math.Max(0, seconds);
        Store(type, running.End);
        running.Countdown.CountDown(Math.Max(0, seconds));
    }

    // ---------------- questions ----------------

    public bool IsTimeToolInUse(EnumTool type) => dicToolTimer.ContainsKey(type);

    public CountDownTimer? GetToolTimer(EnumTool type) => dicToolTimer.TryGetValue(type, out var running) ? running.Countdown : null;

    /// <summary>Whole seconds left of a running tool; 0 when it does not run.</summary>
    public long GetToolRemainTime(EnumTool type) => dicToolTimer.TryGetValue(type, out var running) ? Remaining(running) : 0;

    /// <summary>A tool animation (the Frozen ice) is still playing.</summary>
    public bool IsUsingTool => hsToolAnim.Count > 0;

    public DRTool? GetToolModel(EnumTool type)
    {
        if (drTools == null) LoadModel();
        return drTools?.FirstOrDefault(r => r.Id == (int)type);
    }

    /// <summary>The player's level has reached the tool's unlock level (a tool without a row is locked).</summary>
    public bool IsToolUnLocked(EnumTool type)
    {
        var row = GetToolModel(type);
        var player = GameCenter.UserGameData;
        return row != null && player != null && player.Level >= row.Level;
    }

    public bool CheckAdToolIsAllUnLock() => IsToolUnLocked(EnumTool.Lightning) && IsToolUnLocked(EnumTool.SandGlass);

    /// <summary>Every tool with a row, in declaration order: in-level tools (row type 1) and out-of-level ones (type 2).</summary>
    public void SplitAllToolsType(out List<EnumTool> outTools, out List<EnumTool> inTools)
    {
        outTools = new List<EnumTool>();
        inTools = new List<EnumTool>();
        foreach (var type in Enum.GetValues<EnumTool>())
        {
            var row = GetToolModel(type);
            if (row == null) continue;
            if (row.Type == 1) inTools.Add(type);
            else if (row.Type == 2) outTools.Add(type);
        }
    }

    // ---------------- running tools ----------------

    private sealed class RunningTool(CountDownTimer countdown, bool onClock)
    {
        public readonly CountDownTimer Countdown = countdown;
        /// <summary>Out-of-level periods run on the game clock against <see cref="End"/>.</summary>
        public readonly bool OnClock = onClock;
        public long End;
    }

    private RunningTool Create(EnumTool type)
    {
        if (type == EnumTool.Life) cachedLifeRemainTime = Math.Max(0, cachedLifeRemainTime);
        var onClock = !ToolRules.IsInGameTool(type);
        RunningTool? running = null;
        var countdown = new CountDownTimer(0, () => OnCountdownEnd(type), left => OnTick(type, running!, left), useRealTime: onClock);
        running = new RunningTool(countdown, onClock);
        dicToolTimer[type] = running;
        runningOrder.Add(type);
        return running;
    }

    private void Extend(EnumTool type, RunningTool running, long seconds)
    {
        var remaining = Remaining(running) + seconds;
        running.End = Now + remaining;
        Store(type, running.End);
        running.Countdown.CountDown(remaining);
    }

    private long Remaining(RunningTool running)
        => running.OnClock ? Math.Max(0, running.End - Now) : Math.Max(0, running.Countdown.RemainTime);

    private void OnTick(EnumTool type, RunningTool running, long left)
    {
        if (running.OnClock && left > 0) running.Countdown.RemainTime = Math.Max(0, running.End - Now);
        if (type == EnumTool.Magnet && left == ToolRules.MagnetNearEndSeconds) RunningLevel?.Hole?.OnMagnetNearEnd();
    }

    private void OnCountdownEnd(EnumTool type)
    {
        if (!dicToolTimer.ContainsKey(type)) return;
        Remove(type);
        EndTool(type);
    }

    private void Remove(EnumTool type)
    {
        dicToolTimer.Remove(type);
        runningOrder.Remove(type);
    }

    private bool IsInLevelRow(EnumTool type)
    {
        var row = GetToolModel(type);
        return row != null ? row.Type == 1 : ToolRules.IsInGameTool(type);
    }

    private void StartEffect(EnumTool type, bool refresh)
    {
        var level = RunningLevel;
        switch (type)
        {
            case EnumTool.Scope:
                level?.Hole?.SetTempSize(ToolRules.ScopeExtraLevels);
                break;
            case EnumTool.Magnet:
                GameCenter.Sound?.PlaySound(EnumSound.BoosterMagnet);
                level?.Hole?.SetMagnet(true);
                break;
            case EnumTool.Compass:
                // The display adds its pointers when it hears the tool start (CompassTargets picks them).
                GameCenter.Sound?.PlaySound(EnumSound.BoosterCompass);
                break;
            case EnumTool.Frozen:
                GameCenter.Sound?.PlaySound(EnumSound.BoosterFrozen);
                level?.StopLevelTimer();
                break;
        }
        if (type == EnumTool.Life && !refresh) return;
        LevelEvents.Fire(this, UseTimeToolEventArgs.Create(type, null));
    }

    private void EndTool(EnumTool type)
    {
        var level = RunningLevel;
        switch (type)
        {
            case EnumTool.Scope:
                level?.Hole?.SetTempSize(0);
                break;
            case EnumTool.Magnet:
                level?.Hole?.SetMagnet(false);
                break;
            case EnumTool.Frozen:
                level?.ResumeLevelTimer();
                DeleteToolAnimations();
                break;
        }
        LevelEvents.Fire(this, TimeToolEndEventArgs.Create(type, null));
    }

    // ---------------- animations, clock and storage ----------------

    private void DeleteToolAnimations()
    {
        var anim = GameCenter.Anim;
        foreach (var serial in hsToolAnim)
            if (anim != null && anim.HasAnimation(serial)) anim.DeleteAnimation(serial);
        hsToolAnim.Clear();
    }

    private void OnAnimationComplete(object? sender, Framework.Event.GameEventArgs e)
    {
        if (e is FrameworkRuntime.AnimationCompleteEventArgs done) hsToolAnim.Remove(done.SerialId);
    }

    private static long Now
    {
        get
        {
            var clock = GameCenter.UserGameData?.GameClock
                        ?? EngineRuntime.Current?.Services.TryGet<IGameClock>();
            if (clock != null) return clock.GetCurUtcTime();
            var runtime = EngineRuntime.Current;
            return runtime == null ? 0 : new DeviceGameClock(runtime).GetCurUtcTime();
        }
    }

    private static void Store(EnumTool type, long endUtc)
    {
        var settings = GameCenter.Setting;
        if (settings != null) SavedKeys.ToolTime.For(type.ToString()).Write(settings, endUtc);
    }

    private static void CountLevelUse(UserGameDataComponent player, EnumTool type)
    {
        switch (type)
        {
            case EnumTool.Scope: player.Stats.LevelMagnifierTimes += 1; break;
            case EnumTool.Magnet: player.Stats.LevelMagnetTimes += 1; break;
            case EnumTool.Compass: player.Stats.LevelCompassTimes += 1; break;
            case EnumTool.Frozen: player.Stats.LevelFreezeTimes += 1; break;
        }
    }

    private static IToolLevel? RunningLevel
    {
        get
        {
            var level = EngineRuntime.Current?.Services.TryGet<IToolLevel>();
            return level is EngineObject o && !o.IsAlive() ? null : level;
        }
    }
}
