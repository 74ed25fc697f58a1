using System.Text;

namespace ToolPackage.Extensions;

/// <summary>Inline-sprite strings for rich-text labels.</summary>
public static class StringExtension
{
    public static string SpriteTag(string name) => "<sprite name=\"" + name + "\">";

    /// <summary>One sprite tag per character, so digits come from a sprite font ("12" gives two tags).</summary>
    public static string ToSpriteFont(this string text)
    {
        var sb = new StringBuilder(text.Length * 16);
        foreach (var c in text) sb.Append(SpriteTag(c.ToString()));
        return sb.ToString();
    }

    /// <summary>The sprite tag for the name, one to three times at random (the framework's generator by default).</summary>
    public static string ToRandomEmoji(this string name, Random? random = null)
    {
        var count = random?.Next(1, 4) ?? Framework.Utility.Random.GetRandom(1, 4);
        var tag = SpriteTag(name);
        var sb = new StringBuilder(tag.Length * count);
        for (var i = 0; i < count; i++) sb.Append(tag);
        return sb.ToString();
    }
}
