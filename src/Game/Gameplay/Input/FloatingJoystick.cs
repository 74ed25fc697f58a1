namespace Game.Gameplay.Input;

/// <summary>
/// The floating joystick: a base appears where the finger goes down, and the drag from its centre, in units of
/// 100 pixels, gives a steering direction of length at most 1. Positions are logical screen pixels with y down;
/// a drag up the screen steers along +z, a drag right along +x. Beyond 1.5 units the base creeps after the finger.
/// </summary>
public sealed class FloatingJoystick
{
    /// <summary>Drag length, in units of 100 pixels, beyond which the base follows the finger.</summary>
    public const float MaxDistance = 1.5f;
    public const float PixelsPerUnit = 100f;

    private bool enableControl = true;

    public FloatingJoystick(float baseWidth, float knobWidth)
    {
        DragRadius = (baseWidth - knobWidth) / 1.5f;
    }

    /// <summary>How far the knob may move from the base centre, in the base's pixels.</summary>
    public float DragRadius { get; }

    /// <summary>The follow distance in use, read at every drag (the console may change it).</summary>
    public float FollowDistance { get; set; } = MaxDistance;

    /// <summary>Steering in the ground plane: y is 0 and the length is at most 1.</summary>
    public Vector3 Direction { get; private set; }

    /// <summary>The drag in units of 100 pixels, not limited; keeps its last value after a release.</summary>
    public Vector3 RawInput { get; private set; }

    public Vector2 CenterPosition { get; private set; }

    /// <summary>A finger is down.</summary>
    public bool IsMoving { get; private set; }

    public bool BaseVisible { get; private set; }

    /// <summary>The knob's offset from the base centre in screen pixels (y down).</summary>
    public Vector2 KnobOffset => new(Direction.X * DragRadius, -Direction.Z * DragRadius);

    public bool ControlEnabled => enableControl;

    /// <summary>Raised at every release, by the finger or by the level flow.</summary>
    public event Action? Released;

    public void PointerDown(Vector2 position)
    {
        if (IsMoving || !enableControl) return;
        CenterPosition = position;
        IsMoving = true;
        BaseVisible = true;
    }

    public void Drag(Vector2 position)
    {
        if (!IsMoving || !enableControl) return;
        var delta = position - CenterPosition;
        var v = new Vector2(delta.X, -delta.Y) / PixelsPerUnit;
        RawInput = new Vector3(v.X, 0f, v.Y);
        var d = v.Length();
        Direction = d > 1f ? RawInput / d : RawInput;
        if (d > FollowDistance)
        {
            // The step is (d - 1.5) pixels, not units: the base creeps rather than jumps.
            CenterPosition += delta / delta.Length() * (d - FollowDistance);
        }
    }

    public void PointerUp()
    {
        IsMoving = false;
        BaseVisible = false;
        Direction = Vector3.Zero;
        Released?.Invoke();
    }

    /// <summary>Releases first, then accepts or ignores input.</summary>
    public void EnableControl(bool enable)
    {
        PointerUp();
        enableControl = enable;
    }
}
