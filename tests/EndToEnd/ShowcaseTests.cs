/*
 * Judges pictures drawn by the showcase program by counting coloured pixels and hues instead of
 * comparing them with stored images. The window tests run the program to its end, require exit
 * code 0, then load what it wrote into the test's own folder. Colours samples a rectangle of a
 * picture, asking HueBucket about each sampled pixel, and the tests hold its counts against shares
 * of the sample total. The remaining tests call the picture scaling and switch parsing directly,
 * without a window.
 */
using Engine.Rendering;
using Showcase;

namespace EndToEnd;

/// <summary>The product showcase, the atlas showcase and the preview pictures, drawn by the real window under Xvfb.</summary>
public sealed class ShowcaseTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "e2e-show-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test case, so folders are not shared, and Dispose can
    /// delete without checking that the folder exists.
    /// </summary>
    public ShowcaseTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Hue bucket (24 of 15 degrees) of a clearly coloured pixel, or null for greys, whites and near-blacks.</summary>
    private static int? HueBucket((byte R, byte G, byte B) p)
    {
        var (r, g, b) = (p.R / 255.0, p.G / 255.0, p.B / 255.0);
        var max = Math.Max(r, Math.Max(g, b));
        var min = Math.Min(r, Math.Min(g, b));
        // This also keeps d above zero for the divisions below. (200, 160, 150) has max 0.78 and a
        // spread of 0.20, under the needed 0.27, so it counts as grey.
        if (max < 0.25 || max - min < 0.35 * max) return null;
        var d = max - min;
        // Sixths of the colour circle, negative when red leads and blue exceeds green. (255, 0,
        // 51) gives -0.2, or -12 degrees, which the + 360 and % 360 below turn into 348, bucket
        // 23.
        var h = max == r ? (g - b) / d % 6 : max == g ? (b - r) / d + 2 : (r - g) / d + 4;
        return (int)((h * 60 + 360) % 360 / 15);
    }

    /// <summary>
    /// Takes every second pixel both ways, with x1 and y1 exclusive; the rectangle must not be
    /// empty, or MaxBy throws. The background is the most frequent exact colour. A full 540x960
    /// picture gives 129600 samples, so a hue needs 64 + 5 = 69 of them to count.
    /// </summary>
    private static (int Saturated, int Buckets, int Total, (byte, byte, byte) Background) Colours(PngImage png, int x0, int y0, int x1, int y1)
    {
        var counts = new Dictionary<(byte, byte, byte), int>();
        var buckets = new int[24];
        int saturated = 0, total = 0;
        for (var y = y0; y < y1; y += 2)
        for (var x = x0; x < x1; x += 2)
        {
            var p = png[x, y];
            total++;
            counts[p] = counts.GetValueOrDefault(p) + 1;
            if (HueBucket(p) is { } bucket)
            {
                saturated++;
                buckets[bucket]++;
            }
        }
        // A hue counts when it covers a visible patch, not a few edge pixels.
        return (saturated, buckets.Count(n => n >= total / 2000 + 5), total, counts.MaxBy(kv => kv.Value).Key);
    }

    [XvfbFact]
    public void Product_showcase_shows_many_saturated_colours_over_a_plain_background()
    {
        var shot = Path.Combine(folder, "models.png");
        var run = GameProcess.RunShowcase(true, null, "--demo", "models", "--frames", "60", "--screenshot", shot, "--window", "540x960", "--no-audio");
        Assert.True(run.ExitCode == 0, run.Output);
        // The pattern accepts 60 to 99, or any number of three or more digits.
        Assert.Matches(@"Model showcase: ([6-9]\d|\d{3,}) product models", run.Output);
        var png = PngImage.Load(shot);
        var (saturated, buckets, total, background) = Colours(png, 0, 0, png.Width, png.Height);

        Assert.Null(HueBucket(background)); // the backdrop is a pale neutral, so the colours are the models'
        Assert.True(saturated > total / 12, $"only {saturated} of {total} pixels are coloured");
        Assert.True(buckets >= 10, $"only {buckets} distinct hues show");
        // Models in every row: the bottom tenth above the last labels still holds coloured pixels.
        var (bottomSaturated, _, bottomTotal, _) = Colours(png, 0, png.Height * 8 / 10, png.Width, png.Height * 9 / 10);
        Assert.True(bottomSaturated > bottomTotal / 20, $"the last rows show only {bottomSaturated} coloured pixels");
    }

    [XvfbFact]
    public void Icon_showcase_draws_the_atlases_in_colour()
    {
        var shot = Path.Combine(folder, "icons.png");
        var run = GameProcess.RunShowcase(true, null, "--demo", "icons", "--frames", "20", "--screenshot", shot, "--window", "540x960", "--no-audio");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Matches(@"Icon showcase: [1-9]\d* atlases, [1-9]\d* sprites", run.Output);
        var png = PngImage.Load(shot);
        // The first atlas (the reward and tool icons) sits in the upper part of the screen.
        var (saturated, buckets, total, _) = Colours(png, 0, png.Height / 12, png.Width, png.Height / 3);
        Assert.True(saturated > total / 20, $"only {saturated} of {total} icon pixels are coloured");
        Assert.True(buckets >= 6, $"only {buckets} distinct hues among the icons");
    }

    [XvfbFact]
    public void Preview_generator_writes_one_centred_picture_per_product_on_a_transparent_ground()
    {
        var dir = Path.Combine(folder, "previews");
        var run = GameProcess.RunShowcase(true, null, "--generate-previews", dir, "--no-audio");
        Assert.True(run.ExitCode == 0, run.Output);
        var files = Directory.GetFiles(dir, "Product_*.png");
        Assert.InRange(files.Length, 60, 1000);
        Assert.Contains(Path.Combine(dir, "Product_1.png"), files);
        foreach (var file in files.Order())
        {
            var bytes = File.ReadAllBytes(file);
            // Read from the raw file because the pixels compared below are only R, G, B. Byte 25
            // follows the 8-byte signature, the chunk's length and type, width, height and bit
            // depth.
            Assert.Equal(6, bytes[25]); // colour type: RGBA
            var png = PngImage.Load(file);
            Assert.Equal((312, 312), (png.Width, png.Height));
            // Transparent corners carry no colour; the model covers a fair share and sits in the middle.
            foreach (var (x, y) in new[] { (0, 0), (311, 0), (0, 311), (311, 311) }) Assert.Equal(((byte)0, (byte)0, (byte)0), png[x, y]);
            // The bounds start inverted so that the first drawn pixel sets all four; a blank
            // picture fails on the drawn count before they are checked.
            int drawn = 0, left = 312, right = 0, top = 312, bottom = 0;
            for (var y = 0; y < 312; y++)
            for (var x = 0; x < 312; x++)
            {
                if (png[x, y] == (0, 0, 0)) continue;
                drawn++;
                (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
            }
            var name = Path.GetFileName(file);
            Assert.True(drawn > 312 * 312 / 12, $"{name}: only {drawn} pixels are drawn");
            Assert.True(left > 0 && top > 0 && right < 311 && bottom < 311, $"{name} touches the edge: {left}..{right} x {top}..{bottom}");
            // Compares opposite margins: left 40 and right 260 leave 40 and 51, a difference of
            // 11. A difference under 50 means the centre is off by less than 25 pixels.
            Assert.True(Math.Abs(left - (311 - right)) < 50 && Math.Abs(top - (311 - bottom)) < 50, $"{name} is off centre: {left}..{right} x {top}..{bottom}");
        }
    }

    [Fact]
    public void Averaging_a_picture_down_keeps_a_transparent_background_out_of_the_edges()
    {
        // A 2x2 block: one opaque red pixel beside three fully transparent white ones.
        var rgba = new byte[]
        {
            255, 0, 0, 255, 255, 255, 255, 0,
            255, 255, 255, 0, 255, 255, 255, 0,
        };
        // Colour is weighted by alpha, so red stays pure where a plain mean would give (255, 191,
        // 191); alpha is the plain mean, 255 / 4 rounded to 64.
        var down = PictureScaling.Downsample(rgba, 2, 2, 2);
        Assert.Equal(new byte[] { 255, 0, 0, 64 }, down);

        Assert.Equal(new byte[] { 0, 0, 0, 0 }, PictureScaling.Downsample(new byte[16], 2, 2, 2));
        // The 36 bytes do fit 3x3 RGBA pixels; it is the side of 3, not divisible by 2, that must
        // be refused.
        Assert.Throws<ArgumentException>(() => PictureScaling.Downsample(new byte[36], 3, 3, 2));
        Assert.Equal(new byte[] { 5, 6, 7, 8, 1, 2, 3, 4 }, PictureScaling.FlipRows(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, 1, 2));
    }

    [Theory]
    [InlineData(new[] { "--demo", "models" }, "models", null)]
    [InlineData(new[] { "--demo", "icons", "--frames", "5" }, "icons", null)]
    [InlineData(new[] { "--generate-previews", "out/previews" }, null, "out/previews")]
    [InlineData(new[] { "--preview-tool", "--data-dir", "out" }, null, null)]
    public void Showcase_and_preview_switches_are_read(string[] args, string? demo, string? previews)
    {
        var o = ShowcaseOptions.Parse(args);
        Assert.Equal(demo, o.Demo);
        Assert.Equal(previews == null ? null : Path.GetFullPath(previews), o.PreviewsDir);
        // The preview tool is on only when neither other mode was asked for.
        Assert.Equal(demo == null && previews == null, o.PreviewTool);
        Assert.Empty(o.Game.Extra);
    }

    /// <summary>
    /// The first string is what the message must contain, the rest are the switches: an unknown
    /// demo, a missing value, no mode at all, and two modes at once.
    /// </summary>
    [Theory]
    [InlineData("--demo", "--demo", "model")]
    [InlineData("--generate-previews", "--generate-previews")]
    [InlineData("either --demo, --generate-previews or --preview-tool", "--frames", "5")]
    [InlineData("either --demo, --generate-previews or --preview-tool", "--demo", "hole", "--generate-previews", "out")]
    public void A_bad_showcase_or_preview_switch_is_an_error_naming_it(string named, params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => ShowcaseOptions.Parse(args));
        Assert.Contains(named, e.Message);
    }
}
