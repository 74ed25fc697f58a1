/*
 * Lays out plain circles with LevelGeneratorHelper, without a scene or files. ArrangeCircles seeds
 * the circles on a spiral, pushes them apart pass by pass until the forces fade or the pass limit
 * is reached, and returns the number of passes. It writes the centres into the templates it is
 * given, so the tests read their results from the list they passed in. CalculateForce is also
 * called directly, for positions that give a push no direction.
 */
using System.Numerics;
using Game.Editor.Generator;
using Game.Gameplay.Level;

namespace Game.Tests.Editor;

public sealed class CircleLayoutTests
{
    private static List<TemplateModel> Circles(params float[] radii) => radii.Select((r, i) => new TemplateModel { templateName = "t" + i, radius = r }).ToList();

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 5)]
    [InlineData(4, 10)]
    [InlineData(5, 18)]
    [InlineData(6, 18)]
    [InlineData(7, 30)]
    [InlineData(8, 40)]
    public void Circles_keep_the_gap_and_the_central_keep_out_and_the_list_keeps_its_order(int seed, int count)
    {
        var random = new Random(seed);
        var templates = Circles(Enumerable.Range(0, count).Select(_ => 2 + (float)random.NextDouble() * 8).ToArray());
        // Copied beforehand because the layout works largest first and must not leave the caller's
        // list in that order.
        var order = templates.ToList();
        const float spacing = 2, baseRadius = 5;
        var passes = LevelGeneratorHelper.ArrangeCircles(templates, spacing, baseRadius, 10000);

        Assert.True(passes < 10000, "the forces did not die down");
        Assert.Equal(order, templates);
        // The rules hold up to what forces below the stop threshold leave: where circles crowd, the keep-out push
        // balances the pairs' pushes a few hundredths inside the disc, the pairs a few thousandths inside their gap.
        const float keepOutSlack = 0.025f, gapSlack = 0.01f;
        foreach (var t in templates)
        {
            Assert.Equal(0f, t.center.Y);
            Assert.True(new Vector2(t.center.X, t.center.Z).Length() >= t.radius + baseRadius - keepOutSlack, $"{t.templateName} reaches into the keep-out");
        }
        for (var i = 0; i < count; i++)
            for (var j = i + 1; j < count; j++)
            {
                // Free space between the two edges: radii 3 and 4 with centres 9 apart leave 2.
                var gap = Vector3.Distance(templates[i].center, templates[j].center) - templates[i].radius - templates[j].radius;
                Assert.True(gap >= spacing - gapSlack, $"circles {i} and {j} are {gap} apart (seed {seed})");
            }
    }

    [Fact]
    public void Seeds_start_on_the_spiral_largest_first_at_their_keep_out_distance()
    {
        var one = Circles(3);
        Assert.Equal(1, LevelGeneratorHelper.ArrangeCircles(one, 2, 5, 10000));
        Assert.Equal(new Vector3(8, 0, 0), one[0].center);

        // The larger circle, second in the list, is seeded first at 3 + 5 = 8. The smaller lands 2
        // + 5 = 7 from the origin, as 5.16² + 4.73² is about 49.
        var two = Circles(2, 3);
        Assert.Equal(1, LevelGeneratorHelper.ArrangeCircles(two, 2, 5, 10000));
        Assert.Equal(new Vector3(8, 0, 0), two[1].center);
        Assert.Equal(-5.16f, two[0].center.X, 2);
        Assert.Equal(4.73f, two[0].center.Z, 2);

        // A limit of 0 passes leaves the bare seeds, so equal radii must already get different
        // angles.
        var seeded = Circles(1, 1, 1);
        LevelGeneratorHelper.ArrangeCircles(seeded, 2, 5, 0);
        Assert.Equal(new Vector3(6, 0, 0), seeded[0].center);
        Assert.Equal(6f, new Vector2(seeded[1].center.X, seeded[1].center.Z).Length(), 4);
        Assert.NotEqual(seeded[1].center, seeded[2].center);
    }

    [Fact]
    public void Coincident_centres_and_a_centre_at_the_origin_feel_no_push()
    {
        var a = new LevelGeneratorHelper.SortItem(new TemplateModel { radius = 1 }, 0);
        var b = new LevelGeneratorHelper.SortItem(new TemplateModel { radius = 1 }, 1);
        Assert.Equal(Vector2.Zero, LevelGeneratorHelper.CalculateForce(a, new[] { a, b }, 2, 5));
        // At 20 both circles are beyond the keep-out distance of 1 + 5 = 6, which leaves only the
        // pair push to test.
        a.Model.center = b.Model.center = new Vector3(20, 0, 0);
        Assert.Equal(Vector2.Zero, LevelGeneratorHelper.CalculateForce(a, new[] { a, b }, 2, 5));
        LevelGeneratorHelper.ArrangeCircles(null, 2, 5, 10);
    }
}
