/*
 * Runs LevelStartSequence on a fake clock and compares the whole timeline of its callbacks as one
 * string. Each callback writes its name and the game time into a shared list, and the frames are
 * then run in one go, so a wrong order, a missing step and a wrong delay all show up in the same
 * comparison.
 */
using Engine.Hosting;
using Engine.Scene;
using Game.Gameplay;
using Game.Gameplay.Flow;

namespace Game.Tests.Gameplay.Flow;

/// <summary>The timed steps of a level's start on game time.</summary>
public sealed class LevelStartSequenceTests
{
    private sealed class Owner : Behaviour
    {
    }

    [Theory]
    [InlineData(false, false, "lock@0.00 SandGlass@0.25 Lightning@1.75 camera@1.75 ready@2.75")]
    [InlineData(true, false, "lock@0.00 SandGlass@0.25 Lightning@1.75 ready@1.75")]
    [InlineData(false, true, "lock@0.00 SandGlass@0.25 Lightning@1.75 camera@1.75 chest@2.75 ready@4.25")]
    public void Boosters_come_in_order_the_camera_moves_unless_retrying_and_the_streak_chest_delays_ready(bool isRetry, bool streak, string expected)
    {
        using var host = HeadlessHost.CreateWithFakeClock();
        var owner = new GameObject(host.Runtime, "Level").AddComponent<Owner>();
        var seen = new List<string>();
        void Mark(string what) => seen.Add(FormattableString.Invariant($"{what}@{host.Runtime.Time.Time:F2}"));
        var start = host.Runtime.Time.Time;
        LevelStartSequence.For(owner, new[] { EnumTool.SandGlass, EnumTool.Lightning }, isRetry, streak,
            () => Mark("lock"), b => Mark(b.ToString()), () => Mark("camera"), () => Mark("chest"), () => Mark("ready")).Run();
        host.RunFrames(60 * 5);
        // Times are taken relative to the start and rounded to quarter seconds, so a step landing
        // a frame late still matches: 1.77 x 4 = 7.08 rounds to 7 and prints as 1.75.
        var shifted = seen.Select(s =>
        {
            var at = s.IndexOf('@');
            var t = double.Parse(s[(at + 1)..], System.Globalization.CultureInfo.InvariantCulture) - start;
            return FormattableString.Invariant($"{s[..at]}@{Math.Round(t * 4) / 4:F2}");
        });
        Assert.Equal(expected, string.Join(" ", shifted));
    }
}
