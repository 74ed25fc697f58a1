using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using Engine.Hosting.Raylib;

namespace EndToEnd.Ui;

public sealed class ShowcaseHeadlessTests
{
    [Fact]
    public void The_test_screen_builds_from_its_template_and_the_system_fonts_cover_every_character()
    {
        using var host = HeadlessHost.CreateWithFakeClock();
        var screen = Showcase.Build(host.Runtime);
        Assert.Empty(screen.Errors);
        host.RunFrames(2);
        var font = UiScreen.Of(host.Runtime).Fonts.Default;
        if (font.IsFallback) return; // no font packages on this machine: the window test skips too
        foreach (var (label, text) in Showcase.Texts(screen.Root))
            foreach (var rune in text.EnumerateRunes())
                if (!char.IsWhiteSpace((char)Math.Min(rune.Value, 0xFFFF)))
                    Assert.True(font.Covers(rune.Value), $"'{char.ConvertFromUtf32(rune.Value)}' of {label.Name} has no glyph");
        Assert.Equal(20, screen.Object("List/Content").Transform.ChildCount);
        Assert.True(screen.Get<RectTransform>("List/Content").Size.Y > 620);
    }
}

/// <summary>
/// Opens a real window under a private Xvfb display in this test process, shows the test screen, reads the
/// picture back and drags the list with xdotool. Skips (passes with a note) where Xvfb or xdotool are missing.
/// </summary>
[Collection("Raylib window")]
public sealed class ShowcaseWindowTests
{
    private static string Artifacts => Path.Combine(Path.GetTempPath(), "ui-showcase");

    [Fact]
    public void The_test_screen_draws_every_script_and_widget_and_an_xdotool_drag_scrolls_the_list()
    {
        if (!File.Exists("/usr/bin/Xvfb") || !File.Exists("/usr/bin/xdotool")) return;
        using var xvfb = new PrivateDisplay().MakeCurrent();
        using var window = new SteppedWindow(xvfb, "ui-showcase");
        var screen = Showcase.Build(window.Runtime);
        Assert.Empty(screen.Errors);
        window.UntilTextDrawn();
        Directory.CreateDirectory(Artifacts);
        var (pixels, w) = LogicalPicture.Shot(window.Host, Path.Combine(Artifacts, "showcase.png"));

        // Every language line has ink of its own: light pixels on the dark background.
        foreach (var name in new[] { "Latin", "Cyrillic", "Chinese", "Japanese", "Korean" })
            Assert.True(LogicalPicture.LightPixels(pixels, w, screen.Get<RectTransform>($"Languages/{name}").WorldRect, 180) > 400, $"{name} line shows no text");
        // The play button is green, the inline star yellow somewhere on the rich line.
        var play = Centre(screen.Get<RectTransform>("Buttons/Play").WorldRect);
        var (r, g, b) = LogicalPicture.Pixel(pixels, w, (int)play.X + 110, (int)play.Y + 45);
        Assert.True(g > r && g > b, $"play button pixel {r},{g},{b}");
        Assert.True(LogicalPicture.CountColour(pixels, w, screen.Get<RectTransform>("Rich").WorldRect, (255, 209, 51), 30) > 100, "no star sprite in the rich line");

        // Drag the list up with the real pointer: press, move in steps, release; then it coasts to a stop.
        var content = screen.Get<RectTransform>("List/Content");
        var scroll = screen.Get<ScrollRect>("List");
        var before = content.AnchoredPosition.Y;
        var list = Centre(screen.Get<RectTransform>("List").WorldRect);
        var wx = (int)(list.X / 2);
        var wy = (int)(list.Y / 2);
        window.MoveTo(wx, wy + 100);
        window.Press();
        for (var y = wy + 90; y >= wy - 100; y -= 10) window.MoveTo(wx, y);
        window.Release();
        window.Until(() => scroll.Velocity.Length() < 1f, "the list at rest");
        window.UntilTextDrawn();
        LogicalPicture.Shot(window.Host, Path.Combine(Artifacts, "showcase-scrolled.png"));
        Assert.True(content.AnchoredPosition.Y - before > 150, $"the list moved from {before} to {content.AnchoredPosition.Y}");

        // Open the dropdown with a real click, look at it, then pick the third option.
        var dropdown = screen.Get<Dropdown>("Language");
        var box = screen.Get<RectTransform>("Language").WorldRect;
        var dx = (int)(box.Center.X / 2);
        var dy = (int)((1920 - box.Center.Y) / 2);
        window.Click(dx, dy);
        window.Until(() => dropdown.IsExpanded, "the dropdown open");
        window.UntilTextDrawn();
        LogicalPicture.Shot(window.Host, Path.Combine(Artifacts, "showcase-dropdown.png"));
        var itemY = (int)((1920 - box.Y + 80 * 2 + 40) / 2);
        window.Click(dx, itemY);
        window.Until(() => !dropdown.IsExpanded, "the dropdown closed");
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("中文", screen.Get<Label>("Language/Caption").Text);
    }

    private static Vector2 Centre(Rect r) => new(r.Center.X, 1920 - r.Center.Y);
}

/// <summary>The test screen in the game's own window (the showcase tool's --demo ui), in its own process.</summary>
public sealed class ShowcasePlayTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "e2e-ui-" + Guid.NewGuid().ToString("N"));

    public ShowcasePlayTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XvfbFact]
    public void The_game_window_draws_the_test_screen_over_the_scene()
    {
        var shot = Path.Combine(folder, "ui.png");
        var run = GameProcess.RunShowcase(true, null, "--demo", "ui", "--frames", "20", "--screenshot", shot, "--window", "540x960", "--no-audio");
        Assert.True(run.ExitCode == 0, run.Output);
        var png = PngImage.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // Half size: the green play button spans x 20..170 at y 400..465; the language lines (y 70..280) are light text on dark.
        var (r, g, b) = png[60, 440];
        Assert.True(g > 120 && g > r + 40 && g > b + 40, $"play button pixel {r},{g},{b}");
        var light = 0;
        for (var y = 70; y < 280; y++)
        for (var x = 15; x < 400; x++)
        {
            var p = png[x, y];
            if (p.R > 180 && p.G > 180 && p.B > 180) light++;
        }
        Assert.True(light > 1500, $"only {light} light text pixels in the language lines");
    }
}
