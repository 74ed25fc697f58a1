/*
 * Checks the parameter collection of an analytics event, which is both a keyed lookup and a list
 * in insertion order. The tests add keys with TryAdd, read them back by key and by position, and
 * reuse one instance through Clear as successive events would. They pin down that a key is taken
 * once per event, that the first value stays, and that values keep their type when read as
 * objects.
 */
using Game.Analytics.Logger;
using Game.Analytics.Tracker;

namespace Game.Tests.Analytics;

public sealed class AnalyticsParamsTests
{
    [Fact]
    public void A_key_is_taken_once_per_event_even_as_another_string_of_the_same_text()
    {
        var p = new AnalyticsParams();
        Assert.True(p.TryAdd("level_number", 3));
        // Building the string from characters gives a different instance with equal text, so a
        // check by reference alone would wrongly accept it.
        Assert.False(p.TryAdd(new string("level_number".ToCharArray()), 4));
        Assert.False(p.TryAdd("", 1));
        Assert.False(p.TryAdd(null, 1));
        Assert.Equal(3, p["level_number"]);

        p.Clear();
        Assert.Empty(p);
        Assert.False(p.ContainsKey("level_number"));
        // Reading a missing key gives null instead of throwing.
        Assert.Null(p["level_number"]);
        Assert.True(p.TryAdd("level_number", 5));
        Assert.Equal(5, p["level_number"]);
    }

    [Fact]
    public void Many_keys_keep_their_order_values_and_kinds_across_events()
    {
        var p = new AnalyticsParams();
        for (var round = 0; round < 3; round++)
        {
            p.Clear();
            // Even keys carry an int that changes with the round and odd ones a string, so a value
            // left over from an earlier round would show: key_4 holds 4, 5, then 6.
            for (var i = 0; i < 300; i++) Assert.True(p.TryAdd("key_" + i, i % 2 == 0 ? EventValue.Of(i + round) : EventValue.Of("v" + i)));
            for (var i = 0; i < 300; i++) Assert.False(p.TryAdd("key_" + i, 0));
            Assert.Equal(300, p.Count);
            Assert.Equal(new KeyValuePair<string, object?>("key_4", 4 + round), p[4]);
            Assert.Equal(new KeyValuePair<string, object?>("key_299", "v299"), p[299]);
            Assert.Equal(300, p.Typed.Length);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => p[300]);
    }

    [Fact]
    public void An_event_repeating_the_last_ones_keys_still_takes_each_key_once_and_finds_it()
    {
        // The same key strings from event to event, as the game's constants are; the table grows in the first.
        var keys = Enumerable.Range(0, 200).Select(i => "key_" + i).ToArray();
        var p = new AnalyticsParams();
        foreach (var key in keys) Assert.True(p.TryAdd(key, 1));

        // The same first keys, then one of them again, then the rest in another order.
        p.Clear();
        for (var i = 0; i < 100; i++) Assert.True(p.TryAdd(keys[i], 2));
        Assert.False(p.TryAdd(keys[50], 3));
        // keys[99] was the last key added, and it is offered here as a new instance, so it has to
        // be recognised by its text.
        Assert.False(p.TryAdd(new string(keys[99].ToCharArray()), 3));
        for (var i = 199; i >= 100; i--) Assert.True(p.TryAdd(keys[i], 4));
        Assert.All(keys, k => Assert.False(p.TryAdd(k, 5)));
        Assert.Equal((200, 2, 4), (p.Count, p[keys[50]], p[keys[150]]));
        // The second loop runs downwards from 199, so keys[199] lands at position 100, right after
        // the first hundred.
        Assert.Equal(keys[199], p[100].Key);

        // Fewer keys, and an event that starts with a key the last one had further on.
        p.Clear();
        Assert.True(p.TryAdd(keys[0], 6));
        p.Clear();
        Assert.True(p.TryAdd(keys[1], 7));
        // keys[0] was in the event before last but not in the one just cleared, so a stale entry
        // must neither block it nor supply its old value 6.
        Assert.True(p.TryAdd(keys[0], 8));
        Assert.False(p.TryAdd(keys[1], 9));
        Assert.Equal((2, 7, 8), (p.Count, p[keys[1]], p[keys[0]]));
    }

    [Fact]
    public void Values_read_back_boxed_as_the_kind_they_were_given()
    {
        var p = new AnalyticsParams();
        p.TryAdd("b", true);
        p.TryAdd("i", -7);
        p.TryAdd("l", long.MinValue);
        p.TryAdd("f", -0f);
        p.TryAdd("d", 0.1);
        p.TryAdd("s", (string?)null);
        p.TryAdd("o", EventValue.FromObject(DayOfWeek.Monday));
        Assert.Equal(new object?[] { true, -7, long.MinValue, -0f, 0.1, null, DayOfWeek.Monday }, p.Select(kv => kv.Value).ToArray());
        // Negative zero equals positive zero, so the comparison above can't notice a lost sign;
        // this checks it separately.
        Assert.True(float.IsNegative((float)p["f"]!));
    }
}
