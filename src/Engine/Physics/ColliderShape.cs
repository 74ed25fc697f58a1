using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A collider's shape placed in its body's frame; carries its collider so filters can read layers and tags.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    /// <summary>Set for the flat ground that has the hole in it; read by the contact filter on worker threads.</summary>
    public HoleState? Hole { get; set; }
}
