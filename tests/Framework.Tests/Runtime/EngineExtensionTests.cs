/*
 * Pins down the text conversions and object helpers of EngineExtension: what counts as true, how
 * vectors and lists are written and read back, and how an object is turned or switched off. The
 * conversion tests call static methods without an engine, while the last test builds a headless
 * host to give its GameObject a runtime.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using FrameworkRuntime;

namespace Framework.Tests.Runtime;

public sealed class EngineExtensionTests
{
    [Theory]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("2", true)]
    [InlineData("-1", false)]
    [InlineData("+3", true)]
    [InlineData("True", true)]
    [InlineData("yes", false)]
    [InlineData("1x", false)]
    public void Bool_text_is_a_positive_number_or_the_word_true(string text, bool expected) => Assert.Equal(expected, EngineExtension.BoolConverter(text));

    [Fact]
    public void Vectors_and_lists_round_trip_through_text()
    {
        var v = new Vector3(1.5f, -2f, 3f);
        Assert.Equal("1.5;-2;3", EngineExtension.ConvertToString(v));
        Assert.Equal(v, EngineExtension.Vector3Converter("1.5;-2;3"));
        // A semicolon parts the components of one vector and a bar parts the list items, so the
        // two levels stay distinct.
        Assert.Equal("1;2|3;4", EngineExtension.ConvertToString(new List<Vector2> { new(1, 2), new(3, 4) }));
        Assert.Equal(string.Empty, EngineExtension.ConvertToString(null));
        Assert.Empty(EngineExtension.FieldSplit(""));
        Assert.Equal('\0', EngineExtension.CharConverter(""));
        Assert.Equal(0, EngineExtension.IntConverter("seven"));
        // Too few fields throw, whereas number text that can't be parsed quietly becomes 0, as
        // "seven" does above.
        Assert.Equal("Invalid Vector3 index!", Assert.Throws<IndexOutOfRangeException>(() => EngineExtension.Vector3Converter("1;2")).Message);
    }

    [Fact]
    public void Look_at_2d_turns_about_the_vertical_axis_only()
    {
        using var host = HeadlessHost.CreateWithFakeClock();
        var t = new GameObject(host.Runtime, "o").Transform;
        // The target lies along +X, so forward must come out with X = 1 and no tilt in Y.
        t.LookAt2D(new Vector2(5, 0));
        Assert.Equal(1f, t.Forward.X, 4);
        Assert.Equal(0f, t.Forward.Y, 4);

        GameObject? gone = null;
        gone.SetActiveSafe(false); // no throw on absent objects
        t.SetActiveSafe(false);
        Assert.False(t.GameObject.ActiveSelf);
    }
}
