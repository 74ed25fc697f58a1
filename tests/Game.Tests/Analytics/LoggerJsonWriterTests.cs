/*
 * Checks the JSON text that the event writer builds, by reading it back with System.Text.Json or
 * comparing it with exact strings. The writer has two inputs, boxed key-value pairs and typed
 * EventParam values, and both must give the same text.
 */
using System.Text.Json;
using Game.Analytics.Logger;

namespace Game.Tests.Analytics;

public sealed class LoggerJsonWriterTests
{
    public static TheoryData<string> Texts => new()
    {
        "plain", "", "quote \" and backslash \\ and slash /", "\b\f\n\r\t", "\u0000\u0001\u001f\u007f",
        "emoji 🎉 and 日本語", "lone high \ud83d end", "lone low \ude00 end", "reversed \ude00\ud83d pair", "\u2028\u2029",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Every_text_comes_back_equal_through_a_json_reader(string text)
    {
        // The text serves as key and value at once, so the escaping of both is tested.
        var json = LoggerJsonWriter.ToJson(new KeyValuePair<string, object?>[] { new(text, text) });
        // Only printable ASCII may appear, so line breaks, U+007F and all non-ASCII characters
        // must be escaped. This also keeps an event on one line.
        Assert.All(json, c => Assert.InRange(c, ' ', '~'));
        using var doc = JsonDocument.Parse(json);
        var property = Assert.Single(doc.RootElement.EnumerateObject());
        Assert.Equal(text, property.Name);
        Assert.Equal(text, property.Value.GetString());
    }

    [Fact]
    public void Values_keep_their_kind_and_order_and_numbers_that_json_cannot_hold_go_out_as_null()
    {
        var json = LoggerJsonWriter.ToJson(new KeyValuePair<string, object?>[]
        {
            new("i", 3), new("f", 0.5f), new("b", true), new("n", null), new("l", long.MaxValue), new("d", 0.1), new("nan", double.NaN), new("inf", float.PositiveInfinity),
        });
        // The exact string fixes the order as well: 0.5f is written as 0.5, and NaN and infinity
        // become null because JSON has no number for them.
        Assert.Equal("{\"i\":3,\"f\":0.5,\"b\":true,\"n\":null,\"l\":9223372036854775807,\"d\":0.1,\"nan\":null,\"inf\":null}", json);
        Assert.Equal("{}", LoggerJsonWriter.ToJson(null));
        JsonDocument.Parse(json).Dispose();
    }

    [Fact]
    public void Unboxed_values_write_the_same_text_as_the_boxed_ones()
    {
        // Limits, negative zero, an exponent, an enum and a decimal are the values where two
        // separate code paths would most easily format differently.
        var boxed = new KeyValuePair<string, object?>[]
        {
            new("i", int.MinValue), new("f", -0f), new("small", 1e-7f), new("b", false), new("n", null), new("l", long.MinValue),
            new("d", 1.0 / 3), new("nan", float.NaN), new("inf", double.NegativeInfinity), new("s", "a\"b\u00e9"), new("enum", DayOfWeek.Friday),
            new("decimal", 1.25m),
        };
        var typed = boxed.Select(kv => new EventParam(kv.Key, EventValue.FromObject(kv.Value))).ToArray();
        var sb = new System.Text.StringBuilder();
        LoggerJsonWriter.Write(sb, typed);
        // Equality only shows that both paths agree; the literal string in the test above fixes
        // the format itself.
        Assert.Equal(LoggerJsonWriter.ToJson(boxed), sb.ToString());
    }
}
