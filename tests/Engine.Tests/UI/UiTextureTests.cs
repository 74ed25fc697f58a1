/*
 * Tests pixel halving and the life of a UiTexture's pixels: made by a background job or given
 * directly, released to save memory, and fetched again on reading. After a release the texture
 * still answers alpha queries from what it kept, while reading Pixels calls the source. Tests
 * therefore check HoldsPixels and the alpha values before they touch Pixels, which would bring the
 * pixels back.
 */
using Engine.Diagnostics;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class UiTextureTests
{
    [Fact]
    public void Halving_interpolates_between_each_pair_of_texels_and_clamps_what_overshoots()
    {
        // 4x2 texels, both rows alike: a flat pair beside a step from black to red, all opaque.
        byte[] row = [50, 60, 255, 255, 50, 60, 255, 255, 0, 0, 0, 255, 255, 0, 0, 255];
        var half = new byte[8];
        // Red of the first texel is (9 * 50 + 9 * 50 - 50 - 0) / 16 = 53, with the edge texel
        // repeated as its own outer neighbour. Red of the second is (0 + 9 * 255 - 50 - 255) / 16
        // = 124. The rows are equal, so the vertical pass changes nothing.
        PixelScaling.Halve([.. row, .. row], 4, 2, half);
        // (9a + 9b - the outer two) / 16: the flat pair rises a sixteenth away from the black beside it (blue past
        // 255 is clamped), the step's texel is its middle, and what dips below 0 beside the black is clamped.
        Assert.Equal(new byte[] { 53, 64, 255, 255, 124, 0, 0, 255 }, half);
        // Sides of 3 and 1 cannot be split into pairs, so the call is refused.
        Assert.Throws<ArgumentException>(() => PixelScaling.Halve(new byte[12], 3, 1, new byte[4]));
    }

    // Whether a worker or the first reader runs the job, the reader gets its pixels; the job runs once.
    [Fact]
    public void Pixels_made_in_the_background_are_what_the_first_read_gets()
    {
        // The job may run on a worker thread, hence the interlocked count.
        var runs = 0;
        var texture = new UiTexture("sheet", 2, 1, () =>
        {
            Interlocked.Increment(ref runs);
            return new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        });
        // The size comes from the constructor and needs no pixels.
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, texture.Pixels);
        Assert.Same(texture.Pixels, texture.Pixels);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_job_that_fails_or_gives_the_wrong_length_leaves_the_texture_clear()
    {
        // A 2x2 texture needs 16 bytes. A throwing job, 3 bytes and none at all each end as 16
        // zeros, and the exception does not reach the reader.
        var cases = new Func<byte[]>[] { () => throw new InvalidDataException("broken"), () => new byte[3], Array.Empty<byte> };
        foreach (var make in cases)
        {
            var texture = new UiTexture("sheet", 2, 2, make);
            Assert.Equal(new byte[16], texture.Pixels);
        }
    }

    // 2x2: opaque red, half-transparent green, clear blue, opaque white.
    private static byte[] Rgba() => new byte[] { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 255, 255, 255, 255 };

    /// <summary>
    /// Samples the middle of each of the four texels.
    /// </summary>
    private static float[] Alphas(Sprite s) => new[] { s.AlphaAt(0.25f, 0.75f), s.AlphaAt(0.75f, 0.75f), s.AlphaAt(0.25f, 0.25f), s.AlphaAt(0.75f, 0.25f) };

    [Fact]
    public void Given_up_pixels_leave_hit_tests_as_they_were_and_come_back_from_their_source_when_read()
    {
        var texture = new UiTexture("sheet", 2, 2, Rgba());
        var sprite = new Sprite("s", texture);
        var before = Alphas(sprite);
        var reloads = 0;
        texture.CanReloadPixelsFrom(() => { reloads++; return Rgba(); });

        texture.ReleasePixels();

        Assert.False(texture.HoldsPixels);
        Assert.Equal(before, Alphas(sprite));
        // Hit tests must not have called the source; only the read of Pixels below does, and just
        // once.
        Assert.Equal(0, reloads);
        // The byte size stays 2 * 2 * 4 = 16 even while the pixels are released.
        Assert.Equal(16, texture.ByteSize);
        Assert.Equal(Rgba(), texture.Pixels);
        Assert.Equal(1, reloads);
        Assert.True(texture.HoldsPixels);
    }

    // A sheet of clear and solid areas with soft edges (kept as runs), noise (kept a byte a texel), and one texel.
    public static TheoryData<string, int, int> AlphaSheets => new()
    {
        { "sheet", 300, 40 },
        { "noise", 64, 16 },
        { "sheet", 1, 1 },
    };

    [Theory, MemberData(nameof(AlphaSheets))]
    public void Given_up_pixels_keep_every_alpha_value_exactly(string kind, int width, int height)
    {
        // The fixed seed makes the noise the same on every run. The other kind ramps by 40 a
        // texel: in row 0 alpha is 0 up to x 30, 40 at 31 and 255 from 37, and each row shifts the
        // edge by one.
        var random = new Random(7);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                rgba[(y * width + x) * 4 + 3] = kind == "noise"
                    ? (byte)random.Next(256)
                    : (byte)Math.Clamp((x % 100 - 30 - y) * 40, 0, 255);
        // The texture gets a copy, so the expected values stay independent of its array. Its
        // source returns null, so exact alphas can come only from what the release kept.
        var texture = new UiTexture("sheet", width, height, (byte[])rgba.Clone());
        texture.CanReloadPixelsFrom(() => null);

        texture.ReleasePixels();

        Assert.False(texture.HoldsPixels);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                Assert.Equal(rgba[(y * width + x) * 4 + 3], texture.AlphaByteAt(x, y));
    }

    [Fact]
    public void Pixels_without_a_source_or_changed_since_are_never_given_up()
    {
        var own = new UiTexture("drawn", 2, 2, Rgba());
        own.ReleasePixels();
        Assert.True(own.HoldsPixels);

        var changed = new UiTexture("sheet", 2, 2, Rgba());
        changed.CanReloadPixelsFrom(Rgba);
        changed.ReleasePixels();
        // Reading Pixels reloads them and the edit goes into that array. MarkChanged must come
        // before the next release, since the source could not give the 7 back.
        changed.Pixels[0] = 7;
        changed.MarkChanged();
        changed.ReleasePixels();
        Assert.True(changed.HoldsPixels);
        Assert.Equal(7, changed.Pixels[0]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_source_that_is_gone_or_changed_size_gives_its_alpha_over_white_and_an_error(bool wrongSize)
    {
        using var log = new LogCapture();
        var texture = new UiTexture("sheet", 2, 2, Rgba());
        // Four bytes are too few for 2x2, and null means no data; both take the same fallback.
        texture.CanReloadPixelsFrom(() => wrongSize ? new byte[4] : null);
        texture.ReleasePixels();

        var pixels = texture.Pixels;

        // The alphas 255, 128, 0 and 255 survive, but the colours are lost and become white.
        Assert.Equal(new byte[] { 255, 255, 255, 255, 255, 255, 255, 128, 255, 255, 255, 0, 255, 255, 255, 255 }, pixels);
        Assert.True(log.Has(LogLevel.Error, "sheet"));
    }

    [Fact]
    public void A_texture_made_in_the_background_gives_its_pixels_up_and_makes_them_again_when_read()
    {
        var runs = 0;
        var texture = new UiTexture("sheet", 2, 2, () =>
        {
            Interlocked.Increment(ref runs);
            return Rgba();
        });
        var sprite = new Sprite("s", texture);
        // This read makes the job's first run. The second comes from reading Pixels after the
        // release, the job serving as the source without CanReloadPixelsFrom.
        var alphas = Alphas(sprite);
        texture.ReleasePixels();
        Assert.False(texture.HoldsPixels);
        Assert.Equal(alphas, Alphas(sprite));
        Assert.Equal(Rgba(), texture.Pixels);
        Assert.Equal(2, runs);
    }
}
