/*
 * Draws the generated sprites and sounds in memory and checks them without a window or a content
 * build. The sprites of the different sources are packed into one atlas, and the sounds are
 * decoded by Raylib to read their format and length.
 */
using ContentBuilder.Art;
using ContentBuilder.Procedural;
using Raylib_cs;

namespace ContentBuilder.Tests;

/// <summary>The game's generated sprites and sounds.</summary>
public class GeneratedArtTests
{
    [Fact]
    public void Every_reward_and_tool_icon_is_drawn_and_the_atlas_lists_each_sprite_inside_its_texture()
    {
        var sprites = IconSprites.Create().Concat(UiSprites.Create()).Concat(UiSprites.CreateMainView()).Concat(UiSprites.CreatePopup()).Concat(UiSprites.CreateAvatars()).ToList();
        var (png, description) = SpriteAtlasPacker.Pack("All", "All.png", sprites);
        Assert.Equal(sprites.Count, description.Sprites.Count);
        foreach (var s in description.Sprites)
        {
            // The right edge must lie between 1 and the atlas width, which rules out a sprite that
            // is cut off.
            Assert.InRange(s.X + s.Width, 1, description.Width);
            Assert.InRange(s.Y + s.Height, 1, description.Height);
        }
        // No two sprites overlap.
        foreach (var a in description.Sprites)
            foreach (var b in description.Sprites.Where(b => b != a))
                Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height, $"{a.Name} overlaps {b.Name}");
        // Each icon has real content: a fair share of visible pixels in more than one colour.
        foreach (var name in IconSprites.RewardNames.Concat(IconSprites.ToolNames))
        {
            var pixels = IconSprites.Draw(name).ToRgba();
            // A pixel takes four bytes with alpha last, so pixel i has its alpha at i * 4 + 3.
            // Only nearly opaque pixels count, which leaves out soft edges.
            var visible = Enumerable.Range(0, pixels.Length / 4).Where(i => pixels[i * 4 + 3] > 200).ToList();
            // At least a tenth of the icon's area must be visible.
            Assert.InRange(visible.Count, IconSprites.Size * IconSprites.Size / 10, IconSprites.Size * IconSprites.Size);
            Assert.True(visible.Select(i => (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2])).Distinct().Count() > 3, name);
        }
        // Packing the same sprites again must give the same bytes, or two builds would differ.
        Assert.Equal(png, SpriteAtlasPacker.Pack("All", "All.png", sprites).Png);
    }

    [Fact]
    public void Every_sound_is_a_valid_short_distinct_wav_and_the_music_loops_are_long()
    {
        var clips = SoundLibrary.Names.ToDictionary(n => n, n => SoundLibrary.Create(n)!);
        Assert.Equal(35, clips.Count);
        // Arrays compare by reference, so each clip is turned into text to find two with equal
        // content.
        Assert.Equal(clips.Count, clips.Values.Select(Convert.ToBase64String).Distinct().Count());
        foreach (var (name, wav) in clips)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            try
            {
                Assert.Equal((22050u, 16u, 1u), (wave.SampleRate, wave.SampleSize, wave.Channels));
                // There is one channel, so samples divided by the rate give seconds: 22050 samples
                // last one second.
                var seconds = wave.SampleCount / (float)wave.SampleRate;
                if (name.StartsWith("BGM", StringComparison.Ordinal)) Assert.InRange(seconds, 10f, 30f);
                else Assert.InRange(seconds, 0.05f, 2f);
            }
            finally
            {
                // Raylib holds the wave in native memory that the garbage collector does not free,
                // so it is released even when a check fails.
                Raylib.UnloadWave(wave);
            }
        }
        Assert.Null(SoundLibrary.Create("NoSuchSound"));
    }
}
