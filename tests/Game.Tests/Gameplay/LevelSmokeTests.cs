/*
 * Lets a bot play levels 1 to 22 and fails when one is not cleared. BotRun holds the check, and
 * the four classes only share out the levels: by default xUnit runs separate classes side by side,
 * but the cases of one class in turn.
 */
using Game.Tests.Gameplay.Support;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Gameplay;

public abstract class BotRun(ITestOutputHelper output)
{
    protected void Clear(int level)
    {
        using var rig = new LevelRig(level);
        var cleared = rig.PlayWithBot(60 * 700);
        // Written before the assert, so a run that fails still reports the time, the hole's level
        // and the targets left.
        output.WriteLine($"level {level} cleared {cleared} remaining {rig.Session.RemainingTime:F1}/{rig.Session.TimeLimit} eaten {rig.Session.EatenCount} hole {rig.Hole.Level} left {string.Join(",", rig.Session.HoleData!.DicTargetCount.Select(kv => $"{kv.Key}:{kv.Value}"))}");
        Assert.True(cleared);
    }
}
public sealed class BotA(ITestOutputHelper o) : BotRun(o) { [Theory, InlineData(1), InlineData(2), InlineData(3), InlineData(4), InlineData(5), InlineData(6)] public void Run(int l) => Clear(l); }
public sealed class BotB(ITestOutputHelper o) : BotRun(o) { [Theory, InlineData(7), InlineData(8), InlineData(9), InlineData(10), InlineData(11)] public void Run(int l) => Clear(l); }
public sealed class BotC(ITestOutputHelper o) : BotRun(o) { [Theory, InlineData(12), InlineData(13), InlineData(14), InlineData(15), InlineData(16)] public void Run(int l) => Clear(l); }
public sealed class BotD(ITestOutputHelper o) : BotRun(o) { [Theory, InlineData(17), InlineData(18), InlineData(19), InlineData(20), InlineData(21), InlineData(22)] public void Run(int l) => Clear(l); }
