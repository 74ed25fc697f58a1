/*
 * Checks the geometry handed to the renderer: primitive shapes, models baked from a list of parts,
 * and the welding of duplicate vertices. Primitive tests recompute face directions from the index
 * order and compare them with the stored normals or with the shape's centre. Model tests predict
 * vertex and triangle counts from the unit meshes and compare references to show that meshes and
 * materials are shared. Welding tests turn each mesh into sorted text of its visible triangles, so
 * that meshes with different vertex and index order can be compared.
 */
using System.Numerics;
using Engine.Content.Models;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// Taken from the enum, so a newly added kind is tested without touching this list.
    /// </summary>
    public static TheoryData<PrimitiveKind> Kinds() => new(Enum.GetValues<PrimitiveKind>());

    /// <summary>
    /// The direction follows from the order of the indices, so swapping two of them flips it. The
    /// result is not normalised: its length is twice the triangle's area, which is why slivers can
    /// be found by length.
    /// </summary>
    private static Vector3 FaceNormal(Mesh m, int t)
    {
        var (a, b, c) = (m.Positions[m.Indices[t * 3]], m.Positions[m.Indices[t * 3 + 1]], m.Positions[m.Indices[t * 3 + 2]]);
        return Vector3.Cross(b - a, c - a);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_triangle_faces_the_way_its_normals_point(PrimitiveKind kind)
    {
        var mesh = PrimitiveMeshes.Create(kind);
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var face = FaceNormal(mesh, t);
            if (face.LengthSquared() < 1e-12f) continue; // the degenerate slivers at a sphere's poles
            // The three normals are summed because on a curved surface a single one may lean away
            // from the face. Only the direction of the sum matters.
            var vertexNormal = mesh.Normals[mesh.Indices[t * 3]] + mesh.Normals[mesh.Indices[t * 3 + 1]] + mesh.Normals[mesh.Indices[t * 3 + 2]];
            Assert.True(Vector3.Dot(face, vertexNormal) > 0, $"{kind} triangle {t} is wound against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Unit_primitives_fill_the_unit_box_around_the_origin(PrimitiveKind kind)
    {
        var (min, max) = PrimitiveMeshes.Create(kind).Bounds;
        var flat = kind is PrimitiveKind.Disc or PrimitiveKind.Ring;
        // Just the height depends on the kind: discs and rings lie flat at y = 0 and a torus
        // reaches 0.15 either way.
        var expectedHalfHeight = kind switch { PrimitiveKind.Torus => 0.15f, _ when flat => 0f, _ => 0.5f };
        Assert.Equal(0.5f, max.X, 2);
        Assert.Equal(-0.5f, min.X, 2);
        Assert.Equal(0.5f, max.Z, 2);
        Assert.Equal(expectedHalfHeight, max.Y, 2);
        Assert.Equal(-expectedHalfHeight, min.Y, 2);
    }

    /// <summary>
    /// The test measures outwards from the origin, which suits convex solids. A torus is left out
    /// because the normals on its inner side point towards the centre.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveKind.Box)]
    [InlineData(PrimitiveKind.Sphere)]
    [InlineData(PrimitiveKind.Cylinder)]
    [InlineData(PrimitiveKind.Capsule)]
    [InlineData(PrimitiveKind.Cone)]
    public void Closed_solids_have_normals_pointing_out_of_the_centre(PrimitiveKind kind)
    {
        var mesh = PrimitiveMeshes.Create(kind);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            // A vertex at the origin has no outward direction to compare with.
            if (p.LengthSquared() < 1e-6f) continue;
            // The small negative limit allows for rounding where a normal is almost at right
            // angles to the position.
            Assert.True(Vector3.Dot(mesh.Normals[i], p) > -1e-4f, $"{kind} vertex {i} at {p} has inward normal {mesh.Normals[i]}");
        }
    }

    [Fact]
    public void Ring_texture_coordinates_run_from_inner_to_outer_edge_and_once_around()
    {
        var ring = PrimitiveMeshes.Ring(0.4f, 0.5f);
        for (var i = 0; i < ring.VertexCount; i++)
        {
            var radius = new Vector2(ring.Positions[i].X, ring.Positions[i].Z).Length();
            // Vertices lie on either the inner radius 0.4 or the outer 0.5, so 0.45 separates the
            // two edges.
            Assert.Equal(radius > 0.45f ? 1f : 0f, ring.Uvs[i].Y);
            Assert.Equal(Vector3.UnitY, ring.Normals[i]);
        }
        Assert.Equal(0f, ring.Uvs.Min(u => u.X));
        // Both 0 and 1 must occur: the ring closes where it began, and the last segment needs its
        // own end value of 1 to avoid running the texture backwards.
        Assert.Equal(1f, ring.Uvs.Max(u => u.X));
    }

    [Fact]
    public void Pit_walls_face_inwards_and_hang_below_the_ground()
    {
        var pit = PrimitiveMeshes.PitWalls();
        Assert.Equal(0f, pit.Bounds.Max.Y, 4);
        Assert.Equal(-1f, pit.Bounds.Min.Y, 4);
        for (var t = 0; t < pit.TriangleCount; t++)
        {
            var a = pit.Positions[pit.Indices[t * 3]];
            // With the height set to 0 the vector points from the pit's axis to the wall, so a
            // negative product means the face looks towards the axis. Zero fails too, which rules
            // out degenerate triangles.
            Assert.True(Vector3.Dot(FaceNormal(pit, t), new Vector3(a.X, 0, a.Z)) < 0, $"pit triangle {t} faces outwards");
        }
    }

    [Fact]
    public void Appending_through_a_mirror_keeps_the_faces_outward()
    {
        var b = new MeshBuilder();
        // Scaling X by -1 reverses the winding, so Append has to turn the index order round as
        // well as transform the normals. The matrices apply left to right: mirror first, then
        // move.
        b.Append(PrimitiveMeshes.Create(PrimitiveKind.Box), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0));
        var mesh = b.Build("mirrored");
        var centre = new Vector3(3, 0, 0);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[t * 3]];
            // Seen from the centre of a box, any point of a face lies on its outer side, so one
            // corner is enough for the test.
            Assert.True(Vector3.Dot(FaceNormal(mesh, t), a - centre) > 0, $"triangle {t} turned inwards");
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[t * 3]], a - centre) > 0, $"normal of triangle {t} turned inwards");
        }
    }

    [Theory]
    [InlineData(new[] { 0, 1, 3 }, "out of range")]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, -1, 2 }, "out of range")]
    public void A_mesh_with_broken_indices_is_refused(int[] indices, string message)
    {
        // Three vertices allow the indices 0 to 2. Normals and texture coordinates have matching
        // lengths, so the indices are the only reason to refuse the mesh.
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var e = Assert.Throws<ArgumentException>(() => new Mesh("bad", p, new Vector3[3], new Vector2[3], indices));
        Assert.Contains(message, e.Message);
    }
}

public sealed class ModelMeshTests
{
    /// <summary>
    /// Tests refer to these parts by index: 0 and 2 share an opaque colour, while 1 is a
    /// translucent cone turned upside down.
    /// </summary>
    private static ModelDescription Lamp() => ModelDescription.Parse("""
        { "Name": "Lamp", "Parts": [
            { "Kind": "Cylinder", "Position": [0, 0.5, 0], "Rotation": [0, 0, 0], "Scale": [0.2, 1, 0.2], "Color": "#336699" },
            { "Kind": "Cone", "Position": [0, 1.2, 0], "Rotation": [180, 0, 0], "Scale": [1, 0.5, 1], "Color": "#FFCC0080" },
            { "Kind": "Box", "Position": [0, 0.05, 0], "Rotation": [0, 45, 0], "Scale": [1, 0.1, 1], "Color": "#336699" } ] }
        """);

    [Fact]
    public void The_combined_mesh_bakes_every_part_with_its_colour()
    {
        var model = Lamp();
        var set = ModelMeshes.Build(model);
        var units = model.Parts.Select(p => PrimitiveMeshes.Unit(p.Kind)).ToArray();
        Assert.Equal(units.Sum(u => u.VertexCount), set.Combined.VertexCount);
        Assert.Equal(units.Sum(u => u.TriangleCount), set.Combined.TriangleCount);
        var colors = set.Combined.Colors!;
        Assert.Equal(Color.FromHex("#336699"), colors[0]);
        // Parts are baked in the order of the description, so the second part's vertices begin
        // right after all those of the first.
        Assert.Equal(Color.FromHex("#FFCC0080"), colors[units[0].VertexCount]);

        // The baked mesh covers what the description says its parts cover.
        var (min, max) = model.Bounds();
        Assert.InRange(set.Combined.Bounds.Max.Y, max.Y - 0.01f, max.Y + 0.01f);
        Assert.InRange(set.Combined.Bounds.Min.Y, min.Y - 0.01f, min.Y + 0.01f);
        // Only an upper limit is set here, since the baked mesh may be narrower than the described
        // bounds.
        Assert.True(set.Combined.Bounds.Max.X <= max.X + 1e-3f);
    }

    [Fact]
    public void Small_details_are_baked_with_low_detail_meshes_and_the_body_keeps_full_detail()
    {
        var model = ModelDescription.Parse("""
            { "Name": "Corn", "Parts": [
                { "Kind": "Capsule", "Position": [0, 0, 0], "Rotation": [0, 0, 0], "Scale": [0.5, 2, 0.5], "Color": "#F2C200" },
                { "Kind": "Sphere", "Position": [0.25, 0.5, 0], "Rotation": [0, 0, 0], "Scale": [0.1, 0.1, 0.1], "Color": "#FFE066" } ] }
            """);
        var set = ModelMeshes.Build(model);
        var full = PrimitiveMeshes.Unit(PrimitiveKind.Capsule).TriangleCount;
        var kernel = PrimitiveMeshes.UnitCoarse(PrimitiveKind.Sphere).TriangleCount;
        // Makes sure that the coarse sphere is really much lighter, at most a quarter of the full
        // one. Otherwise the sum below would say little.
        Assert.True(kernel * 4 <= PrimitiveMeshes.Unit(PrimitiveKind.Sphere).TriangleCount);
        Assert.Equal(full + kernel, set.Combined.TriangleCount);
        // Parts drawn one by one keep the shared full meshes.
        Assert.Same(PrimitiveMeshes.Unit(PrimitiveKind.Sphere), set.Parts[1].Mesh);
    }

    /// <summary>
    /// Pairs of speck count and the number of detail tiers expected to be dropped. The counts
    /// depend on the vertex budget and the unit meshes, so a change to either may require new ones.
    /// </summary>
    public static TheoryData<int, int> SpeckCounts() => new() { { 4, 0 }, { 6, 1 }, { 40, 2 } };

    /// <summary>A body and some specks: few keep medium detail, many drop a tier, very many reach the least.</summary>
    [Theory]
    [MemberData(nameof(SpeckCounts))]
    public void A_level_product_is_baked_within_its_vertex_budget_by_dropping_detail_tier_by_tier(int specks, int tiersDropped)
    {
        var parts = new List<string> { """{ "Kind": "Capsule", "Position": [0, 0, 0], "Rotation": [0, 0, 90], "Scale": [0.5, 2, 0.5], "Color": "#D9A300" }""" };
        // Specks take 20 places from x = -1 to 0.9, so with 40 of them two share each place. Both
        // are still baked and counted.
        for (var i = 0; i < specks; i++)
            parts.Add($$"""{ "Kind": "Sphere", "Position": [{{(i % 20) * 0.1f - 1f}}, 0.25, 0], "Rotation": [0, 0, 0], "Scale": [0.1, 0.1, 0.1], "Color": "#FBC02D" }""");
        var model = ModelDescription.Parse($$"""{ "Name": "Cob", "Parts": [{{string.Join(",", parts)}}] }""");
        var baked = ModelMeshes.Build(model, medium: true).Combined.VertexCount;
        var speck = tiersDropped switch
        {
            0 => PrimitiveMeshes.UnitCoarse(PrimitiveKind.Sphere),
            1 => PrimitiveMeshes.UnitTiny(PrimitiveKind.Sphere),
            _ => PrimitiveMeshes.UnitSpeck(PrimitiveKind.Sphere),
        };
        // The body keeps medium detail through the first drop and only turns coarse together with
        // the second.
        var body = tiersDropped < 2 ? PrimitiveMeshes.UnitMedium(PrimitiveKind.Capsule) : PrimitiveMeshes.UnitCoarse(PrimitiveKind.Capsule);
        Assert.Equal(body.VertexCount + specks * speck.VertexCount, baked);
        // The budget is not asserted after two drops: that is the lowest detail, and the vertex
        // count then grows with the number of specks.
        if (tiersDropped < 2) Assert.True(baked <= ModelMeshes.ProductVertexBudget, $"{baked} vertices");
        // Drawn one part at a time (the showcase, previews) the model keeps its full detail.
        Assert.Equal(PrimitiveMeshes.Unit(PrimitiveKind.Capsule).VertexCount + specks * PrimitiveMeshes.UnitCoarse(PrimitiveKind.Sphere).VertexCount,
            ModelMeshes.Build(model).Combined.VertexCount);
    }

    [Fact]
    public void Parts_share_one_material_per_colour_and_translucent_colours_are_transparent()
    {
        var set = ModelMeshes.Build(Lamp());
        // Same compares references, so equal colours must lead to one material object and not to
        // two equal ones.
        Assert.Same(set.Parts[0].Material, set.Parts[2].Material);
        Assert.False(set.Parts[0].Material.Transparent);
        Assert.True(set.Parts[1].Material.Transparent);
        Assert.Same(PrimitiveMeshes.Unit(PrimitiveKind.Cone), set.Parts[1].Mesh);
    }

    [Fact]
    public void Instantiating_per_part_places_each_child_where_the_part_is()
    {
        using var host = Engine.Hosting.HeadlessHost.CreateWithFakeClock();
        var set = ModelMeshes.Build(Lamp());
        var root = ModelMeshes.Instantiate(host.Runtime, set, ModelMeshes.VertexColorMaterial(), perPart: true);
        // The root is moved after the children exist, so the check below also shows that they
        // follow their parent.
        root.Transform.Position = new Vector3(10, 0, 0);
        Assert.Equal(3, root.Transform.ChildCount);
        var tip = root.Transform.GetChild(1);
        // The point is the top of the unit cone. The part's matrix carries it into model space and
        // the root's offset is added by hand, while the actual value goes through the transform
        // hierarchy.
        var expected = Vector3.Transform(new Vector3(0, 0.5f, 0), set.Parts[1].LocalMatrix) + new Vector3(10, 0, 0);
        var actual = tip.TransformPoint(new Vector3(0, 0.5f, 0));
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} != {expected}");
        Assert.Same(set.Parts[1].Material, tip.GameObject.GetComponent<MeshRenderer>()!.Material);

        // Without perPart the root itself carries a single renderer with the combined mesh.
        var whole = ModelMeshes.Instantiate(host.Runtime, set, ModelMeshes.VertexColorMaterial());
        Assert.Same(set.Combined, whole.GetComponent<MeshRenderer>()!.Mesh);
    }
}

public sealed class MeshWeldingTests
{
    /// <summary>
    /// Names are passed instead of meshes, and Named builds the mesh inside the test. The last name
    /// has no arm of its own and reaches the default one, as any misspelt name would.
    /// </summary>
    public static TheoryData<string> Meshes() => new() { "speck sphere", "medium capsule", "cylinder", "cone", "torus", "two-coloured model" };

    /// <summary>
    /// The model stacks two equal spheres in one place with different colours. Their corners agree
    /// in position and normal, so only the colour keeps welding from merging them.
    /// </summary>
    private static Mesh Named(string name) => name switch
    {
        "speck sphere" => PrimitiveMeshes.UnitSpeck(PrimitiveKind.Sphere),
        "medium capsule" => PrimitiveMeshes.UnitMedium(PrimitiveKind.Capsule),
        "cylinder" => PrimitiveMeshes.Unit(PrimitiveKind.Cylinder),
        "cone" => PrimitiveMeshes.Unit(PrimitiveKind.Cone),
        "torus" => PrimitiveMeshes.Unit(PrimitiveKind.Torus),
        _ => ModelMeshes.Build(ModelDescription.Parse("""
            { "Name": "Stacked", "Parts": [
                { "Kind": "Sphere", "Position": [0, 0.5, 0], "Rotation": [0, 0, 0], "Scale": [1, 1, 1], "Color": "#336699" },
                { "Kind": "Sphere", "Position": [0, 0.5, 0], "Rotation": [0, 0, 0], "Scale": [1, 1, 1], "Color": "#FFCC00" } ] }
            """), medium: true).Combined,
    };

    // A corner as drawn: where it is, which way it faces, its colour.
    private static string Corner(Mesh m, int index)
    {
        var p = m.Positions[index];
        var n = m.Normals[index];
        // Texture coordinates are left out because the welding ignores them. A mesh without
        // colours counts as white, so it compares equal to one that is explicitly white.
        return FormattableString.Invariant($"{R(p.X, 3)},{R(p.Y, 3)},{R(p.Z, 3)}|{R(n.X, 2)},{R(n.Y, 2)},{R(n.Z, 2)}|{m.Colors?[index] ?? Color.White}");
    }

    // Rounded, with the sign of a zero dropped: a seam's copy of a point may sit a few ulps either side of it.
    private static float R(float value, int digits) => MathF.Round(value, digits) is var r && r == 0 ? 0 : r;

    /// <summary>
    /// Lists the visible triangles as text. Sorting removes the order of triangles but not that of
    /// the corners within one, so a flipped triangle shows up as a difference, and repeated
    /// triangles stay in the list.
    /// </summary>
    private static List<string> DrawnTriangles(Mesh m)
    {
        var triangles = new List<string>();
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
            // The same limit as for slivers in the primitive tests: a triangle without area draws
            // nothing, so welding may drop it.
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            triangles.Add(Corner(m, m.Indices[t]) + " " + Corner(m, m.Indices[t + 1]) + " " + Corner(m, m.Indices[t + 2]));
        }
        triangles.Sort(StringComparer.Ordinal);
        return triangles;
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Welding_keeps_every_drawn_triangle_and_drops_only_repeats_and_slivers(string name)
    {
        var mesh = Named(name);
        var welded = MeshWelding.WeldUntextured(mesh);
        Assert.Equal(DrawnTriangles(mesh), DrawnTriangles(welded));
        // The list skips slivers, so equal counts mean that none are left in the welded mesh.
        Assert.Equal(welded.TriangleCount, DrawnTriangles(welded).Count);
        Assert.Equal(mesh.Bounds, welded.Bounds);
        var distinct = Enumerable.Range(0, welded.VertexCount).Select(i => Corner(welded, i)).Distinct().Count();
        // No two remaining vertices may look alike after rounding, so all mergeable ones have been
        // merged.
        Assert.Equal(welded.VertexCount, distinct);
        // Each listed mesh has something to merge, so welding that changes nothing fails here.
        Assert.True(welded.VertexCount < mesh.VertexCount, $"{name}: {welded.VertexCount} of {mesh.VertexCount} vertices");
    }

    [Fact]
    public void A_speck_keeps_its_five_points_and_six_faces()
    {
        var welded = MeshWelding.WeldUntextured(PrimitiveMeshes.UnitSpeck(PrimitiveKind.Sphere));
        // Six triangles share 18 / 2 = 9 edges, and 5 - 9 + 6 = 2 is what a closed surface without
        // holes must give, so the welded speck has no open seam.
        Assert.Equal(5, welded.VertexCount);
        Assert.Equal(6, welded.TriangleCount);
    }
}
