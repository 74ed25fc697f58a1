namespace EndToEnd;

/// <summary>
/// The popup gallery of the showcase tool: the game boots under Xvfb and every popup around a level is pictured
/// over it, once with the English texts and once with the German ones.
/// </summary>
public sealed class PopupGalleryTests : IDisposable
{
    private const int Popups = 15;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "e2e-popups-" + Guid.NewGuid().ToString("N"));

    public PopupGalleryTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XvfbFact]
    public void Every_popup_is_pictured_in_English_and_German_over_the_running_game()
    {
        var english = Gallery("en_US.UTF-8");
        var german = Gallery("de_DE.UTF-8");
        for (var i = 0; i < Popups; i++)
        {
            var name = Path.GetFileName(english[i]);
            Assert.Equal(name, Path.GetFileName(german[i]));
            var (panel, distinct) = Look(PngImage.Load(english[i]));
            // The popup's cream panel (or the dark reward backdrop) fills a good part of the middle, with more on it.
            Assert.True(panel > 0.15 || name.Contains("Rewards") || name.Contains("StarChestClaim"), $"{name}: only {panel:P0} of the middle is panel");
            Assert.True(distinct > 40, $"{name}: only {distinct} colours in the middle");
            Assert.True(Look(PngImage.Load(german[i])).Distinct > 40, $"German {name} is blank");
        }
        // The captions follow the language: the start popup's pictures differ between the two runs.
        Assert.NotEqual(File.ReadAllBytes(english[0]), File.ReadAllBytes(german[0]));
    }

    private string[] Gallery(string language)
    {
        var dir = Path.Combine(folder, language[..2]);
        Directory.CreateDirectory(dir);
        var run = GameProcess.RunShowcase(true, new Dictionary<string, string?> { ["LANG"] = language, ["LC_ALL"] = language },
            "--demo", "popups", "--screenshot", Path.Combine(dir, "popups.png"), "--window", "540x960", "--no-audio", "--data-dir", Path.Combine(dir, "data"));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains($"Popup gallery: {Popups} popups pictured.", run.Output);
        var files = Directory.GetFiles(dir, "popups-*.png").Order().ToArray();
        Assert.Equal(Popups, files.Length);
        return files;
    }

    // Share of the picture's middle in the panel's cream colour, and the number of distinct colours there.
    private static (double Panel, int Distinct) Look(PngImage png)
    {
        int panel = 0, total = 0;
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = png.Height / 4; y < png.Height * 3 / 4; y += 3)
        for (var x = png.Width / 6; x < png.Width * 5 / 6; x += 3)
        {
            var p = png[x, y];
            total++;
            colours.Add(p);
            if (p.R > 225 && p.G > 205 && p.B > 170 && p.R >= p.B) panel++;
        }
        return (panel / (double)total, colours.Count);
    }
}
