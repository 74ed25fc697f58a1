using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Scene;
using Game.Events;
using Game.Gameplay.Entities;
using Game.Startup;
using Game.Gameplay.Holes;
using Game.Gameplay.Products;
using ToolPackage.Timers;

namespace Game.Gameplay.Level;

/// <summary>
/// One attempt at a level: its status, the countdown that starts with the first move, and the eating that counts
/// products against the targets and completes the level. Every eaten product is queued as a
/// <see cref="ProductEatenEventArgs"/> and a won level dispatches <see cref="LevelSuccessEventArgs"/> at once, both
/// through the event module; a failed level ends with <see cref="Status"/> Failed.
/// </summary>
public sealed class LevelSession : Behaviour, Tools.IToolLevel
{
    private ScreenLabel? m_Readout;
    private DelayTimer? m_Clock;

    public int LevelNumber { get; internal set; }
    public LevelModel? Model { get; internal set; }
    public Hole? Hole { get; internal set; }
    public Desktop? Desktop { get; internal set; }
    public Ground.Terrain? Terrain { get; internal set; }
    public GameStatus Status { get; private set; } = GameStatus.ReadyToStart;
    public float TimeLimit { get; internal set; }
    public LevelType LevelType { get; internal set; } = LevelType.Normal;
    public bool IsBonus => LevelType == LevelType.Bonus;
    public float RemainingTime { get; private set; }
    public int EatenCount { get; private set; }
    public int GameCoins { get; private set; }
    /// <summary>Collection tokens of the live collection event earned in this attempt.</summary>
    public int ProgressBarCollection { get; private set; }
    /// <summary>How many of each special (by its type id) were swallowed.</summary>
    public IReadOnlyDictionary<int, int> CollectionCounts => m_CollectionCounts;
    /// <summary>Why the attempt failed, once it has.</summary>
    public TypeOfFail? FailReason { get; private set; }
    /// <summary>The grace after a revive: a swallowed bomb just disappears.</summary>
    public bool ReviveInvincible { get; set; }
    /// <summary>The double-token period ran when the attempt started: collection tokens count twice.</summary>
    public bool DoubleTokens { get; internal set; }

    private readonly Dictionary<int, int> m_CollectionCounts = new();

    public HoleData? HoleData => Hole?.HoleData;


    internal void Begin(ScreenLabel? readout)
    {
        m_Readout = readout;
        RemainingTime = TimeLimit;
        Status = GameStatus.ReadyToStart;
        if (HoleData is { IsComplete: true }) EngineLog.Warning($"Level {LevelNumber} has no target left to eat.");
        UpdateReadout();
    }

    /// <summary>Seconds granted beside the countdown in this attempt (the Frozen tool's).</summary>
    public int GameSeconds { get; private set; }

    /// <summary>The countdown is stopped by the Frozen tool.</summary>
    public bool ClockStopped { get; private set; }

    /// <summary>The first move starts the countdown and the play.</summary>
    public void StartLevelTimer()
    {
        if (Status != GameStatus.ReadyToStart) return;
        Status = GameStatus.Ongoing;
        if (!RunClock())
        {
            TimeUp();
            return;
        }
        // Targets can be eaten before the first move (a product that falls in at once); the last of them must
        // still complete the level.
        CheckCompletion();
    }

    // The level clock is a game-time timer the session owns, so it pauses with the game and ends with the session.
    private bool RunClock()
    {
        m_Clock?.Cancel();
        var start = RemainingTime;
        m_Clock = this.DelayAction(start, TimeUp, elapsed =>
        {
            RemainingTime = MathF.Max(0, start - elapsed);
            UpdateReadout();
        });
        return m_Clock != null;
    }

    public void StopLevelTimer()
    {
        if (Status != GameStatus.Ongoing || ClockStopped) return;
        ClockStopped = true;
        m_Clock?.Cancel();
        m_Clock = null;
    }

    public void ResumeLevelTimer()
    {
        if (!ClockStopped) return;
        ClockStopped = false;
        if (Status == GameStatus.Ongoing) RunClock();
    }

    public void AddLevelTime(int seconds)
    {
        if (seconds <= 0) return;
        RemainingTime += seconds;
        TimeLimit += seconds;
        if (Status == GameStatus.Ongoing && !ClockStopped) RunClock();
        UpdateReadout();
    }

    public void AddGameSeconds(int seconds) => GameSeconds += seconds;

    /// <summary>A product sank deep enough (or was recycled by a wall): count it, report it, test completion.</summary>
    public void Eat(Product product)
    {
        product.Detach();
        EatenCount++;
        var position = product.Transform.Position;
        var isTarget = Hole?.Eat(product.TypeId, product.ProductType, position) ?? false;
        var remaining = isTarget ? HoleData?.GetRemainNum(product.TypeId) ?? -1 : -1;
        LevelEvents.Fire(this, ProductEatenEventArgs.Create(product.TypeId, product.Id, product.ProductType, isTarget, remaining));
        CheckCompletion();
        UpdateReadout();
    }

    /// <summary>Coins swallowed in this attempt (granted with the level's result).</summary>
    public void AddGameCoins(int coins) => GameCoins += Math.Max(0, coins);

    /// <summary>Counts a swallowed special by its type id.</summary>
    public void AddCollectionProductCount(int typeId, int count)
        => m_CollectionCounts[typeId] = m_CollectionCounts.GetValueOrDefault(typeId) + count;

    /// <summary>Tokens of the live collection event; doubled while the double-token period ran at the start.</summary>
    public void AddProgressBarCollection(int count) => ProgressBarCollection += DoubleTokens ? 2 * count : count;

    /// <summary>A bomb went off: the attempt fails.</summary>
    public void OnEatBomb()
    {
        if (Status != GameStatus.Ongoing || ReviveInvincible) return;
        m_Clock?.Cancel();
        FailReason = TypeOfFail.Bomb;
        Status = GameStatus.Failed;
        Hole?.PlayExplosionAnim();
        EngineLog.Info($"Level {LevelNumber}: a bomb went off.");
        UpdateReadout();
    }

    private void CheckCompletion()
    {
        if (Status != GameStatus.Ongoing) return;
        // A bonus level has no targets: it is cleared when its desktop is empty.
        var cleared = IsBonus ? Desktop is { IsEmpty: true } : HoleData is { IsComplete: true };
        if (!cleared) return;
        Status = GameStatus.Completed;
        m_Clock?.Cancel();
        EngineLog.Info($"Level {LevelNumber} cleared with {RemainingTime:F1} s left.");
        LevelEvents.FireNow(this, LevelSuccessEventArgs.Create(LevelNumber));
        UpdateReadout();
    }

    private void TimeUp()
    {
        if (Status != GameStatus.Ongoing) return;
        if (IsBonus)
        {
            // A bonus level's countdown ends it as won: what was eaten is kept.
            Status = GameStatus.Completed;
            RemainingTime = 0;
            EngineLog.Info($"Bonus level {LevelNumber} ended by its time.");
            LevelEvents.FireNow(this, LevelSuccessEventArgs.Create(LevelNumber));
            UpdateReadout();
            return;
        }
        RemainingTime = 0;
        FailReason = TypeOfFail.TimeUp;
        Status = GameStatus.Failed;
        EngineLog.Info($"Level {LevelNumber}: time is up.");
        UpdateReadout();
    }

    private void UpdateReadout()
    {
        if (m_Readout == null) return;
        var sb = new StringBuilder();
        var seconds = (int)MathF.Ceiling(RemainingTime);
        sb.Append(CultureInfo.InvariantCulture, $"Level {LevelNumber}   {seconds / 60:D2}:{seconds % 60:D2}\n");
        var data = HoleData;
        if (data != null)
        {
            foreach (var (id, count) in data.DicTargetCount)
                sb.Append(CultureInfo.InvariantCulture, $" #{id} x{count} ");
        }
        sb.Append(Status switch { GameStatus.Completed => "\nCLEARED", GameStatus.Failed => "\nTIME UP", _ => "" });
        m_Readout.Text = sb.ToString();
    }
}
