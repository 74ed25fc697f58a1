/*
 * Plays levels 1 to 3 by steering the stick along a fixed sweep, one frame at a time, until the
 * level ends or half its time is used up.
 */
using Game.Gameplay;
using Game.Tests.Gameplay.Support;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Gameplay;

/// <summary>The first levels teach: a player who only sweeps the board clears them well within their time.</summary>
public sealed class FirstLevelsTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_slow_serpentine_sweep_clears_the_level_within_half_its_time(int level)
    {
        using var rig = new LevelRig(level);
        var sweep = new SerpentineSweep(rig.Session, rig.Stick);
        var limit = (float)rig.Session.RemainingTime; // the whole limit before the first move
        // Half the limit as frames at 60 per second: a limit of 120 s allows 3600 frames.
        var frames = (int)(limit / 2 * 60);
        var played = 0;
        // The "or" belongs to the pattern after "is", so the frame limit applies to both statuses.
        // ReadyToStart is included because the clock has not started before the first steering.
        for (; played < frames && rig.Session.Status is GameStatus.ReadyToStart or GameStatus.Ongoing; played++)
        {
            sweep.Steer();
            rig.Host.RunFrames(1);
        }
        var left = string.Join(", ", rig.Session.HoleData!.DicTargetCount.Select(p => $"{p.Key} x{p.Value}"));
        output.WriteLine($"level {level}: {rig.Session.Status} after {played / 60f:F1} s of {limit} s, hole size {rig.Hole.Level}, left {left}");
        Assert.True(rig.Session.Status == GameStatus.Completing, $"level {level} not cleared in {limit / 2} s: left {left}, hole size {rig.Hole.Level}");
    }
}
