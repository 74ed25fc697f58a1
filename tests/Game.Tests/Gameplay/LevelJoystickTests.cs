using System.Numerics;
using Game.Events;
using Game.Gameplay;
using Game.Gameplay.Input;
using Game.Startup;
using Game.Tests.Startup;

namespace Game.Tests.Gameplay;

/// <summary>The joystick of a started level: drawn under the finger, hidden on demand, and its release told.</summary>
public sealed class LevelJoystickTests : IDisposable
{
    private readonly Engine.Platform.FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    [Fact]
    public void A_drag_in_a_level_draws_the_base_under_the_finger_with_the_knob_toward_it_and_the_release_is_told()
    {
        using var run = new StartupScene(m_Platform, new GameStartOptions { Level = 3 });
        Assert.True(run.RunUntil(() => GameController.Instance?.GameStatus == GameStatus.ReadyToStart, 2400));
        var stick = (VirtualJoystickController)GameController.Instance!.Session!.Hole!.MoveInput!;
        var rebounds = 0;
        GameCenter.Event!.Subscribe(ReboundEventArgs.EventId, (_, _) => rebounds++);
        // The start sequence released the stick when it took control away and gave it back.
        run.Host.RunFrames(1);
        rebounds = 0;
        var input = run.Runtime.Input;
        var finger = new Vector2(540f, 1400f);

        input.SetPointer(finger, buttonHeld: true);
        run.Host.RunFrames(1);
        input.SetPointer(finger + new Vector2(50f, 0f), buttonHeld: true);
        run.Host.RunFrames(1);
        Assert.True(stick.BaseShown);
        // The canvas is the logical screen with its origin at the centre and y up.
        var centre = new Vector2(Engine.Scene.EngineRuntime.LogicalWidth, Engine.Scene.EngineRuntime.LogicalHeight) / 2;
        Assert.Equal(new Vector2(finger.X - centre.X, centre.Y - finger.Y), stick.BaseAnchoredPosition);
        Assert.Equal(new Vector2(0.5f * stick.Joystick.DragRadius, 0f), stick.KnobAnchoredPosition);

        stick.SetJoystickVisible(false);
        run.Host.RunFrames(1);
        Assert.False(stick.BaseShown);
        Assert.True(stick.Direction.X > 0f);

        input.SetPointer(finger, buttonHeld: false);
        run.Host.RunFrames(2);
        Assert.Equal(Vector3.Zero, stick.Direction);
        Assert.Equal(1, rebounds);
        stick.SetJoystickVisible(true);
        run.Host.RunFrames(1);
        Assert.False(stick.BaseShown);
    }
}
