/*
 * Supplies the physics tests with a headless engine runtime and with builders that assemble game
 * objects, bodies and colliders in it. The constructor defines the extra layers first, because the
 * builders turn layer names into numbers through Layer. A test builds its objects, calls Steps to
 * advance the simulation and then reads the results; Dispose ends the host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

/// <summary>A headless runtime with its physics world, one fixed step per frame, and builders for test bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public HeadlessHost Host { get; } = HeadlessHost.CreateWithFakeClock();
    public EngineRuntime Runtime => Host.Runtime;
    public PhysicsWorld World => PhysicsWorld.Of(Runtime);

    /// <summary>The engine names only its own layers; these are the ones the physics cases put bodies on.</summary>
    public PhysicsScene()
    {
        string[] layers = ["Product", "Booster", "AirWall", "EditorTile"];
        // Numbers follow the array order from 8: "Product" is 8, "Booster" 9, "AirWall" 10 and
        // "EditorTile" 11.
        for (var i = 0; i < layers.Length; i++) Runtime.Layers.Define(8 + i, layers[i]);
    }

    /// <summary>
    /// Gives -1 for an undefined name, so check the spelling before shifting a bit by the result.
    /// </summary>
    public int Layer(string name) => Runtime.Layers.NameToLayer(name);

    public void Steps(int frames) => Host.RunFrames(frames);

    public GameObject Object(string name, Vector3 position, string layer = "Default", float yawDegrees = 0)
    {
        var go = new GameObject(Runtime, name) { Layer = Layer(layer) };
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180);
        return go;
    }

    /// <summary>
    /// Size is the full edge length, so a unit box rests with its centre at y = 0.5.
    /// </summary>
    public Rigidbody Box(string name, Vector3 position, Vector3 size, string layer = "Product", float yawDegrees = 0, BodyType type = BodyType.Dynamic)
    {
        var go = Object(name, position, layer, yawDegrees);
        var rb = go.AddComponent(new Rigidbody { Type = type });
        go.AddComponent(new BoxCollider { Size = size });
        return rb;
    }

    public Rigidbody Cylinder(string name, Vector3 position, float radius, float height, string layer = "Product")
    {
        var go = Object(name, position, layer);
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent(new CylinderCollider { Radius = radius, Height = height });
        return rb;
    }

    /// <summary>
    /// Adds no Rigidbody, which makes the box static, and therefore returns the collider instead of
    /// a body.
    /// </summary>
    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, string layer = "Default")
        => Object(name, position, layer).AddComponent(new BoxCollider { Size = size });

    /// <summary>The hole's floor: top at y = 0, the opening at the object's position.</summary>
    public HoleGround Ground(float holeRadius = 0f, Vector2 holeCentre = default, string layer = "EditorTile")
    {
        // The Y of holeCentre is used as world z. A radius of 0 leaves the floor closed.
        var go = Object("ground", new Vector3(holeCentre.X, 0.01f, holeCentre.Y), layer);
        return go.AddComponent(new HoleGround { HoleRadius = holeRadius });
    }

    public void Dispose() => Host.Dispose();
}
