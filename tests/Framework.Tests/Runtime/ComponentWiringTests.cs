/*
 * Checks what a component does with a helper object that is handed to it ready made. Each test
 * builds a FrameworkScene, adds the component under test to the scene's root with the custom
 * helper already set, and runs one frame before asserting, so the wiring is done by then.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Scene;
using FrameworkRuntime;
using TestSupport;

namespace Framework.Tests.Runtime;

/// <summary>How the module components place the helpers a scene gives them.</summary>
public sealed class ComponentWiringTests
{
    [Fact]
    public void A_custom_helper_from_elsewhere_in_the_scene_is_moved_under_its_component_renamed_and_at_unit_scale()
    {
        using var scene = new FrameworkScene();
        var elsewhere = new GameObject(scene.Runtime, "Elsewhere");
        var holder = new GameObject(scene.Runtime, "Custom");
        holder.Transform.SetParent(elsewhere.Transform, worldPositionStays: false);
        // Parent, name and scale all start out different from the asserted results, so a component
        // that left one of them alone would fail the test.
        holder.Transform.LocalScale = new Vector3(3f);
        var custom = holder.AddComponent<DefaultEntityHelper>();

        var entity = scene.Root.AddComponent(new EntityComponent { EntityHelperTypeName = "", CustomEntityHelper = custom });
        scene.Host.RunFrames(1);

        Assert.Same(custom, entity.Helper);
        Assert.Equal("Entity Helper", holder.Name);
        Assert.Same(entity.Transform, holder.Transform.Parent);
        Assert.Equal(Vector3.One, holder.Transform.LocalScale);
    }

    [Fact]
    public void A_custom_helper_cannot_serve_as_a_second_agent_and_the_group_is_refused()
    {
        using var scene = new FrameworkScene();
        var custom = new GameObject(scene.Runtime, "Custom").AddComponent<DefaultSoundAgentHelper>();
        var sound = scene.Root.AddComponent(new SoundComponent { SoundAgentHelperTypeName = "", CustomSoundAgentHelper = custom });
        scene.Host.RunFrames(1);

        // One agent is covered by the single custom helper. Two agents need one more than there
        // is, so the second call returns false and logs the error rather than throwing.
        Assert.True(sound.AddSoundGroup("One", 1));
        Assert.False(sound.AddSoundGroup("Two", 2));
        Assert.True(scene.Logged(LogLevel.Error, "Can not create sound agent helper."));
    }
}
