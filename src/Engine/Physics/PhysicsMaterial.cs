namespace Engine.Physics;

/// <summary>
/// Surface response of a collider. Two touching bodies use the larger friction and the larger bounciness of the
/// two (the underlying solver's rule). A body with several colliders takes its first collider's material.
/// Changing a value, or assigning another material to a collider, affects contacts that already exist.
/// </summary>
public sealed class PhysicsMaterial
{
    private float friction;
    private float bounciness;

    public PhysicsMaterial(string name = "Material", float friction = 0.6f, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>The material colliders use when none is assigned; shared, so it cannot be changed.</summary>
    public static PhysicsMaterial Default { get; } = new("Default") { IsReadOnly = true };

    public bool IsReadOnly { get; private init; }

    public string Name { get; }

    public float Friction
    {
        get => friction;
        set
        {
            ThrowIfReadOnly();
            friction = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            Changed?.Invoke(this);
        }
    }

    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            ThrowIfReadOnly();
            bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Changed?.Invoke(this);
        }
    }

    internal event Action<PhysicsMaterial>? Changed;

    private void ThrowIfReadOnly()
    {
        if (IsReadOnly) throw new InvalidOperationException("The default physics material is shared; assign a new material instead.");
    }

    public override string ToString() => $"{Name} (friction {friction}, bounciness {bounciness})";
}
