/*
 * Checks the hole's growth from experience, its movement step and the look values that depend on
 * score or level. HoleGrowth adds up experience, moves through the rows of a HoleLevelTable and
 * reports each level gained; a temporary size raises only the physical level, not the logical one.
 * HoleMotion and HoleLook are tested as plain functions of their arguments, apart from any growth
 * state.
 */
using Game.Gameplay.Ground;
using Game.Gameplay.Products;
using Game.Gameplay.Holes;
using System.Numerics;
using Game.Gameplay;

namespace Game.Tests.Gameplay;

public sealed class HoleGrowthTests
{
    // Level n passes at Score n x 10; sizes grow by 0.5 per level.
    private static HoleLevelTable Table(int rows = 10)
        => new(Enumerable.Range(1, rows)
            .Select(i => (IHoleLevel)new HoleLevelRow(i, 1f + 0.5f * (i - 1), i * 10, 1f + 0.1f * (i - 1), 3f + i, 0.5f))
            .ToList());

    /// <summary>
    /// Thresholds add up the Score column, so level n begins at 5 x n x (n - 1): level 9 at 360 and
    /// level 10 at 450.
    /// </summary>
    [Theory]
    // Total experience -> level and the experience its level began at (thresholds 10, 30, 60, 100...).
    [InlineData(0f, 1, 0f)]
    [InlineData(9.5f, 1, 0f)]
    [InlineData(10f, 2, 10f)]
    [InlineData(29f, 2, 10f)]
    [InlineData(30f, 3, 30f)]
    [InlineData(100f, 5, 100f)]
    [InlineData(449f, 9, 360f)]
    // The last row is the top: experience beyond it gives no more levels.
    [InlineData(450f, 10, 450f)]
    [InlineData(5000f, 10, 450f)]
    public void Experience_gives_levels_by_the_table_thresholds(float exp, int level, float levelStart)
    {
        var growth = new HoleGrowth(Table());
        growth.AddExp(exp);
        Assert.Equal((level, levelStart), (growth.Level, growth.CurrentLevelStartExp));
    }

    [Fact]
    public void One_large_score_raises_several_levels_with_one_event_each()
    {
        var growth = new HoleGrowth(Table());
        var events = new List<int>();
        growth.LevelUp += events.Add;
        growth.AddExp(5f);
        // The total becomes 30, exactly where level 3 begins, so the call returns the 2 levels
        // gained and LevelUp fires for 2 and then for 3.
        Assert.Equal(2, growth.AddExp(25f));
        Assert.Equal(new[] { 2, 3 }, events);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 0.5f)]
    [InlineData(10f, 0f)]   // exactly at the threshold: an empty ring, not a full one
    [InlineData(20f, 0.5f)] // level 2 spans 10..30
    public void Ring_progress(float shownExp, float expected)
    {
        var growth = new HoleGrowth(Table());
        // Progress is measured within the current level, not the level the shown experience would
        // give, so the level has to be raised first. At 20 this gives (20 - 10) / (30 - 10) = 0.5.
        if (shownExp >= 10f) growth.AddExp(10f);
        Assert.Equal(expected, growth.ExpProgress(shownExp), 5);
    }

    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(8, 2, 10)]
    [InlineData(9, 2, 10)]  // adds one
    [InlineData(10, 2, 10)] // adds none
    public void Scope_adds_physical_levels_up_to_ten(int level, int extra, int physical)
    {
        // Twelve rows leave room above ten, so the cap at 10 comes from the growth rule and not
        // from the end of the table.
        var growth = new HoleGrowth(Table(12));
        growth.SetLevel(level);
        growth.SetTempSize(extra);
        Assert.Equal(physical, growth.PhysicLevelData.Id);
        Assert.Equal(level, growth.LogicLevelData.Id);
    }

    [Fact]
    public void Physical_level_stays_within_a_short_table()
    {
        var growth = new HoleGrowth(Table(4));
        growth.SetLevel(4);
        // Level 4 plus 2 would ask for row 6, which this table lacks, so the last row is used.
        growth.SetTempSize(2);
        Assert.Equal(4, growth.PhysicLevelData.Id);
    }

    [Fact]
    public void Zero_score_row_neither_hangs_nor_divides_by_zero()
    {
        // Both rows need 0 experience, so level 2 begins at 0 and has no width. Levelling must
        // stop at the last row, and the ring must read 0 without dividing by that width.
        var growth = new HoleGrowth(new HoleLevelTable(new IHoleLevel[]
        {
            new HoleLevelRow(1, 1f, 0, 1f, 3f, 1f), new HoleLevelRow(2, 1.5f, 0, 1f, 3f, 1f),
        }));
        growth.AddExp(1f);
        Assert.Equal(2, growth.Level);
        Assert.Equal(0f, growth.ExpProgress(1f));
    }

    [Fact]
    public void Reset_starts_a_new_show_at_level_one()
    {
        var growth = new HoleGrowth(Table());
        // 100 experience gives level 5, so with the extra size all four values differ from their
        // starting state before the reset.
        growth.AddExp(100f);
        growth.SetTempSize(2);
        growth.Reset();
        Assert.Equal((1, 0, 0f, 0f), (growth.Level, growth.ExtraLevel, growth.Exp, growth.CurrentLevelStartExp));
    }

    /// <summary>
    /// Direction gives the heading and raw input the pace: a direction of length 0.5 with raw 0.5
    /// gives 3 x 0.5 = 1.5, not 0.75. Raw 3 is capped at 1.3, giving 3.9. A zero direction stops
    /// the hole even while raw input is 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 3f, 90f)]   // right
    [InlineData(0f, 1f, 1f, 3f, 0f)]    // up the screen
    [InlineData(0f, -0.5f, 0.5f, 1.5f, 180f)]
    [InlineData(1f, 0f, 3f, 3.9f, 90f)] // finger beyond the stick: x 1.3
    public void Movement_step(float dx, float dz, float raw, float tempSpeed, float yaw)
    {
        var direction = new Vector3(dx, 0f, dz);
        var step = HoleMotion.Step(direction, new Vector3(raw, 0f, 0f), speed: 3f, deltaTime: 0.5f);
        Assert.Equal(direction != Vector3.Zero, step.Moving);
        Assert.Equal(tempSpeed, step.TempSpeed, 4);
        Assert.Equal(tempSpeed * 0.5f, step.Displacement.Length(), 4);
        if (step.Moving) Assert.Equal(yaw, step.ArrowYawDegrees, 3);
    }

    /// <summary>
    /// The rows sit on both sides of each step, so the size changes at scores 4, 10 and 15.
    /// </summary>
    [Theory]
    [InlineData(1, 72.8f)]
    [InlineData(3, 72.8f)]
    [InlineData(4, 95.2f)]
    [InlineData(9, 95.2f)]
    [InlineData(10, 109.2f)]
    [InlineData(14, 109.2f)]
    [InlineData(15, 134.4f)]
    public void Score_tip_font_size(int score, float size) => Assert.Equal(size, HoleLook.ScoreTipFontSize(score));

    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    public void Size_label_gradient(int level, int preset) => Assert.Equal(preset, HoleLook.LabelGradient(level));
}
