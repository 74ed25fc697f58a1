using System.Globalization;
using Game.Gameplay;
using Game.Tests.Gameplay.Support;
using Xunit.Abstractions;
using TestSupport;

namespace Game.Tests.Gameplay.Flow;

/// <summary>
/// One pass of the bot over every shipped level through the game's own flow: the curtain, the start, the play, the
/// win within the level's time and back home, with every target slot of the display counting down to 0 as the
/// flights land. The levels play side by side, busiest first; physics and the random specials are seeded, so a
/// level plays the same way on every run and a failure repeats. The seconds the bot used of each level's limit go
/// to TestResults/bot-time.csv and are plotted in TestResults/bot-time.png.
/// </summary>
public sealed class BotPassTests(ITestOutputHelper output)
{
    [Fact]
    public void The_bot_clears_every_shipped_level_within_its_time_through_the_flow()
    {
        var levels = Enumerable.Range(1, ShippedLevels.List.Value.Count)
            .OrderByDescending(level => LevelRig.Load(level).desktopModel.desktopSingleModels.Sum(s => s.positions.Count))
            .ToList();
        var timings = new System.Collections.Concurrent.ConcurrentBag<BotTimePlot.Timing>();
        var outcomes = SideBySide.Run(levels, level => Play(level, timings), TimeSpan.FromMinutes(15));
        foreach (var o in outcomes.OrderBy(o => o.Item)) output.WriteLine(o.Report ?? $"level {o.Item}: FAILED {o.Error!.Message}");
        WriteTimings(timings.ToList());
        var failed = outcomes.Where(o => o.Error != null).OrderBy(o => o.Item).ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed.Select(o => $"level {o.Item}: {o.Error!.Message}\n{o.Error.StackTrace}")));
    }

    private void WriteTimings(IReadOnlyList<BotTimePlot.Timing> timings)
    {
        var folder = Path.Combine(Path.GetDirectoryName(Repository.Content)!, "TestResults");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "bot-time.csv"), BotTimePlot.Csv(timings));
        File.WriteAllBytes(Path.Combine(folder, "bot-time.png"), BotTimePlot.Png(timings));
        output.WriteLine($"bot timings of {timings.Count} levels in {folder}/bot-time.csv and bot-time.png");
    }

    private static string Play(int level, System.Collections.Concurrent.ConcurrentBag<BotTimePlot.Timing> timings)
    {
        using var rig = new FlowRig(level, autoplay: true);
        Assert.True(rig.RunUntil(() => rig.Controller.Session != null && rig.View != null, 1200), "the level did not open");
        Assert.True(rig.Curtains >= 1, "the level did not open behind the curtain");
        var session = rig.Controller.Session!;
        var targets = session.HoleData!.DicTargetCount.ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal(targets.Keys.Order(), rig.View!.Targets.Keys.Order());
        Assert.All(rig.View.Targets, t => Assert.Equal(targets[t.Key].ToString(CultureInfo.InvariantCulture), t.Value.CountText));
        var limit = (int)rig.Attempt.TimeLimit;
        Assert.True(rig.RunUntil(() => rig.Controller.GameStatus is GameStatus.Completing or GameStatus.Failing or GameStatus.Failed, 60 * (limit + 10)),
            $"the level did not end in {limit + 10} s of play");
        var left = string.Join(", ", session.HoleData.DicTargetCount.Where(kv => kv.Value > 0).Select(kv => $"{kv.Key} x{kv.Value}"));
        Assert.True(rig.Controller.GameStatus == GameStatus.Completing,
            $"not cleared ({rig.Controller.GameStatus}); left: {left}; {session.EatenCount} eaten, hole size {session.Hole!.Level}");
        timings.Add(new BotTimePlot.Timing(level, limit - session.RemainingTime, limit));
        var report = $"level {level}: cleared with {session.RemainingTime} of {limit} s left, {session.EatenCount} eaten, hole size {session.Hole!.Level}";
        var curtains = rig.Curtains;
        Assert.True(rig.RunUntil(() => rig.HomeShown && !rig.CurtainShown, 600), "the flow did not return home");
        Assert.Equal(curtains + 1, rig.Curtains);
        Assert.Equal(level + 1, rig.Player.Level);
        Assert.False(rig.Player.LevelFlag);
        foreach (var (id, count) in targets)
        {
            var landed = rig.Landings.Where(l => l.TypeId == id).Select(l => l.Count).ToList();
            // Each swallowed target lands once, counting down to 0.
            Assert.Equal(Enumerable.Range(0, count).Reverse(), landed);
        }
        return $"{report}; {rig.Landings.Count} flights landed, coins {rig.Player.Wallet.Coins}";
    }
}
