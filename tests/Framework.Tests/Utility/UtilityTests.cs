/*
 * Pins down the exact results of the framework's small helpers: paths, checksums, compression,
 * JSON, text, random selection, logging and binary serialization. Many expected values are bytes
 * or strings written out in full, because stored data and callers depend on the precise form.
 * Misuse is checked through the message of the FrameworkException. Tests that touch the disk or a
 * static event undo that in a finally block, so a failed assertion leaves nothing behind.
 * BinaryTests handles the integer encoding first and then the serializer whose callbacks use it.
 */
using System.Text;
using Framework.Serializer;
using FrameworkRuntime;

namespace Framework.Tests.Utilities;

public sealed class UtilityTests
{
    [Theory]
    [InlineData(@"a\b\c.txt", "a/b/c.txt")]
    [InlineData(null, null)]
    public void Regular_paths_use_forward_slashes(string? path, string? expected) => Assert.Equal(expected, Utility.Path.GetRegularPath(path));

    /// <summary>
    /// A rooted path already begins with a slash and a drive path does not, yet both must end up
    /// with three slashes after the scheme. Backslashes are turned on the way, and an address that
    /// has a scheme passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("/data/x", "file:///data/x")]
    [InlineData(@"C:\data\x", "file:///C:/data/x")]
    [InlineData("https://host/a", "https://host/a")]
    public void Remote_paths_get_a_file_scheme_unless_they_have_one(string path, string expected)
        => Assert.Equal(expected, Utility.Path.GetRemotePath(path));

    [Fact]
    public void Removing_a_tree_keeps_folders_that_hold_files()
    {
        // A fresh GUID in the name keeps parallel or repeated runs out of each other's folders.
        var root = Path.Combine(Path.GetTempPath(), "fw-" + Guid.NewGuid().ToString("N"));
        // Nested empty folders show that the removal works from the inside out: "empty" can go
        // only after "deeper" has gone.
        Directory.CreateDirectory(Path.Combine(root, "empty", "deeper"));
        Directory.CreateDirectory(Path.Combine(root, "full"));
        File.WriteAllText(Path.Combine(root, "full", "f.txt"), "x");
        try
        {
            // False says that the root itself could not be removed, as it still holds "full" with
            // its file.
            Assert.False(Utility.Path.RemoveEmptyDirectory(root));
            Assert.False(Directory.Exists(Path.Combine(root, "empty")));
            Assert.True(File.Exists(Path.Combine(root, "full", "f.txt")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Crc32_matches_the_standard_check_value_for_arrays_and_streams()
    {
        var bytes = Encoding.ASCII.GetBytes("123456789");
        // The value is larger than the greatest int, so the constant needs an unchecked cast and
        // the result is a negative number with the same bits.
        Assert.Equal(unchecked((int)0xCBF43926), Utility.Verifier.GetCrc32(bytes));
        Assert.Equal(unchecked((int)0xCBF43926), Utility.Verifier.GetCrc32(new MemoryStream(bytes)));
        // The bytes come highest first, whatever the byte order of the machine.
        Assert.Equal(new byte[] { 0xCB, 0xF4, 0x39, 0x26 }, Utility.Verifier.GetCrc32Bytes(unchecked((int)0xCBF43926)));
    }

    [Fact]
    public void File_hash_is_the_128_bit_murmur_hash_or_empty_when_unreadable()
    {
        var path = Path.GetTempFileName();
        try
        {
            // WriteAllText writes UTF-8 without a byte order mark, so just the three bytes of
            // "foo" are hashed.
            File.WriteAllText(path, "foo");
            Assert.Equal("6145f501578671e2877dba2be487af7e", Utility.Verifier.GetFileHash(path));
            File.WriteAllBytes(path, []);
            // An empty file is readable and still gives 32 digits, which sets it apart from the
            // file that is gone below.
            Assert.Equal("00000000000000000000000000000000", Utility.Verifier.GetFileHash(path));
        }
        finally
        {
            File.Delete(path);
        }
        // The finally block has deleted the file by now, so this is the unreadable case.
        Assert.Equal(string.Empty, Utility.Verifier.GetFileHash(path));
    }

    [Fact]
    public void Gzip_round_trips_and_equal_input_gives_equal_output()
    {
        var helper = new DefaultCompressionHelper();
        var input = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("hole swallows products ", 50)));
        var a = new MemoryStream();
        var b = new MemoryStream();
        helper.Compress(input, 0, input.Length, a);
        helper.Compress(input, 0, input.Length, b);
        Assert.Equal(a.ToArray(), b.ToArray());
        // Bytes 4 to 7 of a gzip header are the modification time. A fixed value there keeps the
        // output independent of when it was made, which the equality above relies on.
        Assert.Equal(new byte[] { 0x19, 0x86, 0x02, 0x20 }, a.ToArray()[4..8]);
        var back = new MemoryStream();
        helper.Decompress(a.ToArray(), 0, (int)a.Length, back);
        Assert.Equal(input, back.ToArray());
    }

    /// <summary>
    /// Uses public fields, which many JSON serializers leave out unless told otherwise, and a
    /// nested list to check that the rule holds further down.
    /// </summary>
    public sealed class VersionRecord
    {
        public string Version = "";
        public List<Entry> Records = new();
    }

    /// <summary>
    /// Mixes fields, a property and a lower-case name, so that both the choice of members and their
    /// unchanged spelling show up in the JSON.
    /// </summary>
    public sealed class Entry
    {
        public string AssetBundleName = "";
        public int downloadTiming;
        public long FileLength { get; set; }
    }

    [Fact]
    public void Json_includes_public_fields_under_their_exact_names()
    {
        var helper = new DefaultJsonHelper();
        var json = helper.ToJson(new VersionRecord { Version = "1.0", Records = { new Entry { AssetBundleName = "level", downloadTiming = 2, FileLength = 9 } } });
        // The property FileLength is written before the fields although it is declared after them;
        // the comparison is on the whole string, so this order counts.
        Assert.Equal("""{"Version":"1.0","Records":[{"FileLength":9,"AssetBundleName":"level","downloadTiming":2}]}""", json);
        // Names are matched exactly: a differently cased member is not this one.
        var back = helper.ToObject<Entry>("""{"assetBundleName":"x","downloadTiming":3}""")!;
        // The lower-case key finds no member and is passed over without an error, leaving the
        // initial value in place.
        Assert.Equal("", back.AssetBundleName);
        Assert.Equal(3, back.downloadTiming);
    }

    [Fact]
    public void Text_conversions_reject_a_null_value_or_encoding()
    {
        // The cast picks the string overload, since a bare null does not say which one is meant.
        Assert.Equal("Value is invalid.", Assert.Throws<FrameworkException>(() => Utility.Converter.GetBytes((string)null!)).Message);
        Assert.Equal("Encoding is invalid.", Assert.Throws<FrameworkException>(() => Utility.Converter.GetString([1], null!)).Message);
        Assert.Equal("héllo", Utility.Converter.GetString(Utility.Converter.GetBytes("héllo")));
    }

    [Fact]
    public void Xor_masking_cycles_the_code_and_rejects_an_empty_one()
    {
        // The code is shorter than the data, so it starts again: 1^FF = FE, 2^0F = 0D, and the
        // third byte meets FF again, 3^FF = FC.
        var masked = Utility.Encryption.GetXorBytes([1, 2, 3], [0xFF, 0x0F]);
        Assert.Equal(new byte[] { 0xFE, 0x0D, 0xFC }, masked);
        Assert.Equal("Code length is invalid.", Assert.Throws<FrameworkException>(() => Utility.Encryption.GetXorBytes([1], [])).Message);
    }

    [Fact]
    public void Random_selection_picks_distinct_indices_below_the_total()
    {
        // The first argument is how many to pick and the second the total, so indices run from 0
        // to 7.
        var picked = Utility.Random.RandomSelect(5, 8);
        Assert.Equal(5, picked.Distinct().Count());
        Assert.All(picked, i => Assert.InRange(i, 0, 7));
        // Picking all four leaves no choice, and the comparison also requires them in ascending
        // order.
        Assert.Equal(Enumerable.Range(0, 4), Utility.Random.RandomSelect(4, 4));
    }

    /// <summary>
    /// A carriage return followed by a line feed is one break, not two. An empty line in the middle
    /// is kept, but a break at the very end does not add another line.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb\nc\rd", new[] { "a", "b", "c", "d" })]
    [InlineData("one\n\ntwo\n", new[] { "one", "", "two" })]
    public void Lines_end_at_any_line_break(string text, string[] expected)
    {
        var lines = new List<string>();
        // ReadLine moves this forward past each line and its break, and returns null once the text
        // is used up, which ends the loop.
        var position = 0;
        string? line;
        while ((line = text.ReadLine(ref position)) != null) lines.Add(line);
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void Type_name_pairs_show_the_name_only_when_present()
    {
        Assert.Equal("System.String", new TypeNamePair(typeof(string)).ToString());
        Assert.Equal("System.String.main", new TypeNamePair(typeof(string), "main").ToString());
        // A null name and an empty one must be equal, or the same type could be registered under
        // two keys.
        Assert.Equal(new TypeNamePair(typeof(int), null), new TypeNamePair(typeof(int), ""));
        Assert.Equal("Type is invalid.", Assert.Throws<FrameworkException>(() => new TypeNamePair(null!, "x")).Message);
    }

    [Fact]
    public void Fatal_logs_through_the_default_helper_throw_with_the_message()
    {
        // For the fatal level the helper throws instead of returning, so code after such a log
        // call does not run.
        var e = Assert.Throws<FrameworkException>(() => new DefaultLogHelper().Log(FrameworkLogLevel.Fatal, "Event manager is invalid."));
        Assert.Equal("Event manager is invalid.", e.Message);
    }

    [Fact]
    public void A_framework_exception_line_reaches_the_engine_log_with_its_stack_whether_or_not_a_helper_is_installed()
    {
        using var log = new TestSupport.LogCapture();
        var stack = new List<string>();
        void Keep(Engine.Diagnostics.LogLevel level, string message, string trace) => stack.Add(trace);
        // The event is static, so the handler would outlive this test if the finally block did not
        // take it off again.
        Engine.Diagnostics.EngineLog.MessageLogged += Keep;
        try
        {
            // The exception is really thrown and caught, because one that was only constructed has
            // no stack trace, and the check below looks for this method's name in it.
            try { throw new InvalidOperationException("boom"); }
            catch (InvalidOperationException thrown) { FrameworkLog.Exception(thrown, "Loading the shop"); }
        }
        finally
        {
            Engine.Diagnostics.EngineLog.MessageLogged -= Keep;
        }
        Assert.True(log.Has(Engine.Diagnostics.LogLevel.Error, "Loading the shop: InvalidOperationException: boom"));
        Assert.Contains(stack, s => s.Contains(nameof(A_framework_exception_line_reaches_the_engine_log_with_its_stack_whether_or_not_a_helper_is_installed), StringComparison.Ordinal));
    }
}

/// <summary>
/// Checks the framework's variable-length integers byte by byte, then a serializer that writes a
/// header, a version byte and the callback's data.
/// </summary>
public sealed class BinaryTests
{
    [Fact]
    public void Seven_bit_integers_use_low_groups_first()
    {
        var stream = new MemoryStream();
        // The stream must stay open after the writer is disposed, since it is read back below.
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            // 300 is split into groups of seven bits: the low group is 2C and gets the
            // continuation bit, giving AC, and the rest, 300 >> 7 = 2, follows.
            w.Write7BitEncodedInt32(300);
            // Negative numbers test that the shift is unsigned; a signed one would keep filling in
            // ones and never reach zero.
            w.Write7BitEncodedInt32(-1);
            w.Write7BitEncodedInt64(long.MinValue);
        }
        var bytes = stream.ToArray();
        Assert.Equal(new byte[] { 0xAC, 0x02 }, bytes[..2]);
        stream.Position = 0;
        using var r = new BinaryReader(stream);
        Assert.Equal(300, r.Read7BitEncodedInt32());
        Assert.Equal(-1, r.Read7BitEncodedInt32());
        Assert.Equal(long.MinValue, r.Read7BitEncodedInt64());
    }

    [Fact]
    public void Five_continuation_bytes_are_invalid()
    {
        // Five groups of seven bits already cover the 32 bits of an int, so a fifth byte that
        // still announces another is refused.
        using var r = new BinaryReader(new MemoryStream([0x80, 0x80, 0x80, 0x80, 0x80, 0x01]));
        Assert.Equal("7 bit encoded int is invalid.", Assert.Throws<FrameworkException>(() => r.Read7BitEncodedInt32()).Message);
    }

    private sealed class Settings : FrameworkSerializer<Dictionary<string, int>>
    {
        protected override byte[] GetHeader() => "GFS"u8.ToArray();
    }

    [Fact]
    public void Serializer_writes_header_and_latest_version_and_checks_both_on_read()
    {
        var s = new Settings();
        Assert.Equal("No serialize callback registered.", Assert.Throws<FrameworkException>(() => s.Serialize(new MemoryStream(), new())).Message);
        // The writer is not disposed, because that would close the stream, which the test still
        // rewinds and reads.
        s.RegisterSerializeCallback(2, (stream, data) => { new BinaryWriter(stream).Write7BitEncodedInt32(data["a"]); return true; });
        // Registered last and returning false, so the success below proves that the highest
        // version is used and not the latest registration.
        s.RegisterSerializeCallback(1, (_, _) => false);
        s.RegisterDeserializeCallback(2, stream => new() { ["a"] = new BinaryReader(stream).Read7BitEncodedInt32() });

        var file = new MemoryStream();
        Assert.True(s.Serialize(file, new() { ["a"] = 7 }));
        // Three header bytes, the version 2, and then 7, which fits into a single encoded byte.
        Assert.Equal(new byte[] { (byte)'G', (byte)'F', (byte)'S', 2, 7 }, file.ToArray());
        file.Position = 0;
        Assert.Equal(7, s.Deserialize(file)["a"]);

        // The version byte here is a valid 2, so only the header can be the cause.
        Assert.Equal("Header is invalid, need 'GFS', current 'XYZ'.",
            Assert.Throws<FrameworkException>(() => s.Deserialize(new MemoryStream("XYZ\u0002"u8.ToArray()))).Message);
        // Version 1 has a serialize callback but none for reading, and the two kinds are looked up
        // separately.
        Assert.Equal("Deserialize callback '1' is not exist.",
            Assert.Throws<FrameworkException>(() => s.Deserialize(new MemoryStream("GFS\u0001"u8.ToArray()))).Message);
    }
}
