/*
 * Opens the shipped home screen in a HomeScene, switches on every entry of both side columns and
 * compares their world rectangles. Each entry must lie inside its column and apart from its
 * siblings and from the fixed parts of the screen. The fixed boxes are measured once, before the
 * columns are filled.
 */
using Engine.UI;
using Game.UI;
using Game.UI.Home;

namespace Game.Tests.UI.Home;

/// <summary>The side columns of home at 1080x1920: every entry that may show fits its column, clear of the panels, Play and the tabs.</summary>
public sealed class HomeEntryColumnsTests : IDisposable
{
    private readonly Engine.Platform.FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    [Fact]
    public void With_every_entry_shown_the_columns_hold_them_apart_and_clear_of_the_panels_play_and_the_tabs()
    {
        using var scene = new HomeScene(m_Platform);
        scene.AddHomeScreens();
        scene.Player.Level = 20;
        var home = scene.Open<MainView>(EnumUIForm.MainView, "launch", dontClose: true);
        scene.Frames(2);
        var page = home.HomeView!.Transform;
        // World rectangles let boxes under different parents be compared in one space. A path that
        // finds nothing throws here, so a renamed template node fails the test.
        Rect At(Engine.Scene.Transform root, string path) => ((RectTransform)root.Find(path)!).WorldRect;
        var others = new (string Name, Rect Box)[]
        {
            ("coin panel", At(page, "Top/Items/CoinPanel")), ("life panel", At(page, "Top/Items/LifePanel")),
            ("avatar", At(page, "Top/Items/Avatar")), ("settings", At(page, "Top/Items/Settings")),
            ("play", At(page, "PlayArea/PlayGroup/Play")), ("islands", At(page, "Islands")),
            ("tabs", At(home.Transform, "Tabs")), ("indicator", At(home.Transform, "Indicator")),
        };

        foreach (var column in new[] { home.HomeView.LeftEntry!, home.HomeView.RightEntry! })
        {
            // Every entry of the column at once, the most the player can meet.
            foreach (var entry in column.Entries) entry.GameObject.SetActive(true);
            // Positions are read without running another frame, so the layout has to be rebuilt by
            // hand after the activation.
            LayoutSystem.ForceRebuild((RectTransform)column.Transform);
            var boxes = column.Entries.Select(e => (e.GameObject.Name, Box: ((RectTransform)e.Transform).WorldRect)).ToList();
            var area = ((RectTransform)column.Transform).WorldRect;
            foreach (var (name, box) in boxes)
            {
                Assert.True(Inside(box, area), $"{name} {box} leaves its column {area}");
                // An entry is told from its siblings by name, so two entries sharing a name would
                // not be compared with each other.
                foreach (var other in boxes.Where(b => b.Name != name))
                    Assert.True(Apart(box, other.Box), $"{name} {box} overlaps {other.Name} {other.Box}");
                foreach (var other in others)
                    Assert.True(Apart(box, other.Box), $"{name} {box} overlaps the {other.Name} {other.Box}");
            }
        }
    }

    /// <summary>
    /// Half a pixel of rounding is allowed on each side: in an area starting at 0, a box at -0.5
    /// passes and one at -0.6 fails.
    /// </summary>
    private static bool Inside(Rect box, Rect area)
        => box.XMin >= area.XMin - 0.5f && box.XMax <= area.XMax + 0.5f && box.YMin >= area.YMin - 0.5f && box.YMax <= area.YMax + 0.5f;

    // Touching edges are apart; half a pixel of rounding too.
    private static bool Apart(Rect a, Rect b) => a.XMax <= b.XMin + 0.5f || b.XMax <= a.XMin + 0.5f || a.YMax <= b.YMin + 0.5f || b.YMax <= a.YMin + 0.5f;
}
