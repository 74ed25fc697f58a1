/*
 * Tests the content bundle format and the data that travels beside it: the dependency manifest,
 * the version list, the manager setting and the paths bundles are opened from. ContentBundleWriter
 * builds most files in memory, and ContentBundle then reads them whole through Read or from disk
 * through Open. The damage tests cut, flip or patch those bytes and expect a
 * ContentBundleException at open or at load. Crafted goes further: it edits an index field and
 * then redoes the checksum, so the reader's own range checks are reached. The offsets it uses must
 * stay in step with the layout the writer produces.
 */
using System.Text;
using Engine.Content.Bundles;
using TestSupport;

namespace Engine.Tests.Content;

public sealed class ContentBundleTests : IDisposable
{
    private readonly TempFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    // A bundle held whole, and the same bytes opened from a file, which reads each asset from it when loaded.
    private IEnumerable<Func<ContentBundle>> BothWays(string name, byte[] file)
    {
        // Both ways are handed out as functions, so the opening itself runs inside the caller's
        // exception check and not while the sequence is being walked.
        yield return () => ContentBundle.Read(name, file);
        yield return () =>
        {
            // The random suffix gives each call a file of its own, so a new write never lands on a
            // file that an earlier bundle may still hold open.
            var path = Path.Combine(m_Folder.Path, name + "-" + Guid.NewGuid().ToString("N"));
            File.WriteAllBytes(path, file);
            return ContentBundle.Open(path);
        };
    }

    /// <summary>
    /// Covers the cases that differ in storage: bytes with 0 and 255 in them, text with a byte
    /// order mark outside ASCII, an empty asset, and 20000 bytes that repeat every 256. Deflated
    /// and stored entries are mixed.
    /// </summary>
    private static byte[] Sample(bool reversed = false)
    {
        var assets = new (string Name, ContentAssetKind Kind, byte[] Bytes, ContentCompression C)[]
        {
            ("Assets/AssetBundles/BundleAssets/DataTables/Bytes/Group0/Hole.bytes", ContentAssetKind.Bytes, new byte[] { 1, 2, 3, 0, 255 }, ContentCompression.Deflate),
            ("Assets/AssetBundles/BundleAssets/DataTables/Notes.txt", ContentAssetKind.Text, Encoding.UTF8.GetBytes("\uFEFFhello, 世界"), ContentCompression.Stored),
            ("Assets/AssetBundles/BundleAssets/DataTables/Empty.txt", ContentAssetKind.Text, Array.Empty<byte>(), ContentCompression.Deflate),
            ("Assets/AssetBundles/BundleAssets/DataTables/Big.bytes", ContentAssetKind.Bytes, Enumerable.Range(0, 20000).Select(i => (byte)(i * 7)).ToArray(), ContentCompression.Deflate),
        };
        var writer = new ContentBundleWriter();
        foreach (var a in reversed ? assets.Reverse() : assets) writer.Add(a.Name, a.Kind, a.Bytes, a.C);
        return writer.ToArray();
    }

    [Fact]
    public void Assets_read_back_by_full_path_with_their_kind_and_text()
    {
        foreach (var open in BothWays("datatables", Sample()))
        {
            var bundle = open();
            Assert.Equal(Sample().Length, bundle.FileLength);
            AssetsReadBack(bundle);
        }
    }

    private static void AssetsReadBack(ContentBundle bundle)
    {
        Assert.Equal(4, bundle.AssetNames.Count);
        var hole = bundle.LoadAsset("Assets/AssetBundles/BundleAssets/DataTables/Bytes/Group0/Hole.bytes")!;
        Assert.Equal(new byte[] { 1, 2, 3, 0, 255 }, hole.Bytes);
        Assert.Equal(ContentAssetKind.Bytes, hole.Kind);
        // The stored bytes begin with a byte order mark, which Text leaves out.
        Assert.Equal("hello, 世界", bundle.LoadAsset("Assets/AssetBundles/BundleAssets/DataTables/Notes.txt")!.Text);
        Assert.Empty(bundle.LoadAsset("Assets/AssetBundles/BundleAssets/DataTables/Empty.txt")!.Bytes);
        Assert.Equal(20000, bundle.LoadAsset("Assets/AssetBundles/BundleAssets/DataTables/Big.bytes")!.Bytes.Length);
        Assert.Null(bundle.LoadAsset("Assets/AssetBundles/BundleAssets/DataTables/Missing.txt"));
        // Lookup wants the full path; a bare file name does not match, even though an asset ends
        // in it.
        Assert.False(bundle.Contains("hole.bytes"));
    }

    [Fact]
    public void The_same_assets_give_the_same_bytes_whatever_the_order_they_were_added_in() =>
        Assert.Equal(Sample(), Sample(reversed: true));

    [Fact]
    public void Every_truncation_is_a_bundle_error_at_open_or_at_load_never_another_exception_or_a_partial_asset()
    {
        var file = Sample();
        // Starts with an empty file and stops short of the full length, since the whole file is
        // valid. Steps of 7 put cuts in the header, the index and the content without trying each
        // length.
        for (var length = 0; length < file.Length; length += 7) AssertBundleErrorBothWays("cut", file[..length]);
    }

    // Opening the bytes and loading every asset ends in a bundle error, held whole or read from a file.
    private void AssertBundleErrorBothWays(string name, byte[] file)
    {
        foreach (var open in BothWays(name, file))
        {
            var e = Record.Exception(() =>
            {
                var bundle = open();
                foreach (var asset in bundle.AssetNames) bundle.LoadAsset(asset);
            });
            // The type must match exactly, so an end-of-stream or decompression error that leaks
            // out fails the test, and so does no error at all.
            Assert.IsType<ContentBundleException>(e);
        }
    }

    [Fact]
    public void A_changed_byte_anywhere_is_reported_as_damage()
    {
        var file = Sample();
        for (var i = 0; i < file.Length; i += 11)
        {
            var damaged = (byte[])file.Clone();
            // The mask is not zero, so the byte is sure to change whatever it held.
            damaged[i] ^= 0x5A;
            AssertBundleErrorBothWays("damaged", damaged);
        }
    }

    [Fact]
    public void An_opened_bundle_keeps_reading_its_own_file_when_a_newer_one_is_moved_over_it_and_reports_one_cut_short()
    {
        var path = Path.Combine(m_Folder.Path, "datatables");
        File.WriteAllBytes(path, Sample());
        var bundle = ContentBundle.Open(path);
        var newer = new ContentBundleWriter();
        newer.Add("Assets/AssetBundles/BundleAssets/DataTables/Notes.txt", ContentAssetKind.Text, Encoding.UTF8.GetBytes("newer"));
        File.WriteAllBytes(path + ".download", newer.ToArray());
        // The move gives the path to another file while the opened bundle keeps the one it started
        // with. Opening the path again therefore reads "newer", while the first bundle still
        // answers with all four assets.
        File.Move(path + ".download", path, overwrite: true);
        AssetsReadBack(bundle);
        Assert.Equal("newer", ContentBundle.Open(path).LoadAsset("Assets/AssetBundles/BundleAssets/DataTables/Notes.txt")!.Text);

        // Cut short in place after it was opened: the asset past the end is a bundle error, never a partial one.
        File.WriteAllBytes(path, Sample());
        var cut = ContentBundle.Open(path);
        // Shortens the very file the bundle has open, unlike the move above. The sharing flags let
        // this second handle exist beside the bundle's. Each asset is then loaded, so the test
        // need not know which one lies at the end.
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) stream.SetLength(stream.Length - 10);
        Assert.Throws<ContentBundleException>(() => { foreach (var name in cut.AssetNames) cut.LoadAsset(name); });
    }

    [Fact]
    public void Another_format_or_version_is_refused_with_a_clear_message()
    {
        Assert.Contains("not a content bundle", Assert.Throws<ContentBundleException>(() => ContentBundle.Read("x", Encoding.ASCII.GetBytes("PK\u0003\u0004 not ours"))).Message);
        var file = Sample();
        // Byte 8 is the low byte of the version. The checksums are left as they were, so the
        // message shows that the version is judged before damage is looked for.
        file[8] = 9;
        Assert.Contains("format version 9", Assert.Throws<ContentBundleException>(() => ContentBundle.Read("x", file)).Message);
    }

    /// <summary>
    /// Where the index begins: its length is a 4-byte number at offset 10, so the index starts at
    /// 14. It opens with a 4-byte asset count, which puts the first entry at 18.
    /// </summary>
    private const int IndexStart = 14;

    /// <summary>A one-asset bundle whose index entry is changed by <paramref name="patch"/>, with the index checksum made to match.</summary>
    private static byte[] Crafted(byte[] content, ContentCompression compression, Action<byte[], int> patch)
    {
        var writer = new ContentBundleWriter();
        writer.Add("a/b", ContentAssetKind.Bytes, content, compression);
        var file = writer.ToArray();
        // Read before the patch runs, because the checksum's place is worked out from it: the 32
        // bytes right after the index.
        var indexLength = BitConverter.ToInt32(file, 10);
        patch(file, IndexStart + 4); // the entry follows the asset count
        // Without this the reader would stop at a checksum mismatch, and the patched field would
        // never be tested on its own.
        System.Security.Cryptography.SHA256.HashData(file.AsSpan(IndexStart, indexLength), file.AsSpan(IndexStart + indexLength, 32));
        return file;
    }

    // Offsets inside the entry of the name "a/b": name length (2) and name (3), kind, compression, then the u64s.
    private const int StoredAt = 2 + 3 + 2 + 8;
    /// <summary>
    /// Relative to the entry, the stored size sits at 15 and the content length at 23, so in the
    /// file they are at 33 and 41. These hold for a name of three characters; another name length
    /// would shift both.
    /// </summary>
    private const int LengthAt = StoredAt + 8;

    private static void SetU64(byte[] file, int at, ulong value) => System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(at), value);

    public static TheoryData<string, byte[]> CraftedHeaders()
    {
        var noise = new byte[1 << 20];
        new Random(7).NextBytes(noise); // deflate cannot shrink it, so the stored bytes are about a megabyte
        // Each case claims more than the file can hold. The 11 is one past the 10 bytes stored.
        // The gigabyte is the subtle one: deflate reaches about 1032 to 1, and a megabyte times
        // 1032 is just over 2^30, so a ratio check alone would let it through. The count of a
        // million goes to e - 4, the four bytes in front of the first entry.
        return new()
        {
            { "deflated content of int.MaxValue bytes", Crafted(new byte[10], ContentCompression.Deflate, (f, e) => SetU64(f, e + LengthAt, int.MaxValue)) },
            { "deflated content of the largest length", Crafted(new byte[10], ContentCompression.Deflate, (f, e) => SetU64(f, e + LengthAt, ulong.MaxValue)) },
            { "stored content longer than its bytes", Crafted(new byte[10], ContentCompression.Stored, (f, e) => SetU64(f, e + LengthAt, 11)) },
            { "stored content of int.MaxValue bytes", Crafted(new byte[10], ContentCompression.Stored, (f, e) => SetU64(f, e + LengthAt, int.MaxValue)) },
            { "a gigabyte within the deflate bound of a megabyte", Crafted(noise, ContentCompression.Deflate, (f, e) => SetU64(f, e + LengthAt, 1UL << 30)) },
            { "stored bytes past the end", Crafted(new byte[10], ContentCompression.Stored, (f, e) => SetU64(f, e + StoredAt, uint.MaxValue)) },
            { "a million assets in a small index", Crafted(new byte[10], ContentCompression.Stored, (f, e) => BitConverter.TryWriteBytes(f.AsSpan(e - 4), 1_000_000)) },
            { "an asset name longer than the index", Crafted(new byte[10], ContentCompression.Stored, (f, e) => BitConverter.TryWriteBytes(f.AsSpan(e), (ushort)1000)) },
            { "an index longer than the file", Header(f => BitConverter.TryWriteBytes(f.AsSpan(10), uint.MaxValue)) },
            { "an index of int.MaxValue bytes", Header(f => BitConverter.TryWriteBytes(f.AsSpan(10), int.MaxValue)) },
        };

        // Patches the index length at offset 10, which lies in front of the index. Crafted is no
        // help here, as the checksum it redoes covers the index alone.
        static byte[] Header(Action<byte[]> patch)
        {
            var writer = new ContentBundleWriter();
            writer.Add("a/b", ContentAssetKind.Bytes, new byte[10]);
            var file = writer.ToArray();
            patch(file);
            return file;
        }
    }

    [Theory]
    [MemberData(nameof(CraftedHeaders))]
    public void A_length_field_the_file_cannot_hold_is_a_bundle_error_without_a_large_allocation(string why, byte[] file)
    {
        // The counter belongs to this thread, so tests running beside this one do not disturb it.
        // The crafted files were built before this point and are not counted either.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Record.Exception(() =>
        {
            var bundle = ContentBundle.Read("crafted", file);
            foreach (var name in bundle.AssetNames) bundle.LoadAsset(name);
        });
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(e is ContentBundleException, $"{why}: {e?.GetType().Name ?? "no error"}");
        // The limit is 16 MiB: ample for the megabyte case, and far below the gigabyte or more
        // that a reader trusting the claimed length would reserve.
        Assert.True(allocated < 16L << 20, $"{why}: {allocated} bytes allocated");
    }

    [Theory]
    [InlineData("../")]
    [InlineData("a/..")]
    [InlineData("/ab")]
    [InlineData("a\\b")]
    [InlineData("a//")]
    [InlineData("./a")]
    [InlineData("c:a")]
    public void An_asset_name_that_is_not_a_plain_relative_path_is_refused_on_open_and_by_the_writer(string crafted)
    {
        // The patch overwrites the name "a/b" in place, so it must be exactly three characters or
        // the rest of the entry would be spoiled. "a/.." is cut to "a/.", which is still refused
        // because of its dot segment; the writer below gets the uncut name.
        var padded = crafted.PadRight(3, 'x')[..3];
        var file = Crafted(new byte[10], ContentCompression.Stored, (f, e) => Encoding.ASCII.GetBytes(padded).CopyTo(f, e + 2));
        Assert.Contains("not a plain relative path", Assert.Throws<ContentBundleException>(() => ContentBundle.Read("crafted", file)).Message);
        Assert.Throws<ArgumentException>(() => new ContentBundleWriter().Add(crafted, ContentAssetKind.Bytes, new byte[1]));
    }

    [Fact]
    public void Content_at_the_deflate_bound_still_reads()
    {
        var zeros = new byte[4 << 20]; // deflate packs runs of zeros close to its densest
        // The patch does nothing, so this is a genuine file. It guards the other side of the
        // length check: a bound set too tight would refuse real content that packs this well.
        var bundle = ContentBundle.Read("zeros", Crafted(zeros, ContentCompression.Deflate, (_, _) => { }));
        Assert.Equal(zeros.Length, bundle.LoadAsset("a/b")!.Bytes.Length);
    }

    [Fact]
    public void A_name_is_added_once()
    {
        var writer = new ContentBundleWriter();
        writer.Add("a/b", ContentAssetKind.Text, new byte[1]);
        Assert.Throws<ArgumentException>(() => writer.Add("a/b", ContentAssetKind.Text, new byte[1]));
    }
}

public class BundleManifestTests
{
    [Fact]
    public void All_dependencies_come_deepest_first_and_survive_the_json_form()
    {
        var manifest = new BundleManifest();
        manifest.Add("ui", new[] { "templates", "res" });
        manifest.Add("templates", new[] { "models", "res" });
        manifest.Add("models", Array.Empty<string>());
        var read = BundleManifest.Parse(manifest.ToJson());
        // "res" is needed by "ui" directly and by "templates" too, so it is listed once and ahead
        // of "templates". It was never added to the manifest itself, yet it still appears as a
        // dependency.
        Assert.Equal(new[] { "res", "models", "templates" }, read.GetAllDependencies("ui"));
        Assert.Empty(read.GetAllDependencies("unknown"));
        Assert.Empty(read.FindCycles());
    }

    [Fact]
    public void A_cycle_is_found_and_does_not_loop()
    {
        var manifest = new BundleManifest();
        manifest.Add("a", new[] { "b" });
        manifest.Add("b", new[] { "a" });
        Assert.Equal(new[] { "a", "b" }, manifest.FindCycles());
        // "b" leads back to "a", but a bundle is not listed among its own dependencies, and the
        // walk ends.
        Assert.Equal(new[] { "b" }, manifest.GetAllDependencies("a"));
    }

    [Fact]
    public void A_broken_manifest_is_a_bundle_error() =>
        Assert.Throws<ContentBundleException>(() => BundleManifest.Parse("{ \"Bundles\": [ }"));
}

public class VersionListTests
{
    [Fact]
    public void The_list_is_written_with_exactly_the_shipped_keys()
    {
        var info = new AssetBundleBuildInfo { Version = 3 };
        // The length is above what a 32-bit integer holds, so it pins a 64-bit field. The enums
        // are written as numbers, and the mixed casing of the keys is part of the format.
        info.Records.Add(new AssetBundleBuildRecord { AssetBundleName = "level", Hash = new string('a', 32), FileLength = 5_000_000_000, downloadTiming = AssetBundleDownloadTiming.InGame, type = AssetBundleBuildType.Updateable });
        Assert.Equal(
            "{\n  \"Version\": 3,\n  \"Records\": [\n    {\n      \"AssetBundleName\": \"level\",\n      \"Hash\": \"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\",\n" +
            "      \"FileLength\": 5000000000,\n      \"downloadTiming\": 1,\n      \"type\": 1\n    }\n  ]\n}",
            info.ToJson());
    }

    [Fact]
    public void Missing_keys_keep_their_defaults_and_unknown_keys_are_ignored()
    {
        var info = AssetBundleBuildInfo.Parse("{\"Records\":[{\"AssetBundleName\":\"ui\",\"extra\":1}],\"Other\":true}");
        var record = Assert.Single(info.Records);
        // An absent hash reads as an empty string and not null, and the absent enums fall back to
        // OnLaunch and Local. JSON that is cut off is a FormatException here, where the manifest's
        // parser throws a bundle error.
        Assert.Equal(("ui", "", 0L, AssetBundleDownloadTiming.OnLaunch, AssetBundleBuildType.Local), (record.AssetBundleName, record.Hash, record.FileLength, record.downloadTiming, record.type));
        Assert.Empty(AssetBundleBuildInfo.Parse("{\"Version\":1,\"Records\":[]}").Records);
        Assert.Throws<FormatException>(() => AssetBundleBuildInfo.Parse("{\"Records\":"));
    }

    /// <summary>
    /// Blank input gives an empty extension and not a lone dot; anything else gets exactly one
    /// leading dot.
    /// </summary>
    [Theory]
    [InlineData(".BuNdLe.", ".bundle")]
    [InlineData("  ", "")]
    [InlineData("", "")]
    [InlineData("ab", ".ab")]
    public void The_bundle_extension_is_trimmed_of_dots_and_lower_cased(string configured, string expected) =>
        Assert.Equal(expected, new AssetBundleManagerSetting { BundleExtension = configured }.GetBundleExtension());

    [Fact]
    public void The_setting_names_the_manifest_bundle_after_its_build_path_and_reads_back()
    {
        var setting = new AssetBundleManagerSetting { AssetPath = "Assets/AssetBundles/BundleAssets", LocalBuildBundlePath = "Build/Local/manifest.bin" };
        var read = AssetBundleManagerSetting.Parse(setting.ToJson());
        // The name is the last part of the build path without its extension:
        // "Build/Local/manifest.bin" gives "manifest".
        Assert.Equal("manifest", read.ManifestBundleName);
        Assert.True(read.IsValid);
        // IsValid is worked out from the other values, so it must not end up in the file.
        Assert.DoesNotContain("IsValid", setting.ToJson());
        Assert.False(new AssetBundleManagerSetting().IsValid);
    }
}

public sealed class ContentRootsTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("roots").FullName;

    public void Dispose() => Directory.Delete(m_Root, true);

    [Theory]
    [InlineData("datatables", true)]
    [InlineData("level_0123456789abcdef0123456789abcdef", true)]
    [InlineData("../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData("Level", false)]
    public void Only_plain_lower_case_bundle_names_make_a_path_and_it_stays_under_the_root(string name, bool valid)
    {
        // Neither a bundle file nor a "data" folder is made here, so a valid name yields a path
        // whether or not anything is there.
        var roots = new ContentRoots(Path.Combine(m_Root, "builtin"), Path.Combine(m_Root, "data"));
        var path = roots.GetBundlePath(name, isLocal: false);
        Assert.Equal(valid, path != null);
        // The separator is part of the prefix, so a sibling folder whose name merely begins with
        // the root's would not pass.
        if (path != null) Assert.StartsWith(roots.PersistentRoot + Path.DirectorySeparatorChar, path);
    }

    [Fact]
    public void A_missing_or_damaged_bundle_opens_as_null_and_a_good_one_opens()
    {
        var roots = new ContentRoots(m_Root, m_Root);
        var writer = new ContentBundleWriter();
        writer.Add("Assets/AssetBundles/BundleAssets/Sounds/a.ogg", ContentAssetKind.Sound, new byte[] { 1 });
        writer.WriteTo(Path.Combine(m_Root, "sounds"));
        // Three bytes are too few for even the header. TryOpenBundle turns that error into null,
        // so a caller sees a damaged bundle the same way as a missing one.
        File.WriteAllBytes(Path.Combine(m_Root, "broken"), new byte[] { 1, 2, 3 });

        Assert.NotNull(roots.TryOpenBundle("sounds", isLocal: true));
        Assert.Null(roots.TryOpenBundle("broken", isLocal: true));
        Assert.Null(roots.TryOpenBundle("absent", isLocal: true));
    }
}
