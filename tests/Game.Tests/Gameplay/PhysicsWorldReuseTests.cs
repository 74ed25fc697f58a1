using System.Globalization;
using System.Numerics;
using Game.Gameplay.Input;
using Game.Gameplay.Level;
using Game.Tests.Gameplay.Support;

namespace Game.Tests.Gameplay;

/// <summary>
/// The runtime keeps one physics world for every level it plays, so storage the solver grew for one level serves
/// the next. That is only sound if what one level leaves behind changes nothing of the next one's play.
/// </summary>
public sealed class PhysicsWorldReuseTests
{
    private const int Frames = 900;

    [Fact]
    public void A_level_played_after_a_busier_one_in_the_same_runtime_plays_exactly_as_it_does_first()
    {
        string first;
        using (var alone = new LevelRig(2)) first = Play(alone, alone.Session);
        Assert.DoesNotContain("eaten 0000", first, StringComparison.Ordinal);

        using var rig = new LevelRig(21);
        Play(rig, rig.Session);
        rig.Stick.Steer(Vector3.Zero);
        LevelScene.Leave(rig.Host.Runtime);
        rig.Host.RunFrames(2);
        var second = LevelScene.Build(rig.Host.Runtime, 2, rig.Stick) ?? throw new InvalidOperationException("Level 2 did not build.");
        rig.Host.RunFrames(1);
        Assert.Equal(first, Play(rig, second));
    }

    // The bot plays; the fingerprint is what was eaten, in order, and where everything ended, to the bit.
    private static string Play(LevelRig rig, LevelSession session)
    {
        var eatenBefore = rig.Eaten.Count;
        var bot = new LevelBot(session, rig.Stick);
        for (var i = 0; i < Frames && !bot.Finished; i++)
        {
            bot.Steer(1f / 60f);
            rig.Host.RunFrames(1);
        }
        var eaten = rig.Eaten.Skip(eatenBefore).ToList();
        var text = new System.Text.StringBuilder().Append("eaten ").Append(eaten.Count.ToString("D4", CultureInfo.InvariantCulture)).Append(':');
        foreach (var (typeId, target, remaining) in eaten) text.Append(typeId).Append(target ? '*' : ' ').Append(remaining).Append(';');
        text.Append(" hole ").Append(Bits(session.Hole!.Transform.Position)).Append(" size ").Append(session.Hole.Level);
        foreach (var product in session.Desktop!.Index.Values.SelectMany(l => l).OrderBy(p => p.Id))
            text.Append(' ').Append(product.TypeId).Append('@').Append(Bits(product.Transform.Position));
        return text.ToString();
    }

    private static string Bits(Vector3 v) => string.Create(CultureInfo.InvariantCulture,
        $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}");
}
