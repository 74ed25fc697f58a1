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

    [Theory]
    [InlineData("after the busiest level")]
    [InlineData("after the physics warm-up")]
    public void A_level_played_in_a_runtime_whose_world_has_been_used_plays_exactly_as_it_does_first(string before)
    {
        string first;
        using (var alone = new LevelRig(2)) first = Play(alone, alone.Session);
        Assert.DoesNotContain("eaten 0000", first, StringComparison.Ordinal);

        using var rig = new LevelRig(21);
        var physics = Engine.Physics.PhysicsWorld.Of(rig.Host.Runtime);
        if (before == "after the busiest level") Play(rig, rig.Session);
        rig.Stick.Steer(Vector3.Zero);
        LevelScene.Leave(rig.Host.Runtime);
        rig.Host.RunFrames(2);
        if (before == "after the physics warm-up")
        {
            physics.WarmUp();
            for (var i = 0; i < 30 && physics.IsWarmingUp; i++) rig.Host.RunFrames(1);
            Assert.False(physics.IsWarmingUp);
        }
        var second = LevelScene.Build(rig.Host.Runtime, 2, rig.Stick) ?? throw new InvalidOperationException("Level 2 did not build.");
        rig.Host.RunFrames(1);
        Assert.Equal(first, Play(rig, second));
    }

    [Fact]
    public void The_physics_warm_up_leaves_the_world_before_a_level_joins_it()
    {
        using var rig = new LevelRig(2);
        LevelScene.Leave(rig.Host.Runtime);
        rig.Host.RunFrames(2);
        var physics = Engine.Physics.PhysicsWorld.Of(rig.Host.Runtime);
        physics.WarmUp();
        Assert.True(physics.IsWarmingUp);
        // A Play press in the pile's few steps: the pile goes as the level's first body arrives.
        Assert.NotNull(LevelScene.Build(rig.Host.Runtime, 2, rig.Stick));
        Assert.False(physics.IsWarmingUp);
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
