using Engine.UI;

namespace Engine.Tests.UI;

public class UiTextureTests
{
    // Whether a worker or the first reader runs the job, the reader gets its pixels; the job runs once.
    [Fact]
    public void Pixels_made_in_the_background_are_what_the_first_read_gets()
    {
        var runs = 0;
        var texture = new UiTexture("sheet", 2, 1, () =>
        {
            Interlocked.Increment(ref runs);
            return new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        });
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, texture.Pixels);
        Assert.Same(texture.Pixels, texture.Pixels);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_job_that_fails_or_gives_the_wrong_length_leaves_the_texture_clear()
    {
        var cases = new Func<byte[]>[] { () => throw new InvalidDataException("broken"), () => new byte[3], Array.Empty<byte> };
        foreach (var make in cases)
        {
            var texture = new UiTexture("sheet", 2, 2, make);
            Assert.Equal(new byte[16], texture.Pixels);
        }
    }
}
