using Engine.Rendering;

namespace Game.Editor.Scene;

/// <summary>
/// The editor's orbit camera: it looks at a point of the table from a yaw, a pitch and a distance. Dragging turns
/// it (rotate) or moves the point it looks at (pan); reset goes back to the view over the grid's centre. It also
/// turns a screen point into the point of the table under it.
/// </summary>
public sealed class EditorCamera : Behaviour
{
    public const float DefaultPitch = 62f;
    public const float DefaultDistance = 70f;

    public Vector3 Target { get; private set; }
    public float Yaw { get; private set; }
    public float Pitch { get; private set; } = DefaultPitch;
    public float Distance { get; private set; } = DefaultDistance;

    public override UpdatePhase Phase => UpdatePhase.Camera;

    protected override void Start() => Apply();

    public void Reset()
    {
        Target = Vector3.Zero;
        Yaw = 0;
        Pitch = DefaultPitch;
        Distance = DefaultDistance;
        Apply();
    }

    /// <summary>Turns by a pointer movement in logical pixels: across for yaw, up and down for pitch.</summary>
    public void Rotate(Vector2 delta)
    {
        Yaw += delta.X * 0.25f;
        Pitch = Math.Clamp(Pitch + delta.Y * 0.25f, 10f, 89f);
        Apply();
    }

    /// <summary>Moves the looked-at point so the table follows the pointer.</summary>
    public void Pan(Vector2 delta)
    {
        var scale = Distance / 900f;
        var yaw = Yaw * MathF.PI / 180f;
        var right = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        var forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        Target += (-delta.X * right + delta.Y * forward) * scale;
        Apply();
    }

    public void LookAt(Vector3 target)
    {
        Target = target;
        Apply();
    }

    private void Apply()
    {
        var yaw = Yaw * MathF.PI / 180f;
        var pitch = Pitch * MathF.PI / 180f;
        var back = new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        Transform.Position = Target + back * Distance;
        Transform.Rotation = FollowCameraRig.LookRotation(-back, Vector3.UnitY);
    }

    /// <summary>The point of the table (height 0) under a logical screen point; null when the ray misses it.</summary>
    public Vector3? GroundPoint(Vector2 screen)
    {
        var camera = GameObject.GetComponent<Camera>();
        if (camera == null) return null;
        var view = camera.View((float)EngineRuntime.LogicalWidth / EngineRuntime.LogicalHeight);
        if (!Matrix4x4.Invert(view.ViewMatrix * view.ProjectionMatrix, out var inverse)) return null;
        var ndc = new Vector2(screen.X / EngineRuntime.LogicalWidth * 2 - 1, 1 - screen.Y / EngineRuntime.LogicalHeight * 2);
        var near = Unproject(new Vector3(ndc, 0), inverse);
        var far = Unproject(new Vector3(ndc, 1), inverse);
        var dir = far - near;
        if (MathF.Abs(dir.Y) < 1e-6f) return null;
        var t = -near.Y / dir.Y;
        return t < 0 ? null : near + dir * t;
    }

    /// <summary>Where a point of the scene lands on the logical screen, or null behind the camera.</summary>
    public Vector2? ScreenPoint(Vector3 world)
    {
        var camera = GameObject.GetComponent<Camera>();
        return camera?.View((float)EngineRuntime.LogicalWidth / EngineRuntime.LogicalHeight)
            .WorldToScreen(world, EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight);
    }

    private static Vector3 Unproject(Vector3 ndc, Matrix4x4 inverse)
    {
        var p = Vector4.Transform(new Vector4(ndc, 1), inverse);
        return CoordinateSystem.ToGame(new Vector3(p.X, p.Y, p.Z) / p.W);
    }
}
