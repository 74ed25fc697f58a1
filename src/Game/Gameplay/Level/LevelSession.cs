using Game.Gameplay.Entities;
using Game.Gameplay.Flow;
using Game.Gameplay.Holes;
using Game.Gameplay.Products;

namespace Game.Gameplay.Level;

/// <summary>
/// The level in play: its model, hole, ground and desktop, and the attempt whose rules decide its state. Every
/// eaten product is counted and queued as a <see cref="ProductEatenEventArgs"/> through the event module; the
/// attempt then tests for completion.
/// </summary>
public sealed class LevelSession : Behaviour, Tools.IToolLevel
{
    public int LevelNumber { get; internal set; }
    public LevelModel? Model { get; internal set; }
    public Hole? Hole { get; internal set; }
    public Desktop? Desktop { get; internal set; }
    public Ground.Terrain? Terrain { get; internal set; }
    public LevelType LevelType { get; internal set; } = LevelType.Normal;
    public LevelAttempt Attempt { get; private set; } = null!;
    public GameStatus Status => Attempt.Status;
    public int EatenCount { get; private set; }
    public int GameCoins => Attempt.Ledger.GameCoins;

    public HoleData? HoleData => Hole?.HoleData;

    public bool IsBonus => LevelType == LevelType.Bonus;

    /// <summary>Seconds left on the countdown; the whole limit before it starts.</summary>
    public long RemainingTime => Attempt.Countdown.Exists ? Attempt.Countdown.Held : Attempt.LevelTotalLimitTime;

    internal void Begin()
    {
        Attempt = new LevelAttempt(this, Model?.levelConfigModel.timeLimit ?? 0, IsBonus, IsCleared);
        if (Model != null)
        {
            Attempt.Ledger.TotalTargetCount = LevelProgress.WrittenTargetTotal(Model);
            Attempt.Ledger.TotalProductCount = Model.desktopModel.desktopSingleModels.Sum(s => s.positions.Count);
        }
        if (!IsBonus && HoleData is { IsComplete: true }) Log.Warning($"Level {LevelNumber} has no target left to eat.");
    }

    protected override void OnDestroy() => Attempt?.Dispose();

    // A bonus level is cleared when its desktop is empty, any other when every target is swallowed.
    private bool IsCleared() => IsBonus ? Desktop is not { IsEmpty: false } : HoleData is { IsComplete: true };

    /// <summary>The first move (or tool use) starts the countdown and the play.</summary>
    public void StartLevelTimer() => Attempt.StartLevelTimer();

    /// <summary>Stops the countdown and keeps its seconds (the Frozen tool).</summary>
    public void StopLevelTimer() => Attempt.Countdown.Stop();

    /// <summary>Resumes a stopped countdown from the seconds it kept.</summary>
    public void ResumeLevelTimer() => Attempt.ResumeLevelTimer();

    /// <summary>Extra seconds: on the running countdown at once, or kept for its start (the sand glass).</summary>
    public void AddLevelTime(int seconds)
    {
        if (seconds <= 0) return;
        if (!Attempt.Countdown.Exists) Attempt.AddBoosterTime(seconds);
        Attempt.PlayAddLevelTimerRemainTimeAni(seconds);
    }

    /// <summary>Seconds granted beside the countdown, counted in the attempt's record (the Frozen tool's).</summary>
    public void AddGameSeconds(int seconds) => Attempt.Ledger.LevelGameSeconds += seconds;

    /// <summary>Coins swallowed in this attempt (granted with the level's result).</summary>
    public void AddGameCoins(int coins) => Attempt.Ledger.AddGameCoins(Math.Max(0, coins));

    /// <summary>Counts a swallowed special by its type id.</summary>
    public void AddCollectionProductCount(int typeId, int count) => Attempt.Ledger.AddCollectionProductCount(typeId, count);

    /// <summary>Tokens of the live collection event; doubled while the double-token period ran at the start.</summary>
    public void AddProgressBarCollection(int count) => Attempt.Ledger.AddProgressBarCollection(count);

    /// <summary>A bomb went off in the hole.</summary>
    public void OnEatBomb() => Attempt.OnEatBomb();

    /// <summary>The grace after a revive: a swallowed bomb just disappears.</summary>
    public bool ReviveInvincible
    {
        get => Attempt.ReviveInvincible;
        set => Attempt.ReviveInvincible = value;
    }

    /// <summary>A product sank deep enough (or was recycled by a wall): count it, report it, test completion.</summary>
    public void Eat(Product product)
    {
        product.Detach();
        EatenCount++;
        var position = product.Transform.Position;
        var isTarget = Hole?.Eat(product.TypeId, product.ProductType, position) ?? false;
        Attempt.Ledger.LogEat(isTarget);
        var remaining = isTarget ? HoleData?.GetRemainNum(product.TypeId) ?? -1 : -1;
        LevelEvents.Fire(this, ProductEatenEventArgs.Create(product.TypeId, product.Id, product.ProductType, isTarget, remaining));
        Attempt.CheckCompletion();
    }
}
