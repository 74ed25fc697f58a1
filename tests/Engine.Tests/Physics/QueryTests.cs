/*
 * Checks PhysicsWorld's raycasts and overlap queries against one fixed layout: a row of three
 * boxes, a wall and a trigger sphere. The constructor builds it and runs one step before each
 * test. Results are compared by collider name, distance, point and normal, covering layer masks,
 * trigger filtering, range limits, unusable directions and result buffers that are too small.
 * Vec3Tolerance lets hit points be compared despite rounding.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public QueryTests()
    {
        // A row of unit boxes at x = 0, 2, 4 (y 0.5), a wall on AirWall at x = 8, and a trigger around x = 2.
        for (var i = 0; i < 3; i++) scene.Box($"p{i}", new Vector3(2 * i, 0.5f, 0), Vector3.One, type: BodyType.Kinematic);
        scene.StaticBox("wall", new Vector3(8, 1, 0), new Vector3(1, 2, 10), "AirWall");
        // The sphere spans x 0.5 to 3.5 and its top is at y = 2, above p1's top at y = 1, so a ray
        // from above meets the trigger first.
        scene.Object("zone", new Vector3(2, 0.5f, 0)).AddComponent(new SphereCollider { Radius = 1.5f, IsTrigger = true });
        scene.Steps(1);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Sorts the names so that the tests do not depend on the order in which a query finds
    /// colliders.
    /// </summary>
    private string[] Names(IEnumerable<Collider> cs) => cs.Select(c => c.Name).OrderBy(n => n).ToArray();

    [Fact]
    public void A_ray_hits_the_nearest_collider_in_its_mask_within_range()
    {
        var world = scene.World;
        // The direction has length 3, yet the distance must be 4.5, from x = -5 to p0's face at
        // -0.5: distances are in world units, not multiples of the direction.
        Assert.True(world.Raycast(new Vector3(-5, 0.5f, 0), Vector3.UnitX * 3, out var hit, includeTriggers: false));
        Assert.Equal("p0", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(-0.5f, 0.5f, 0), hit.Point, new Vec3Tolerance(1e-3f));
        Assert.Equal(-1f, hit.Normal.X, 2);

        var wallsOnly = 1 << scene.Layer("AirWall");
        Assert.True(world.Raycast(new Vector3(-5, 0.5f, 0), Vector3.UnitX, out hit, layerMask: wallsOnly));
        Assert.Equal("wall", hit.Collider.Name);
        // The wall's face at x = 7.5 is 12.5 from the start, just beyond the limit of 12.
        Assert.False(world.Raycast(new Vector3(-5, 0.5f, 0), Vector3.UnitX, out _, maxDistance: 12f, layerMask: wallsOnly));
        // A zero or NaN direction has to count as a miss, not throw or hit something.
        Assert.False(world.Raycast(new Vector3(-5, 0.5f, 0), Vector3.Zero, out _));
        Assert.False(world.Raycast(new Vector3(-5, 0.5f, 0), new Vector3(float.NaN, 0, 0), out _));
    }

    [Fact]
    public void A_ray_can_hit_or_skip_triggers()
    {
        Assert.True(scene.World.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("zone", hit.Collider.Name);
        Assert.True(scene.World.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out hit, includeTriggers: false));
        Assert.Equal("p1", hit.Collider.Name);
    }

    /// <summary>
    /// The text selects a query in the test's switch, so both must change together. Expected names
    /// are listed in sorted order, as Names returns them.
    /// </summary>
    public static TheoryData<string, string[]> Overlaps => new()
    {
        { "sphere at p1", new[] { "p1", "zone" } },
        { "sphere between p0 and p1 touching both", new[] { "p0", "p1", "zone" } },
        { "sphere in the gap", new[] { "zone" } },
        { "box over the row, products only", new[] { "p0", "p1", "p2" } },
        { "turned thin box reaching p2 only", new[] { "p2" } },
        { "capsule lying along the row to the wall", new[] { "p1", "p2", "wall" } },
        { "sphere for walls near the wall", new[] { "wall" } },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Overlap_queries_find_what_touches_their_shape(string query, string[] expected)
    {
        var world = scene.World;
        var products = 1 << scene.Layer("Product");
        var walls = 1 << scene.Layer("AirWall");
        // OverlapBox takes half extents: (3, 1, 1) around x = 2 covers x -1 to 5 and so the whole
        // row. Around x = 1, a radius of 0.55 reaches 0.45 to 1.55 and touches both p0 and p1,
        // while 0.4 stays between their faces at 0.5 and 1.5. The capsule begins at x = 1.7, past
        // p0, and the wall sphere reaches 7.75, past the face at 7.5. An unknown text throws, so a
        // mistyped case cannot pass unnoticed.
        var found = query switch
        {
            "sphere at p1" => world.OverlapSphere(new Vector3(2, 0.5f, 0), 0.2f),
            "sphere between p0 and p1 touching both" => world.OverlapSphere(new Vector3(1, 0.5f, 0), 0.55f),
            "sphere in the gap" => world.OverlapSphere(new Vector3(1, 0.5f, 0), 0.4f),
            "box over the row, products only" => world.OverlapBox(new Vector3(2, 0.5f, 0), new Vector3(3, 1, 1), Quaternion.Identity, products),
            // 45 degrees about y: a thin 2.8-long box whose end dips 0.1 into the corner of p2.
            "turned thin box reaching p2 only" => world.OverlapBox(new Vector3(4, 0.5f, 0.9f), new Vector3(1.4f, 0.5f, 0.05f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), products),
            "capsule lying along the row to the wall" => world.OverlapCapsule(new Vector3(2, 0.5f, 0), new Vector3(8, 0.5f, 0), 0.3f, includeTriggers: false),
            "sphere for walls near the wall" => world.OverlapSphere(new Vector3(7, 0.5f, 0), 0.75f, walls),
            _ => throw new ArgumentException(query),
        };
        Assert.Equal(expected, Names(found));
    }

    [Fact]
    public void A_full_buffer_stops_the_query_at_its_length()
    {
        // The box covers all five colliders, so the buffer's two slots are what limits the count.
        var buffer = new Collider[2];
        var count = scene.World.OverlapBox(new Vector3(2, 0.5f, 0), new Vector3(10, 5, 5), Quaternion.Identity, buffer);
        Assert.Equal(2, count);
        Assert.All(buffer, c => Assert.NotNull(c));
        // The sphere does overlap p0, so the 0 comes from the empty buffer.
        Assert.Equal(0, scene.World.OverlapSphere(Vector3.Zero, 1, Array.Empty<Collider>()));
    }
}

internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Closeness is not transitive: a may match b and b match c while a and c are too far apart.
    /// Use it for single comparisons, not as a key comparer.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearby ones could hash differently,
    /// so a constant is used.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
