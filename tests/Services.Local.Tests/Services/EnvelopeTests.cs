/*
 * Pins how Envelopes reads requests and answers and how it writes answers, with each case given as
 * literal JSON. Bad input has to come back as false and not as an exception. The writer is held to
 * its exact text, which is then read back with the answer reader to show that the two agree.
 */
using Services.Protocol;

namespace Services.Local.Tests.Services;

/// <summary>The envelopes as both ends read and write them: well-formed ones, and every odd one a peer may send.</summary>
public sealed class EnvelopeTests
{
    /// <summary>
    /// Names are compared after unescaping and with case: an escaped "d" still gives data, but
    /// "Data" does not count. A null is accepted, while a missing member is not, and nothing may
    /// follow the object.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":\"QUJD\"}", true, "QUJD")]
    [InlineData(" { \"data\" : null } ", true, null)]
    [InlineData("{\"other\":{\"data\":\"x\"},\"list\":[1,{\"a\":2}],\"data\":\"a\\/b\"}", true, "a/b")]
    [InlineData("{\"\\u0064ata\":\"escaped name\"}", true, "escaped name")]
    [InlineData("{\"Data\":\"QUJD\"}", false, null)]
    [InlineData("{}", false, null)]
    [InlineData("{\"data\":5}", false, null)]
    [InlineData("{\"data\":[\"x\"]}", false, null)]
    [InlineData("[\"data\"]", false, null)]
    [InlineData("\"data\"", false, null)]
    [InlineData("{\"data\":\"x\"} {}", false, null)]
    [InlineData("{\"data\":\"x\",}", false, null)]
    [InlineData("{\"data\":\"x\"", false, null)]
    [InlineData("", false, null)]
    public void A_request_envelope_is_read_for_its_data_only_when_it_is_one_object_with_a_text_or_null(string text, bool read, string? data)
    {
        // Tuple elements are evaluated left to right, so the call has set got before it is read. A
        // refused text must also leave got null.
        Assert.Equal((read, data), (Envelopes.TryReadRequest(text, out var got), got));
    }

    /// <summary>
    /// The code may be a number or numeric text, but must be whole and fit an int: "-7" gives -7,
    /// while 2147483648, one above the maximum, is refused. A message that is not text reads as
    /// empty, and hasData tells a null data from a missing one.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200,\"message\":\"success\",\"data\":\"QUJD\"}", true, 200, "success", "QUJD", true)]
    [InlineData("{\"code\":\"-7\",\"data\":null}", true, -7, "", null, true)]
    [InlineData("{\"code\":5001,\"message\":\"busy\"}", true, 5001, "busy", null, false)]
    [InlineData("{\"message\":3,\"code\":1}", true, 1, "", null, false)]
    [InlineData("{\"code\":200.5,\"data\":null}", false, 0, "", null, false)]
    [InlineData("{\"code\":2147483648}", false, 0, "", null, false)]
    [InlineData("{\"code\":null}", false, 0, "", null, false)]
    [InlineData("{\"code\":true}", false, 0, "", null, false)]
    [InlineData("{\"code\":\"abc\"}", false, 0, "", null, false)]
    [InlineData("{\"data\":null}", false, 0, "", null, false)]
    [InlineData("{\"code\":200,\"data\":{}}", false, 200, "", null, true)]
    [InlineData("{\"code\":200} x", false, 0, "", null, false)]
    [InlineData("null", false, 0, "", null, false)]
    [InlineData("  ", false, 0, "", null, false)]
    public void An_answer_envelope_is_read_for_its_code_message_and_data(string text, bool read, int code, string message, string? data, bool hasData)
    {
        var ok = Envelopes.TryReadAnswer(text, out var gotCode, out var gotMessage, out var gotData, out var gotHasData);
        Assert.Equal(read, ok);
        // The outputs are compared only after a successful read, so in the false rows just the
        // return value counts.
        if (ok) Assert.Equal((code, message, data, hasData), (gotCode, gotMessage, gotData, gotHasData));
    }

    [Theory]
    [InlineData("{\"data\":\"a\",\"data\":\"b\"}")]
    [InlineData("{\"data\":\"a\",\"other\":1,\"other\":2}")]
    public void An_envelope_naming_a_member_twice_is_refused_not_thrown_at(string text)
    {
        Assert.False(Envelopes.TryReadRequest(text, out _));
        // Replacing the name turns the first case into {"code":"a","code":"b"}, so the same texts
        // serve the answer reader.
        Assert.False(Envelopes.TryReadAnswer(text.Replace("data", "code"), out _, out _, out _, out _));
    }

    [Theory]
    [InlineData(200, "success", "QUJD+/==", "{\"code\":200,\"message\":\"success\",\"data\":\"QUJD\\u002B/==\"}")]
    [InlineData(-3, "quote \" and <tag> and é", null, "{\"code\":-3,\"message\":\"quote \\u0022 and \\u003Ctag\\u003E and \\u00E9\",\"data\":null}")]
    public void An_answer_is_written_with_the_escaping_the_clients_have_always_read(int code, string message, string? data, string expected)
    {
        Assert.Equal(expected, Envelopes.Answer(code, message, data));
        Assert.True(Envelopes.TryReadAnswer(Envelopes.Answer(code, message, data), out var c, out var m, out var d, out _));
        Assert.Equal((code, message, data), (c, m, d));
    }
}
