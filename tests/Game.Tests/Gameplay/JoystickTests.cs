/*
 * Checks the floating joystick on its own and then behind its controller in a headless host. The
 * plain tests call PointerDown, Drag and PointerUp directly and read the direction, raw input,
 * base position and knob offset. The controller tests set the host's pointer and run a frame so
 * that the controller picks it up, which also covers input being switched off and presses that
 * land on a widget. A drag steers only after a press that the stick accepted.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using Game.Gameplay.Input;

namespace Game.Tests.Gameplay;

public sealed class JoystickTests
{
    /// <summary>
    /// The press point for most tests, and also the screen centre where the button of the last test
    /// lies.
    /// </summary>
    private static readonly Vector2 Start = new(540f, 960f);

    private static FloatingJoystick Stick() => new(baseWidth: 300f, knobWidth: 120f);

    /// <summary>
    /// Raw input is the offset divided by 100 pixels, with screen y flipped into world z. Direction
    /// is the same vector cut to length 1: (120, -160) gives raw (1.2, 0, 1.6) of length 2, hence
    /// direction (0.6, 0, 0.8).
    /// </summary>
    public static TheoryData<Vector2, Vector3, Vector3> Drags => new()
    {
        // Screen offset (y down) -> Direction, RawInput.
        { new Vector2(50f, 0f), new Vector3(0.5f, 0f, 0f), new Vector3(0.5f, 0f, 0f) },
        { new Vector2(300f, 0f), new Vector3(1f, 0f, 0f), new Vector3(3f, 0f, 0f) },
        { new Vector2(0f, -80f), new Vector3(0f, 0f, 0.8f), new Vector3(0f, 0f, 0.8f) },
        { new Vector2(-100f, 0f), new Vector3(-1f, 0f, 0f), new Vector3(-1f, 0f, 0f) },
        { new Vector2(60f, 80f), new Vector3(0.6f, 0f, -0.8f), new Vector3(0.6f, 0f, -0.8f) },
        { new Vector2(120f, -160f), new Vector3(0.6f, 0f, 0.8f), new Vector3(1.2f, 0f, 1.6f) },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Drag_gives_direction_and_raw_input(Vector2 offset, Vector3 direction, Vector3 raw)
    {
        var stick = Stick();
        stick.PointerDown(Start);
        stick.Drag(Start + offset);
        AssertNear(direction, stick.Direction);
        AssertNear(raw, stick.RawInput);
        // The small margin allows for float rounding when a long drag is brought down to length 1.
        Assert.True(stick.Direction.Length() <= 1.0001f);
    }

    /// <summary>
    /// At 100 pixels to a unit, a drag of 550 is d = 5.5, so the base moves 5.5 - 1.5 = 4 pixels.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]   // within range: the base stays
    [InlineData(150f, 0f)]   // exactly at range: the base stays
    [InlineData(300f, 1.5f)] // d = 3 units: the base moves d - 1.5 pixels, not 150
    [InlineData(550f, 4f)]
    public void Base_creeps_after_a_far_finger_by_pixels(float dragX, float expectedMove)
    {
        var stick = Stick();
        stick.PointerDown(Start);
        stick.Drag(Start + new Vector2(dragX, 0f));
        AssertNear(new Vector3(Start.X + expectedMove, Start.Y, 0f), new Vector3(stick.CenterPosition, 0f));
    }

    [Fact]
    public void Knob_and_drag_radius_follow_the_base_size()
    {
        var stick = Stick();
        Assert.Equal(120f, stick.DragRadius);
        stick.PointerDown(Start);
        stick.Drag(Start + new Vector2(0f, -300f));
        // The finger is 300 pixels away but the knob stops at the radius of 120. The offset stays
        // in screen terms, so up is negative here while it is positive z in Direction.
        AssertNear(new Vector3(0f, -120f, 0f), new Vector3(stick.KnobOffset, 0f));
    }

    [Fact]
    public void A_second_touch_down_does_not_take_over()
    {
        var stick = Stick();
        stick.PointerDown(Start);
        // Had this press moved the origin, the drag below would point up and to the left instead
        // of half way to the right.
        stick.PointerDown(Start + new Vector2(400f, 400f));
        stick.Drag(Start + new Vector2(50f, 0f));
        AssertNear(new Vector3(0.5f, 0f, 0f), stick.Direction);
    }

    [Fact]
    public void Release_stops_steering_but_keeps_the_raw_input()
    {
        var stick = Stick();
        var releases = 0;
        stick.Released += () => releases++;
        stick.PointerDown(Start);
        stick.Drag(Start + new Vector2(200f, 0f));
        stick.PointerUp();
        Assert.Equal(Vector3.Zero, stick.Direction);
        // Raw input still holds 200 / 100 = 2 after release, so code that asks whether the stick
        // is steering must look at Direction.
        AssertNear(new Vector3(2f, 0f, 0f), stick.RawInput);
        Assert.False(stick.BaseVisible);
        Assert.Equal(1, releases);
    }

    [Fact]
    public void Disabled_control_releases_and_ignores_touches_until_enabled()
    {
        var stick = Stick();
        stick.PointerDown(Start);
        stick.Drag(Start + new Vector2(50f, 0f));
        // Disabling in the middle of a drag acts as a release: steering stops and the base is
        // hidden.
        stick.EnableControl(false);
        Assert.Equal(Vector3.Zero, stick.Direction);
        Assert.False(stick.BaseVisible);

        // While disabled, both the press and the drag after it are dropped, so no touch is left
        // half started.
        stick.PointerDown(Start);
        stick.Drag(Start + new Vector2(50f, 0f));
        Assert.False(stick.IsMoving);
        Assert.Equal(Vector3.Zero, stick.Direction);

        stick.EnableControl(true);
        // Control is tested with a new press, because the one made while disabled was never
        // accepted.
        stick.PointerDown(Start);
        stick.Drag(Start + new Vector2(50f, 0f));
        AssertNear(new Vector3(0.5f, 0f, 0f), stick.Direction);
    }

    [Fact]
    public void Controller_steers_from_the_mouse_and_releases_when_input_goes_off()
    {
        using var host = HeadlessHost.CreateWithFakeClock();
        var controller = new GameObject(host.Runtime, "joystick").AddComponent<VirtualJoystickController>();
        var input = host.Runtime.Input;

        // The controller sees the pointer only when a frame runs, so each change of pointer is
        // followed by one.
        input.SetPointer(Start, buttonHeld: true);
        host.RunFrames(1);
        Assert.True(controller.Joystick.IsMoving);

        input.SetPointer(Start + new Vector2(0f, -300f), buttonHeld: true);
        host.RunFrames(1);
        AssertNear(new Vector3(0f, 0f, 1f), controller.Direction);
        // Read after the far drag has already moved the base, so any further creep in the idle
        // frames would show as a difference.
        var centre = controller.Joystick.CenterPosition;

        // A finger held still sends no drag, so the base does not keep creeping.
        host.RunFrames(3);
        Assert.Equal(centre, controller.Joystick.CenterPosition);

        // The button is still held here, so the release comes from input going off and not from
        // the finger lifting.
        input.Enabled = false;
        host.RunFrames(1);
        Assert.False(controller.Joystick.IsMoving);
        Assert.Equal(Vector3.Zero, controller.Direction);
    }

    [Fact]
    public void A_press_on_a_widget_never_steers_the_hole_and_one_beside_it_does()
    {
        using var host = HeadlessHost.CreateWithFakeClock();
        var controller = new GameObject(host.Runtime, "joystick").AddComponent<VirtualJoystickController>();
        var screen = Engine.UI.UiObjects.CreateCanvas(host.Runtime, "Screen", 0);
        var button = Engine.UI.UiObjects.Create(screen.Transform, "Pause").Place(Vector2.Zero, new Vector2(300, 300));
        button.GameObject.AddComponent(new Engine.UI.Image());
        var clicks = 0;
        button.GameObject.AddComponent<Engine.UI.Button>().Clicked += () => clicks++;
        var input = host.Runtime.Input;
        host.RunFrames(1);

        // The button sits in the middle of the screen.
        input.SetPointer(Start, buttonHeld: true);
        host.RunFrames(1);
        // 100 pixels up is still inside the button, which reaches 150 from its centre, so the move
        // would steer if the press had not been taken by the widget, and the release still counts
        // as a click.
        input.SetPointer(Start + new Vector2(0f, -100f), buttonHeld: true);
        host.RunFrames(1);
        Assert.False(controller.Joystick.IsMoving);
        Assert.Equal(Vector3.Zero, controller.Direction);
        input.SetPointer(Start, buttonHeld: false);
        host.RunFrames(1);
        Assert.Equal(1, clicks);

        // 540 pixels below the button's centre, well past its lower edge.
        var beside = new Vector2(540f, 1500f);
        input.SetPointer(beside, buttonHeld: true);
        host.RunFrames(1);
        input.SetPointer(beside + new Vector2(0f, -100f), buttonHeld: true);
        host.RunFrames(1);
        Assert.True(controller.Joystick.IsMoving);
        AssertNear(new Vector3(0f, 0f, 1f), controller.Direction);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Compares by distance, as float results rarely match exactly; two-dimensional values are
    /// passed in with z set to 0.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
