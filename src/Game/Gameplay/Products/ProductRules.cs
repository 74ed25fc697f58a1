using Game.Gameplay.Ground;
using Game.Gameplay.Holes;

namespace Game.Gameplay.Products;

/// <summary>Whether the hole may wake a product it passes.</summary>
public static class ProductFit
{
    /// <summary>A product with a lowest point above this lies on something and is woken whatever its size.</summary>
    public const float RestingHeight = 0.1f;

    /// <summary>
    /// Fits when at most one of the three scaled sizes (twice the mesh extents times the local scale) exceeds
    /// base radius x physical scale x 2 x 1.2: a long thin thing tips in, a wide flat one does not.
    /// </summary>
    public static bool Fits(Vector3 meshExtents, Vector3 localScale, float physicScale, float baseRadius = HoleLook.BaseRadius)
    {
        var limit = baseRadius * physicScale * 2f * 1.2f;
        var size = 2f * meshExtents * localScale;
        var over = (size.X > limit ? 1 : 0) + (size.Y > limit ? 1 : 0) + (size.Z > limit ? 1 : 0);
        return over <= 1;
    }

    public static bool ShouldWake(bool fits, float lowestY) => fits || lowestY > RestingHeight;
}

/// <summary>The heights at which a product in the eat trigger starts sinking, leaves the ground and is eaten.</summary>
public static class ProductSinking
{
    public const float SupportBelow = -0.1f;

    /// <summary>Lowest point below the ground: extra gravity and light mass begin.</summary>
    public static bool StartsSinking(float lowestY) => lowestY < 0f;

    /// <summary>Lowest point back above the ground: the product climbed out and regains its mass.</summary>
    public static bool RoseOut(float lowestY) => lowestY > 0f;

    /// <summary>Highest point below -0.1: wholly inside, it no longer collides with the ground and other products.</summary>
    public static bool WhollyInside(float highestY) => highestY < SupportBelow;

    /// <summary>The height its highest point must pass to be eaten: -2 x Scale / CameraScale of the physical level.</summary>
    public static float SwallowDepth(IHoleLevel physic)
        => physic.CameraScale > 0f ? -2f * physic.Scale / physic.CameraScale : -2f * physic.Scale;

    public static bool DeepEnoughToEat(float highestY, IHoleLevel physic) => highestY < SwallowDepth(physic);
}

/// <summary>Product masses: heavy things (that unlock others, and bombs) weigh 10, others 1; a quarter while sinking.</summary>
public static class ProductMass
{
    public static bool IsHeavy(bool canUnlockOthers, ProductType type) => canUnlockOthers || type.IsBomb();

    public static float Of(bool heavy, bool light) => (heavy ? 10f : 1f) * (light ? 0.25f : 1f);
}

/// <summary>Class-wide force values, tunable while playing; one instance per level run, never static.</summary>
public sealed class ProductForceSettings
{
    public float MagnetArg0 = 1.2f;
    public float MagnetArg1 = 0.5f;
    public float MagnetArg2 = 1f;
    public float ExtraGravity = 1f;
}

/// <summary>The magnet's two forces on a body for one physics step (plain forces, not divided by collider count).</summary>
public readonly record struct MagnetPull(Vector3 Damping, Vector3 Pull);

/// <summary>The per-step forces on a product touching the hole.</summary>
public static class ProductForces
{
    /// <summary>Acceleration while sinking: g x (extra gravity + the product's gravity factor - 1).</summary>
    public static Vector3 ExtraGravity(Vector3 gravity, float gravityFactor, ProductForceSettings settings)
        => gravity * (settings.ExtraGravity + gravityFactor - 1f);

    /// <summary>Acceleration once wholly inside the hole.</summary>
    public static Vector3 Support(Vector3 gravity) => 2f * gravity;

    /// <summary>Acceleration inside the magnet's "InHole" volume while the lowest collider reaches below ground.</summary>
    public static Vector3 InHolePush(Vector3 gravity) => 4f * gravity;

    /// <summary>
    /// What a force is divided by so that a product made of several colliders feels it once: its convex parts,
    /// else its plain child colliders, and 1 for a single mesh collider; never less than 1.
    /// </summary>
    public static int ForceDivisor(bool hasMeshCollider, int convexPartCount, int plainColliderCount)
    {
        if (convexPartCount > 0) return convexPartCount;
        if (hasMeshCollider) return 1;
        return Math.Max(1, plainColliderCount);
    }

    /// <summary>
    /// Target velocity of the magnet: toward the hole, Arg2 x s^Arg1 x Speed, s = distance - Scale x Arg0 kept in 1..8.
    /// </summary>
    public static Vector3 MagnetTargetVelocity(Vector3 holePosition, Vector3 productPosition, IHoleLevel physic,
        ProductForceSettings settings)
    {
        var d = holePosition - productPosition;
        var distance = d.Length();
        var direction = distance > 1e-5f ? d / distance : Vector3.Zero;
        var s = Math.Clamp(distance - physic.Scale * settings.MagnetArg0, 1f, 8f);
        var magnitude = settings.MagnetArg2 * MathF.Pow(s, settings.MagnetArg1) * physic.Speed;
        return direction * magnitude;
    }

    /// <summary>
    /// Damps the body's horizontal motion across the line to the hole, and pulls it along the line while it moves
    /// along it slower than the target. A body right above the hole centre gets no force (no defined direction).
    /// </summary>
    public static MagnetPull Magnet(Vector3 holePosition, Vector3 productPosition, Vector3 velocity, float mass, Vector3 target)
    {
        var d = holePosition - productPosition;
        var length = d.Length();
        if (length <= 1e-5f) return default;
        var n = d / length;
        var c = MathF.Sqrt(n.X * n.X + n.Z * n.Z);
        if (c <= 1e-5f) return default;
        var perpendicular = new Vector3(-n.Z / c, 0f, n.X / c);
        var lateral = (n.X * velocity.Z - n.Z * velocity.X) / c;
        var damping = perpendicular * lateral * mass * -10f;
        var radial = MathF.Abs((n.X * velocity.X + n.Z * velocity.Z) / c);
        var targetHorizontal = MathF.Sqrt(target.X * target.X + target.Z * target.Z);
        var pull = radial < targetHorizontal ? target * mass * 10f : Vector3.Zero;
        return new MagnetPull(damping, pull);
    }
}
