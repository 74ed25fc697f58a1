/*
 * Checks how ColliderChoice picks a collision shape for a model. Small models are written as JSON
 * text and parsed, so the cases pass through the same parser as the shipped files. The last test
 * then loads the whole shipped catalogue and looks for models left on Auto.
 */
using Engine.Content.Models;
using TestSupport;

namespace ContentBuilder.Tests;

public class ColliderChoiceTests
{
    /// <summary>
    /// In this raw string single braces are plain JSON and double braces insert a value. Without a
    /// second argument the model asks for Auto.
    /// </summary>
    private static ModelDescription Model(string parts, string collider = "Auto")
        => ModelDescription.Parse($$"""{ "Name": "M", "Collider": "{{collider}}", "Parts": [ {{parts}} ] }""");

    private const string Ball = """{ "Kind": "Sphere", "Scale": [1, 1, 1] }""";
    private const string Leaf = """{ "Kind": "Box", "Position": [0, 0.55, 0], "Scale": [0.1, 0.1, 0.1] }""";

    /// <summary>
    /// A simple shape is chosen only when it fits the model: equal scales keep the sphere, while
    /// 0.7 by 1 by 0.7 falls back to the hull, as does a rotated box.
    /// </summary>
    [Theory]
    [InlineData(Ball + "," + Leaf, ColliderKind.Sphere)]                                         // a round fruit with a leaf
    [InlineData("""{ "Kind": "Sphere", "Scale": [0.7, 1, 0.7] }""", ColliderKind.Hull)]        // an oval one
    [InlineData("""{ "Kind": "Box", "Scale": [1, 2, 0.5] }""", ColliderKind.Box)]
    [InlineData("""{ "Kind": "Box", "Rotation": [0, 30, 0], "Scale": [1, 2, 0.5] }""", ColliderKind.Hull)]
    [InlineData("""{ "Kind": "Cylinder", "Scale": [0.6, 1.2, 0.6] }""", ColliderKind.Cylinder)]
    [InlineData("""{ "Kind": "Capsule", "Scale": [0.4, 1.5, 0.4] }""", ColliderKind.Capsule)]
    [InlineData("""{ "Kind": "Cone", "Scale": [1, 1, 1] }""", ColliderKind.Hull)]
    // Two balls side by side: no part stands for the whole.
    [InlineData("""{ "Kind": "Sphere", "Position": [-0.5, 0, 0] }, { "Kind": "Sphere", "Position": [0.5, 0, 0] }""", ColliderKind.Hull)]
    public void Auto_is_settled_from_the_parts(string parts, ColliderKind expected)
        => Assert.Equal(expected, ColliderChoice.For(Model(parts)));

    [Fact]
    public void An_authored_shape_is_kept_and_every_shipped_model_is_built_with_a_settled_shape()
    {
        // Auto makes a sphere of this ball even with a leaf added, so getting Compound back shows
        // that the authored value wins.
        Assert.Equal(ColliderKind.Compound, ColliderChoice.For(Model(Ball, "Compound")));
        var report = new LintReport();
        var models = ModelCatalog.Load(Repository.Content, report);
        Assert.Empty(report.Errors);
        // The JSON that gets packed is parsed again, because a shape settled only in memory would
        // not reach the game.
        Assert.DoesNotContain(models, m => ModelDescription.Parse(m.Json).Collider == ColliderKind.Auto);
        Assert.Equal(ColliderKind.Sphere, models.Single(m => m.Name == "Product_1").Model.Collider);
    }
}
