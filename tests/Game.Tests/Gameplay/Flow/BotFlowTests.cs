/*
 * Lets the autoplay bot play one level per test case through the whole flow and checks each stage
 * in turn. Play waits for the level to open, compares the displayed targets with the session's,
 * waits for an end status, then follows the return home and checks the recorded landings. The
 * sealed subclasses hold no logic of their own; each feeds Play one of four parts of the shipped
 * levels.
 */
using Game.Gameplay;
using Xunit.Abstractions;

namespace Game.Tests.Gameplay.Flow;

/// <summary>
/// The bot plays every shipped level through the game's own flow: the curtain, the start, the play, the win and
/// back home, with every target slot of the display counting down to 0 as the flights land.
/// </summary>
public abstract class BotFlowTests(ITestOutputHelper output)
{
    protected void Play(int level)
    {
        using var rig = new FlowRig(level, autoplay: true);
        Assert.True(rig.RunUntil(() => rig.Controller.Session != null && rig.View != null, 1200), "the level did not open");
        Assert.True(rig.Curtains >= 1, "the level did not open behind the curtain");
        // Copied at the start because the session's own counts go down during play, while the
        // checks at the end need the starting numbers.
        var targets = rig.Controller.Session!.HoleData!.DicTargetCount.ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal(targets.Keys.Order(), rig.View!.Targets.Keys.Order());
        Assert.All(rig.View.Targets, t => Assert.Equal(targets[t.Key].ToString(System.Globalization.CultureInfo.InvariantCulture), t.Value.CountText));
        var limit = (int)rig.Attempt.TimeLimit;
        // Waiting for failure as well as success lets the next assertion report a lost level at
        // once. The allowance is the limit plus ten seconds in frames: a limit of 120 s gives
        // 7800.
        Assert.True(rig.RunUntil(() => rig.Controller.GameStatus is GameStatus.Completing or GameStatus.Failing or GameStatus.Failed, 60 * (limit + 10)),
            $"level {level} did not end");
        Assert.Equal(GameStatus.Completing, rig.Controller.GameStatus);
        // Taken after the win, so the check below counts just the curtain that covers the way
        // home.
        var curtains = rig.Curtains;
        Assert.True(rig.RunUntil(() => rig.HomeShown && !rig.CurtainShown, 600), "the flow did not return home");
        Assert.Equal(curtains + 1, rig.Curtains);
        Assert.Equal(level + 1, rig.Player.Level);
        Assert.False(rig.Player.LevelFlag);
        // A target of 3 must have landed as 2, 1, 0 in that order; a missing, repeated or swapped
        // landing breaks the comparison.
        foreach (var (id, count) in targets)
        {
            var landed = rig.Landings.Where(l => l.TypeId == id).Select(l => l.Count).ToList();
            // Each swallowed target lands once, counting down to 0.
            Assert.Equal(Enumerable.Range(0, count).Reverse(), landed);
        }
        output.WriteLine($"level {level}: {rig.Landings.Count} flights landed, coins {rig.Player.Coins}");
    }
}

/// <summary>
/// The part numbers 0 to 3 must all be present with the same total of 4, or some levels would not
/// be played. xUnit by default makes each class its own collection, which can run in parallel with
/// the others, while cases within a class run one after another.
/// </summary>
public sealed class BotFlowTests0(ITestOutputHelper output) : BotFlowTests(output)
{
    public static TheoryData<int> Levels => ShippedLevels.Part(0, 4);
    [Theory, MemberData(nameof(Levels))] public void Played(int level) => Play(level);
}

public sealed class BotFlowTests1(ITestOutputHelper output) : BotFlowTests(output)
{
    public static TheoryData<int> Levels => ShippedLevels.Part(1, 4);
    [Theory, MemberData(nameof(Levels))] public void Played(int level) => Play(level);
}

public sealed class BotFlowTests2(ITestOutputHelper output) : BotFlowTests(output)
{
    public static TheoryData<int> Levels => ShippedLevels.Part(2, 4);
    [Theory, MemberData(nameof(Levels))] public void Played(int level) => Play(level);
}

public sealed class BotFlowTests3(ITestOutputHelper output) : BotFlowTests(output)
{
    public static TheoryData<int> Levels => ShippedLevels.Part(3, 4);
    [Theory, MemberData(nameof(Levels))] public void Played(int level) => Play(level);
}
