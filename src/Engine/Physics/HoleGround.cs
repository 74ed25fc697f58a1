using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A flat static floor with a circular opening that bodies fall through. The floor stays put in the world (its top
/// at <see cref="SurfaceHeight"/>, centred on <see cref="FloorCentre"/>) however its object moves; only the opening
/// moves, following the object's position or <see cref="HoleCentre"/>. Contacts inside the circle are dropped, so a
/// body wider than the opening rests on the rim and one mostly over it tips in. The layer is its object's.
/// </summary>
public sealed class HoleGround : Collider
{
    private Vector2 size = new(400f, 400f);
    private float thickness = 0.5f;
    private float surfaceHeight;
    private Vector2 floorCentre;

    internal readonly HoleState State = new();

    /// <summary>Extent of the floor in x and z.</summary>
    public Vector2 Size { get => size; set { size = value; Rebuild(); } }

    public float Thickness { get => thickness; set { thickness = value; Rebuild(); } }

    public float SurfaceHeight { get => surfaceHeight; set { surfaceHeight = value; Rebuild(); } }

    public Vector2 FloorCentre { get => floorCentre; set { floorCentre = value; Rebuild(); } }

    /// <summary>When true (the default) the opening is centred under the object's position every step.</summary>
    public bool FollowTransform { get; set; } = true;

    /// <summary>Centre of the opening in world x and z; set it every frame when not following the transform.</summary>
    public Vector2 HoleCentre { get; set; }

    /// <summary>Radius of the opening; 0 closes it.</summary>
    public float HoleRadius { get; set; }

    internal override bool OwnStaticBody => true;

    internal override (Vector3 Position, Quaternion Rotation)? FixedPose
        => (new Vector3(floorCentre.X, surfaceHeight, floorCentre.Y), Quaternion.Identity);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var t = ScaleMath.Positive(thickness);
        return new TransformedShape(new BoxShape(ScaleMath.Positive(size.X), t, ScaleMath.Positive(size.Y)), new JVector(0, -t / 2, 0));
    }

    /// <summary>Copies the opening into the state the filter reads; called between steps.</summary>
    internal void PublishState()
    {
        if (FollowTransform)
        {
            var p = Transform.Position;
            HoleCentre = new Vector2(p.X, p.Z);
        }
        State.X = HoleCentre.X;
        State.Z = HoleCentre.Y;
        State.R = float.IsFinite(HoleRadius) ? MathF.Max(0f, HoleRadius) : 0f;
    }
}
