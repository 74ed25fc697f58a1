/*
 * Checks the ways to keep colliders from touching: the world's layer matrix, a body's
 * ExcludeLayers mask and IgnoreCollision for a single pair. Those tests put a box on or near a
 * floor, step the scene and read the box's height to see whether it was held or fell. The
 * remaining tests look at the matrix and at LayerRegistry directly, without stepping.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class LayerTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The pair is written "A|B", or null to leave the matrix alone. The "Booster" row shares only
    /// the floor's layer with the pair and the "AirWall" row only the body's, so both must still
    /// rest: a pair counts only when both layers match.
    /// </summary>
    public static TheoryData<string, string, string?, bool> Matrix => new()
    {
        // body layer, floor layer, pair switched off, body rests
        { "Product", "EditorTile", null, true },
        { "Product", "EditorTile", "Product|EditorTile", false },
        { "Booster", "EditorTile", "Product|EditorTile", true },
        { "Default", "AirWall", "Default|Product", true },
        { "Default", "Product", "Default|Product", false },
    };

    [Theory]
    [MemberData(nameof(Matrix))]
    public void The_collision_matrix_decides_which_layers_touch(string bodyLayer, string floorLayer, string? off, bool rests)
    {
        if (off != null)
        {
            var pair = off.Split('|');
            scene.World.IgnoreLayerCollision(pair[0], pair[1]);
        }
        // The floor's top is at y = 0 and the box starts on it with its centre at 0.5. If nothing
        // holds it, 60 steps of falling take it far below the 0.4 limit.
        scene.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), floorLayer);
        var box = scene.Box("box", new Vector3(0, 0.5f, 0), Vector3.One, bodyLayer);
        scene.Steps(60);
        Assert.Equal(rests, box.Transform.Position.Y > 0.4f);
    }

    [Fact]
    public void Excluding_a_layer_at_run_time_drops_a_resting_body_at_once()
    {
        scene.Ground();
        var box = scene.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        scene.Steps(120);
        Assert.True(box.IsSleeping);

        // ExcludeLayers is a bit mask, so the layer number is turned into its bit. The sleeping
        // box must wake by itself: half a second of free fall is about 1.2 units, enough to pass
        // -0.5.
        box.ExcludeLayers = 1 << scene.Layer("EditorTile");
        scene.Steps(30);
        Assert.True(box.Transform.Position.Y < -0.5f, $"y {box.Transform.Position.Y}");
    }

    [Fact]
    public void Ignoring_one_pair_of_colliders_leaves_the_others_touching()
    {
        var floor = scene.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ignored = scene.Box("ignored", new Vector3(-3, 0.5f, 0), Vector3.One);
        var kept = scene.Box("kept", new Vector3(3, 0.5f, 0), Vector3.One);
        scene.Steps(30);

        scene.World.IgnoreCollision(ignored.GetComponent<Collider>()!, floor);
        scene.Steps(30);
        Assert.True(ignored.Transform.Position.Y < -0.5f);
        Assert.InRange(kept.Transform.Position.Y, 0.48f, 0.505f);

        scene.World.IgnoreCollision(ignored.GetComponent<Collider>()!, floor, ignore: false);
        // By now the box is below the floor, so it is put back just above it; otherwise the
        // restored pair would have nothing to land on.
        ignored.Transform.Position = new Vector3(-3, 0.6f, 0);
        scene.Steps(30);
        Assert.InRange(ignored.Transform.Position.Y, 0.48f, 0.6f);
    }

    [Fact]
    public void An_unknown_layer_name_is_reported_and_changes_nothing()
    {
        scene.World.IgnoreLayerCollision("Product", "NoSuchLayer");
        Assert.True(scene.World.Matrix.Collides(scene.Layer("Product"), scene.Layer("Product")));
        // -1 has all 32 bits set, meaning that "Product" still collides with every layer.
        Assert.Equal(-1, scene.World.Matrix.MaskOf(scene.Layer("Product")));
    }

    [Fact]
    public void A_game_layer_is_defined_once_at_its_number_and_a_clash_throws()
    {
        // A separate registry without the scene's layers, which is why "Product" gives -1 at the
        // end. Repeating the same number and name is accepted, but a known name at another number,
        // or another name at a used number, throws.
        var layers = new Engine.Scene.LayerRegistry();
        layers.Define(20, "Crate");
        layers.Define(20, "Crate");
        Assert.Equal(20, layers.NameToLayer("Crate"));
        Assert.Throws<InvalidOperationException>(() => layers.Define(21, "Crate"));
        Assert.Throws<InvalidOperationException>(() => layers.Define(20, "Barrel"));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.Define(5, "Barrel"));
        Assert.Equal(-1, layers.NameToLayer("Product"));
    }
}
