using System.Numerics;
using Engine.Scene;

namespace Game.Gameplay.Input;

/// <summary>
/// Feeds the single touch (the mouse) of the frame's input into a <see cref="FloatingJoystick"/>; the hole reads
/// <see cref="Direction"/> and <see cref="RawInput"/>. Drags are passed on only when the pointer moved, as touch
/// drag events are, so a resting finger does not make the base creep.
/// </summary>
public sealed class VirtualJoystickController : Behaviour, IMoveInput
{
    public override UpdatePhase Phase => UpdatePhase.Input;

    /// <summary>Width of the base picture and of the knob picture, in logical pixels (from the screen's template).</summary>
    public float BaseWidth = 300f;
    public float KnobWidth = 120f;

    private FloatingJoystick? joystick;
    private Vector2 lastPosition;

    public FloatingJoystick Joystick => joystick ??= new FloatingJoystick(BaseWidth, KnobWidth);
    public Vector3 Direction => Joystick.Direction;
    public Vector3 RawInput => Joystick.RawInput;

    public void EnableControl(bool enable) => Joystick.EnableControl(enable);

    /// <summary>Releases the stick as a lifted finger would (pause, level flow).</summary>
    public void Release() => Joystick.PointerUp();

    protected override void Awake() => _ = Joystick;

    protected override void Update()
    {
        var input = Runtime.Input;
        var stick = Joystick;
        var position = input.PointerPosition;
        if (input.PointerDown && input.PointerInside)
        {
            stick.PointerDown(position);
            lastPosition = position;
            return;
        }
        if (!stick.IsMoving) return;
        // Input switched off while the finger is down must not leave the hole steering.
        if (!input.PointerHeld)
        {
            stick.PointerUp();
            return;
        }
        if (position != lastPosition)
        {
            stick.Drag(position);
            lastPosition = position;
        }
    }

    protected override void OnDisable()
    {
        if (joystick is { IsMoving: true }) joystick.PointerUp();
    }
}
