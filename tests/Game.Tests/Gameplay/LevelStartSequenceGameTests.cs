/*
 * Starts levels from the home page in the running game and follows the start-up sequence up to
 * ReadyToStart. GuideRig runs the game, and RunUntil steps frames until a condition holds or a
 * frame limit runs out, so a wait also checks that things happen in order and in time. One test
 * watches the camera and the streak chest, the other reads the analytics file for the boosters
 * used.
 */
using Data;
using Game.Gameplay;
using Game.Gameplay.Products;
using Game.Startup;
using Game.Tests.Guide;

namespace Game.Tests.Gameplay;

/// <summary>The start-up sequence of a level started from home: the camera move and the win-streak chest.</summary>
public sealed class LevelStartSequenceGameTests
{
    private static int Shown(string asset) => GameCenter.Entity!.GetEntities(AssetUtility.GetEntityAsset("SpecialProduct", asset)).Length;

    [Fact]
    public void A_start_with_a_streak_holds_the_camera_close_then_eases_it_out_and_the_chest_throws_two_boosters_of_each_kind()
    {
        using var rig = new GuideRig(3);
        Assert.True(rig.RunUntil(() => rig.Home != null, 1200));
        rig.Player.WinStreak = 2;
        GameController.Instance!.StartLevel("home_page", null, false);
        Assert.True(rig.RunUntil(() => GameController.Instance.Session?.Hole != null, 600));
        var hole = GameController.Instance.Session!.Hole!;
        Assert.True(hole.ManualFollow);

        Assert.True(rig.RunUntil(() => rig.Scene.Runtime.Find(Game.Gameplay.Specials.StreakChest.ModelName) != null, 600));
        Assert.False(hole.ManualFollow);
        // The chest stands in the scene for a while before it throws, so finding it and finding
        // its boosters are two separate waits.
        Assert.Equal(0, Shown("Lightning"));
        Assert.True(rig.RunUntil(() => Shown("Lightning") == 2, 120));
        // Checked in the very frame that shows the second Lightning, so the Sandglass pair must be
        // out by then as well.
        Assert.Equal(2, Shown("Sandglass"));
        var thrown = GameCenter.Entity!.GetEntities(AssetUtility.GetEntityAsset("SpecialProduct", "Lightning"))
            .Select(e => e.Logic).OfType<Product>().ToArray();
        // Thrown from the chest, and caught by their outline.
        Assert.All(thrown, p => Assert.True(!p.Landed && p.ColliderExpanded));

        Assert.True(rig.RunUntil(() => GameController.Instance.GameStatus == GameStatus.ReadyToStart, 300));
        Assert.True(rig.RunUntil(() => rig.Scene.Runtime.Find(Game.Gameplay.Specials.StreakChest.ModelName) == null, 120));
    }

    [Fact]
    public void The_boosters_chosen_before_a_level_are_reported_as_used()
    {
        using var rig = new GuideRig(6);
        Assert.True(rig.RunUntil(() => rig.Home != null, 1200));
        GameController.Instance!.StartLevel("home", new[] { EnumTool.SandGlass, EnumTool.Lightning }, false);
        var file = Path.Combine(rig.PersistentDataPath, "analytics", "analytics.jsonl");
        // The file need not exist yet; a missing one reads as empty text.
        string Text() => File.Exists(file) ? File.ReadAllText(file) : string.Empty;
        Assert.True(rig.RunUntil(() => GameController.Instance.GameStatus == GameStatus.ReadyToStart, 1200));
        // The run's end writes out what the analytics still hold.
        rig.Restart();
        // Events stand one to a line. Filtering by name leaves the booster uses, and exactly two
        // must remain, one for each tool passed to StartLevel.
        var uses = Text().Split('\n').Where(l => l.Contains("use_booster", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, uses.Length);
        Assert.Contains(uses, l => l.Contains("\"sandglass\"", StringComparison.Ordinal) && l.Contains("\"before_level\"", StringComparison.Ordinal));
        Assert.Contains(uses, l => l.Contains("\"lightning\"", StringComparison.Ordinal));
    }
}
