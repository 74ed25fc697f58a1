namespace Engine.Rendering;

/// <summary>
/// Keeps its object (the camera) at the target plus a follow offset and aims it at the target plus an aim
/// offset. Damping is the time in seconds to close most of the gap (0 follows at once); impulses shake the
/// camera and die away.
/// </summary>
public sealed class FollowCameraRig : Behaviour
{
    // Follows where gameplay left its target this frame.
    public override UpdatePhase Phase => UpdatePhase.Camera;

    private Vector3 aimPoint;
    private bool placed;
    private float shake;
    private Vector3 shakeOffset;
    private Random random = new(7);

    public Transform? Target { get; set; }

    /// <summary>Where the camera sits relative to the target (behind at -z and above).</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 12.5f, -10.51f);

    /// <summary>Where it looks relative to the target.</summary>
    public Vector3 AimOffset { get; set; }

    public float FollowDamping { get; set; } = 0.15f;
    public float AimDamping { get; set; } = 0.1f;

    /// <summary>How fast a shake dies away (amplitude halves every this many seconds).</summary>
    public float ShakeHalfLife { get; set; } = 0.12f;

    public bool UseUnscaledTime { get; set; }

    public float ShakeAmplitude => shake;

    public void SetSeed(int seed) => random = new Random(seed);

    /// <summary>Shakes the camera by up to this many world units.</summary>
    public void AddImpulse(float force)
    {
        if (float.IsFinite(force) && force > 0) shake += force;
    }

    /// <summary>Jumps straight to the target (after a teleport or a level start).</summary>
    public void Snap()
    {
        placed = false;
        Step(0);
    }

    protected internal override void LateUpdate() => Step(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Moves the camera as one frame of <paramref name="dt"/> seconds would.</summary>
    public void Step(float dt)
    {
        if (Target == null || Target.IsDestroyed) return;
        var desired = Target.Position + FollowOffset;
        var desiredAim = Target.Position + AimOffset;
        var basePosition = Transform.Position - shakeOffset;
        if (!placed)
        {
            basePosition = desired;
            aimPoint = desiredAim;
            placed = true;
        }
        else
        {
            basePosition = Vector3.Lerp(basePosition, desired, Blend(dt, FollowDamping));
            aimPoint = Vector3.Lerp(aimPoint, desiredAim, Blend(dt, AimDamping));
        }

        if (shake > 1e-4f)
        {
            var dir = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            shakeOffset = dir * shake;
            shake *= MathF.Pow(0.5f, dt / Math.Max(1e-3f, ShakeHalfLife));
        }
        else
        {
            shake = 0;
            shakeOffset = Vector3.Zero;
        }

        Transform.Position = basePosition + shakeOffset;
        var forward = aimPoint - basePosition;
        if (forward.LengthSquared() > 1e-8f) Transform.Rotation = LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }

    // Exponential smoothing independent of the frame rate: after `damping` seconds ~95% of the gap is closed.
    private static float Blend(float dt, float damping) => damping <= 0 ? 1f : 1f - MathF.Exp(-3f * dt / damping);

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-8f) r = Vector3.Cross(Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows are the images of the x, y, z axes (row-vector convention).
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
