namespace Game.Gameplay.Holes;

/// <summary>One frame of the hole's movement.</summary>
public readonly record struct HoleStep(bool Moving, Vector3 Displacement, float TempSpeed, float ArrowYawDegrees);

/// <summary>How the joystick moves the hole; the capsule mover then stops it at the level's walls.</summary>
public static class HoleMotion
{
    /// <summary>Speed factor while the finger is beyond the stick's range.</summary>
    public const float AccRate = 1.3f;
    /// <summary>The hole's local height, pinned after every move.</summary>
    public const float Height = 0.01f;

    public static HoleStep Step(Vector3 direction, Vector3 rawInput, float speed, float deltaTime, float accRate = AccRate)
    {
        if (direction.LengthSquared() < 1e-10f) return default;
        if (rawInput.Length() > 1f) speed *= accRate;
        var yaw = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        return new HoleStep(true, direction * speed * deltaTime, direction.Length() * speed, yaw);
    }
}

/// <summary>The hole's size, camera, light and tip figures for a hole-table row.</summary>
public static class HoleLook
{
    public const float BaseRadius = 1f;
    public const float NearbyRadius = 0.8f;
    public const float RecycleRadius = 0.75f;
    public const float MagnetRadius = 2f;
    public const float LightRangeFactor = 2.4f;
    public const float LightIntensityFactor = 2f;
    /// <summary>Growth overshoots to this share of the new size before settling.</summary>
    public const float Overshoot = 1.15f;
    public const float OvershootSeconds = 17f / 60f;
    public const float SettleSeconds = 25f / 60f;
    public const float ExpUpDuration = 0.1f;
    /// <summary>Seconds of the level start's camera move.</summary>
    public const float FollowChangeSeconds = 1f;
    public static readonly Vector3 DefaultFollowOffset = new(0f, 125f, -105.1f);

    public static float Radius(IHoleLevel row, float baseRadius = BaseRadius) => row.Scale * baseRadius;

    /// <summary>Radius of the upward wake-up capsule, from 1 below to 100 above the hole.</summary>
    public static float WakeRadius(IHoleLevel physic) => physic.Scale * NearbyRadius;

    public static Vector3 FollowOffset(Vector3 initOffset, IHoleLevel physic, float rate = 1f) => initOffset * physic.CameraScale * rate;

    public static float LightRange(float holeScaleX) => holeScaleX * LightRangeFactor;

    public static float LightIntensity(float holeScaleX) => holeScaleX * LightIntensityFactor;

    /// <summary>Colour preset of the size label: 0 up to level 3, 1 for 4 to 6, 2 from 7.</summary>
    public static int LabelGradient(int level) => level <= 3 ? 0 : level <= 6 ? 1 : 2;

    /// <summary>Font size of the "+N" tip of a score.</summary>
    public static float ScoreTipFontSize(int score) => score < 4 ? 72.8f : score < 10 ? 95.2f : score < 15 ? 109.2f : 134.4f;

    /// <summary>The tip's x: the product's x shifted by a random whole number in -20..19, kept over the hole.</summary>
    public static float ScoreTipX(float productX, int randomOffset, float holeLeftX, float holeRightX)
        => Math.Clamp(productX + randomOffset, Math.Min(holeLeftX, holeRightX), Math.Max(holeLeftX, holeRightX));
}
