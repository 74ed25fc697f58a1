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
public sealed class LevelSession : Behaviour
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
    public float RemainingTime { get; private set; }
    public int EatenCount { get; private set; }
    public int GameCoins { get; private set; }

    public HoleData? HoleData => Hole?.HoleData;

    internal void Begin(ScreenLabel? readout)
    {
        m_Readout = readout;
        RemainingTime = TimeLimit;
        Status = GameStatus.ReadyToStart;
        if (HoleData is { IsComplete: true }) EngineLog.Warning($"Level {LevelNumber} has no target left to eat.");
        UpdateReadout();
    }

    /// <summary>The first move starts the countdown and the play.</summary>
    public void StartLevelTimer()
    {
        if (Status != GameStatus.ReadyToStart) return;
        Status = GameStatus.Ongoing;
        // The level clock is a game-time timer the session owns, so it pauses with the game and ends with the session.
        var start = RemainingTime;
        m_Clock = this.DelayAction(start, TimeUp, elapsed =>
        {
            RemainingTime = MathF.Max(0, start - elapsed);
            UpdateReadout();
        });
        if (m_Clock == null)
        {
            TimeUp();
            return;
        }
        // Targets can be eaten before the first move (a product that falls in at once); the last of them must
        // still complete the level.
        CheckCompletion();
    }

    /// <summary>A product sank deep enough (or was recycled by a wall): count it, report it, test completion.</summary>
    public void Eat(Product product)
    {
        product.Detach();
        EatenCount++;
        var position = product.Transform.Position;
        var isTarget = Hole?.Eat(product.TypeId, product.ProductType, position) ?? false;
        if (product.ProductType == ProductType.Bonus)
            GameCoins += GameCenter.Data?.GetData<global::Data.DataProduct>().GetProductData(product.TypeId)?.Score ?? 0;
        var remaining = isTarget ? HoleData?.GetRemainNum(product.TypeId) ?? -1 : -1;
        LevelEvents.Fire(this, ProductEatenEventArgs.Create(product.TypeId, product.Id, product.ProductType, isTarget, remaining));
        CheckCompletion();
        UpdateReadout();
    }

    private void CheckCompletion()
    {
        if (Status != GameStatus.Ongoing || HoleData is not { IsComplete: true }) return;
        Status = GameStatus.Completed;
        m_Clock?.Cancel();
        EngineLog.Info($"Level {LevelNumber} cleared with {RemainingTime:F1} s left.");
        LevelEvents.FireNow(this, LevelSuccessEventArgs.Create(LevelNumber));
        UpdateReadout();
    }

    private void TimeUp()
    {
        if (Status != GameStatus.Ongoing) return;
        RemainingTime = 0;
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
