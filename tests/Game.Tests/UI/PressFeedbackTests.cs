/*
 * Feeds pointer positions and presses into a running game rig and measures how a button reacts.
 * Each case opens one screen, waits until it is visible and its opening motion is over, and then
 * takes the button's scale and the haptic pulse count as baselines. The pointer then hovers,
 * presses and releases at the button's centre, with time run after each step.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Game.Gameplay;
using Game.Startup;
using Game.Tests.Gameplay.Flow;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>The buttons of the game's screens, pressed with the pointer in the running game: they shrink, pulse and spring back.</summary>
public sealed class PressFeedbackTests
{
    public static TheoryData<EnumUIForm, string> Buttons => new()
    {
        { EnumUIForm.HomeSettingsView, "Container/Privacy" },
        { EnumUIForm.GameSettingsView, "Container/Music" },
        { EnumUIForm.ShopView, "Container/Close" },
        { EnumUIForm.IslandsView, "Container/Close" },
        { EnumUIForm.DailySignView, "Container/Close" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_pressed_button_shrinks_with_a_haptic_pulse_and_springs_back_on_release(EnumUIForm form, string path)
    {
        using var rig = new FlowRig(3);
        rig.UntilReady();
        Assert.NotNull(UIExtension.OpenUIForm(GameCenter.UI!, form, "test", closeLast: false));
        Assert.True(rig.RunUntil(() => UIExtension.GetUIForm(GameCenter.UI!, form) is { Visible: true }, 300));
        rig.RunSeconds(1); // the opening motion settles
        var button = (RectTransform)UIExtension.GetUIForm(GameCenter.UI!, form)!.Transform.Find(path)!;
        var start = button.LocalScale;
        var pulses = GameController.Instance!.HapticPulses;

        var world = button.WorldRect;
        // World Y grows upward and pointer Y downward from the top, so the centre is flipped. With
        // a logical height of 1000, a centre at 300 becomes 700.
        var at = new Vector2(world.X + world.Width / 2, EngineRuntime.LogicalHeight - (world.Y + world.Height / 2));
        var input = rig.Scene.Runtime.Input;
        input.SetPointer(at, false);
        rig.RunSeconds(0.05);
        input.SetPointer(at, true);
        rig.RunSeconds(0.2);
        Assert.Equal(start.X * 0.95f, button.LocalScale.X, 3);
        Assert.Equal(pulses + 1, GameController.Instance.HapticPulses);

        input.SetPointer(at, false);
        rig.RunSeconds(0.5);
        Assert.Equal(start.X, button.LocalScale.X, 3);
    }
}
