/*
 * Builds the repository's content twice, once in this process and once through ContentBuilder.dll
 * on the command line, and checks what the two runs wrote. The fixture's constructor does the
 * building and fills the First, Second and Remote folders. The tests share that one fixture, so
 * they read the same folders and the same in-memory BuildResult instead of building again. Bundles
 * are opened by name from First and compared with the source text files, the version list and the
 * asset paths the engine asks for.
 */
using System.Security.Cryptography;
using Data;
using Engine.Content.Bundles;
using Engine.Content.Images;
using Engine.Content.Models;
using ContentBuilder.Procedural;
using TestSupport;

namespace ContentBuilder.Tests;

/// <summary>Builds the shipped content once into two folders and checks what the game will read.</summary>
public sealed class ShippedContentFixture : IDisposable
{
    public ShippedContentFixture()
    {
        // The other folders lie under this one, so deleting it in Dispose removes both builds and
        // the server copy.
        Root = Directory.CreateTempSubdirectory("built").FullName;
        First = Path.Combine(Root, "first");
        Second = Path.Combine(Root, "second");
        Remote = Path.Combine(Root, "remote");
        Build = new ContentPipeline().Build(Repository.Content);
        // With a failed build there is nothing to write or compare. ExitCode then stays 0 and
        // ErrorOutput empty, which looks like success, so the test class has to check
        // Build.Succeeded before ExitCode.
        if (!Build.Succeeded) return;
        OutputWriter.WriteBuiltIn(Build, First);
        // The second build runs in its own process, as the build step does, so nothing cached in this one is shared.
        var builder = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "ContentBuilder.dll"), "--content", Repository.Content, "--out", Second, "--remote", Remote, "--app-version", "1.2.0", "--download", "sounds,models" },
            RedirectStandardError = true,
        })!;
        // The error stream is drained before the wait. A child that fills the pipe while nobody
        // reads it would block and never exit.
        ErrorOutput = builder.StandardError.ReadToEnd();
        if (!builder.WaitForExit(120_000)) builder.Kill();
        // Process.ExitCode throws while the process is still running, and Kill does not wait for
        // the end. The -1 stands in for that case and fails the exit code check of the tests.
        ExitCode = builder.HasExited ? builder.ExitCode : -1;
    }

    public int ExitCode { get; }
    public string ErrorOutput { get; } = "";

    public string Root { get; }
    public string First { get; }
    public string Second { get; }
    public string Remote { get; }
    public BuildResult Build { get; }

    /// <summary>
    /// xUnit calls this after the last test of the class. The flag true deletes the folders with
    /// their files.
    /// </summary>
    public void Dispose() => Directory.Delete(Root, true);
}

/// <summary>
/// xUnit makes a new instance of this class for each test but passes the same fixture to each, so
/// the slow builds run once.
/// </summary>
public class BuildOutputTests : IClassFixture<ShippedContentFixture>
{
    private readonly ShippedContentFixture m_Built;

    public BuildOutputTests(ShippedContentFixture built)
    {
        m_Built = built;
        // These checks run before each test, so a broken build fails them all with the lint report
        // or the builder's error text, not with a missing file later on.
        Assert.True(built.Build.Succeeded, built.Build.Report.ToString());
        Assert.True(built.ExitCode == 0, built.ErrorOutput);
    }

    /// <summary>
    /// Bundle files carry no extension, so the bundle name is also the file name. Only the
    /// in-process build in First is read here.
    /// </summary>
    private ContentBundle Open(string bundle) => ContentBundle.Open(Path.Combine(m_Built.First, bundle));

    /// <summary>
    /// The second build also received the remote and download options, so equal bytes show that
    /// these leave the built-in copy unchanged as well.
    /// </summary>
    [Fact]
    public void Two_builds_are_byte_identical()
    {
        // Directory.GetFiles promises no order, so both lists are sorted by ordinal before they
        // are compared. Comparing names first shows a missing or extra file by name.
        var names = Directory.GetFiles(m_Built.First).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(names, Directory.GetFiles(m_Built.Second).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var name in names)
            Assert.True(File.ReadAllBytes(Path.Combine(m_Built.First, name!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(m_Built.Second, name!))), name);
    }

    [Fact]
    public void The_version_list_describes_every_bundle_file_by_hash_and_length()
    {
        var info = AssetBundleBuildInfo.Parse(File.ReadAllText(Path.Combine(m_Built.First, AssetBundleBuildInfo.FileName)));
        // The order counts here as well as the names. A new bundle has to be added to this list
        // and to the one in the library test below. The manifest is a bundle file too, but it is
        // not among the records.
        Assert.Equal(new[] { "datatables", "level", "levelconfig", "localization", "models", "pics", "res", "sounds", "templates" }, info.Records.Select(r => r.AssetBundleName));
        foreach (var r in info.Records)
        {
            var bytes = File.ReadAllBytes(Path.Combine(m_Built.First, r.AssetBundleName));
            // MD5 gives 16 bytes, hence 32 hexadecimal digits. They must be lower case, because
            // the hash is compared as text and is also part of the server file names.
            Assert.Matches("^[0-9a-f]{32}$", r.Hash);
            Assert.Equal(Convert.ToHexString(MD5.HashData(bytes)).ToLowerInvariant(), r.Hash);
            Assert.Equal(bytes.LongLength, r.FileLength);
            Assert.Equal(AssetBundleBuildType.Local, r.type);
        }
        var setting = AssetBundleManagerSetting.Parse(File.ReadAllText(Path.Combine(m_Built.First, AssetBundleManagerSetting.ResourceName + ".json")));
        // The empty extension agrees with the bare file names used above, and the third value
        // names the bundle that is opened next.
        Assert.Equal(("", "", "manifest"), (setting.LoadBundlePath, setting.GetBundleExtension(), setting.ManifestBundleName));
        // The manifest is itself stored as a text asset inside a bundle. Its names must match the
        // version list in content and order.
        var manifest = BundleManifest.Parse(Open(setting.ManifestBundleName).LoadAsset(BundleManifest.AssetName)!.Text);
        Assert.Equal(info.Records.Select(r => r.AssetBundleName), manifest.BundleNames);
    }

    [Fact]
    public void The_server_copy_marks_the_chosen_bundles_for_download_under_their_hashed_names()
    {
        // The builder puts the server copy in a folder named after the app version it was given.
        var dir = Path.Combine(m_Built.Remote, "1.2.0");
        var info = AssetBundleBuildInfo.Parse(File.ReadAllText(Path.Combine(dir, AssetBundleBuildInfo.FileName)));
        var builtIn = AssetBundleBuildInfo.Parse(File.ReadAllText(Path.Combine(m_Built.First, AssetBundleBuildInfo.FileName)));
        // The server list comes from the second process and the built-in list from this one, so
        // the hashes must agree across both runs.
        Assert.Equal(builtIn.Records.Select(r => r.Hash), info.Records.Select(r => r.Hash));
        // The command line names sounds before models, yet the records keep the order of the list,
        // so models comes first.
        Assert.Equal(new[] { "models", "sounds" }, info.Records.Where(r => r.type != AssetBundleBuildType.Local).Select(r => r.AssetBundleName));
        var files = Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        // Only the downloadable bundles are copied, each named by bundle, underscore and hash, as
        // in models_ followed by 32 digits. With the version list itself that makes exactly three
        // files.
        var expected = info.Records.Where(r => r.type != AssetBundleBuildType.Local).Select(r => r.AssetBundleName + "_" + r.Hash).Append(AssetBundleBuildInfo.FileName).Order(StringComparer.Ordinal);
        Assert.Equal(expected, files);
    }

    [Fact]
    public void Every_compiled_table_reads_back_to_the_rows_of_its_text_form()
    {
        var registry = DataRowRegistry.CreateDefault();
        var bundle = Open("datatables");
        // Each text file under tables, in whichever group folder, must give one compiled table. A
        // file that was skipped would show up as a lower count.
        Assert.Equal(Directory.GetFiles(Path.Combine(Repository.Content, "tables"), "*.txt", SearchOption.AllDirectories).Length, m_Built.Build.Tables.Count);
        foreach (var table in m_Built.Build.Tables)
        {
            var asset = bundle.LoadAsset($"Assets/AssetBundles/BundleAssets/DataTables/Bytes/Group{table.Group}/{table.Table}.bytes");
            Assert.NotNull(asset);
            // The reader calls the factory for row objects, and the registry picks the row class
            // by table name. This is why the loop needs no generic type for each table.
            var read = DataTableFile.ReadBinary(asset!.Bytes, () => registry.CreateRow(table.Table)!);
            // Rows are compared by column values. This first check shows that the binary form
            // loses nothing of the rows held in memory; the one after the text is read again shows
            // that they match the source file.
            Assert.Equal(table.Rows.Select(r => r.Row.GetColumnValues()), read.Select(r => r.GetColumnValues()));
            var fromText = DataTableFile.ReadText(File.ReadAllText(Path.Combine(Repository.Content, table.SourceFile)), () => registry.CreateRow(table.Table)!);
            Assert.Equal(fromText.Select(r => r.GetColumnValues()), read.Select(r => r.GetColumnValues()));
        }
    }

    /// <summary>
    /// Reads a table of group 0 into typed rows. A missing table makes LoadAsset return null, and
    /// the test then fails on reading Bytes.
    /// </summary>
    private List<T> Rows<T>(string table) where T : DataRowBase, new() =>
        DataTableFile.ReadBinary(Open("datatables").LoadAsset($"Assets/AssetBundles/BundleAssets/DataTables/Bytes/Group0/{table}.bytes")!.Bytes, () => new T());

    [Fact]
    public void The_first_tables_hold_a_playable_game()
    {
        var holes = Rows<DRHole>("Hole");
        Assert.Equal(Enumerable.Range(1, 10), holes.Select(h => h.Id));
        // Zipping the list with itself moved on by one pairs each hole with the next, nine pairs
        // for ten holes. Both scales must grow at each step, while speed may stay the same.
        Assert.All(holes.Zip(holes.Skip(1)), p => Assert.True(p.Second.Scale > p.First.Scale && p.Second.CameraScale > p.First.CameraScale && p.Second.Speed >= p.First.Speed));

        var products = Rows<DRProduct>("Product");
        Assert.True(products.Count >= 60);
        Assert.True(products.Select(p => p.Color).Distinct().Count() >= 6 && products.Select(p => p.Group).Distinct().Count() >= 6);
        // The tallest product must be more than five times as high as the lowest one.
        Assert.True(products.Max(p => p.SizeVector.Y) / products.Min(p => p.SizeVector.Y) > 5, "products come in several sizes");

        var entities = Rows<DREntity>("Entity").ToDictionary(e => e.Id);
        foreach (var id in new[] { 1, 2, 4, 101, 102, 103, 104, 201 }) Assert.True(entities.ContainsKey(id), $"entity {id}");
        // A product's entity id is its own id plus 1000, so product 1 is entity 1001 with the
        // asset name Product_1. A product without an entity throws in the dictionary lookup and
        // fails the test.
        Assert.All(products, p => Assert.Equal("Product_" + p.Id, entities[1000 + p.Id].AssetName));
        Assert.Equal(new[] { "Bomb", "Coin", "Duck", "Lightning", "Sandglass" }, entities.Values.Where(e => e.EntityGroup == "SpecialProduct").Select(e => e.AssetName).Order(StringComparer.Ordinal));

        var sounds = Rows<DRSound>("Sound");
        // The range covers ids 10001 to 10035 with no gap, in file order.
        Assert.Equal(Enumerable.Range(10001, 35), sounds.Select(s => s.Id));
        var groups = Rows<DRSoundGroup>("SoundGroup").ToDictionary(g => g.Id);
        Assert.All(sounds.Where(s => s.Name.StartsWith("BGM", StringComparison.Ordinal)), s => Assert.Equal("Music", groups[s.SoundGroupId].Name));
        var loops = Rows<DRSoundPlayParam>("SoundPlayParam").ToDictionary(p => p.Id);
        // The comparison works both ways: a sound whose name starts with BGM must loop, and any
        // other sound must not.
        Assert.All(sounds, s => Assert.Equal(s.Name.StartsWith("BGM", StringComparison.Ordinal), loops[s.SoundPlayParamId].Loop));

        // The ids have gaps, so code that walks the tools cannot count from 1 upwards.
        Assert.Equal(new[] { 1, 2, 3, 4, 10, 11, 12, 14 }, Rows<DRTool>("Tool").Select(t => t.Id));
    }

    [Fact]
    public void Ground_models_cover_every_tile_shape_rag_and_water_the_level_files_name()
    {
        var models = Open("models");
        // The numbers are not continuous. With 13 tile shapes, one water model and nine rag
        // pieces, each terrain needs 23 models, 69 for the three.
        int[] tileTypes = { 0, 1, 2, 3, 4, 6, 7, 8, 9, 11, 13, 17, 19 };
        foreach (var terrain in new[] { 1, 2, 3 })
        {
            foreach (var t in tileTypes) Assert.True(models.Contains($"Assets/AssetBundles/BundleAssets/Models/Ground/T_{terrain}_{t}.model"), $"T_{terrain}_{t}");
            Assert.True(models.Contains($"Assets/AssetBundles/BundleAssets/Models/Ground/Water_{terrain}.model"));
            // Rag pieces are named rag id first, rag type second.
            foreach (var rag in new[] { 0, 1, 2, 3, 4, 6, 7, 8, 9 }) Assert.True(models.Contains($"Assets/AssetBundles/BundleAssets/Models/Ground/R_{rag}_{terrain}.model"), $"R_{rag}_{terrain}");
        }
        var tile = ModelDescription.Parse(models.LoadAsset("Assets/AssetBundles/BundleAssets/Models/Ground/T_1_0.model")!.Text);
        var (min, max) = tile.Bounds();
        // The last argument is the number of decimal places compared, so small float errors in the
        // bounds do not fail the test.
        Assert.Equal(2f, max.X - min.X, 3);
        Assert.Equal(0f, max.Y, 3);   // the open ground is flush with y = 0
    }

    [Fact]
    public void The_atlases_hold_every_icon_the_screens_ask_for()
    {
        var res = Open("res");
        var common = SpriteAtlasDescription.Parse(res.LoadAsset("Assets/AssetBundles/BundleAssets/Res/Atlas/Common.spriteatlas")!.Text);
        var names = common.Sprites.Select(s => s.Name).ToHashSet();
        foreach (var reward in new[] { "Coin", "Star", "Life", "Duck", "TimeLife", "TimeDoubleToken" }) Assert.Contains("Reward_Icon_" + reward, names);
        foreach (var tool in new[] { "Scope", "Magnet", "Compass", "Frozen", "Life", "Lightning", "SandGlass", "DoubleToken" }) Assert.Contains("Tool_Icon_" + tool, names);
        // The atlas description names its texture by a path that the same bundle can load.
        var texture = res.LoadAsset(common.Texture)!;
        Assert.Equal(ContentAssetKind.Texture, texture.Kind);
        // These are the first four bytes of the PNG signature, so the texture is stored as an
        // encoded file and not as raw pixels.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, texture.Bytes[..4]);
    }

    [Fact]
    public void The_game_loads_any_shipped_asset_by_its_full_path()
    {
        var library = new ContentLibrary(new ContentRoots(m_Built.First, Path.Combine(m_Built.Root, "data")));
        Assert.Equal(new[] { "datatables", "level", "levelconfig", "localization", "models", "pics", "res", "sounds", "templates" }, library.Manifest.BundleNames);
        var click = library.LoadAsset("Assets/AssetBundles/BundleAssets/Sounds/ButtonClick.ogg")!;
        Assert.Equal(ContentAssetKind.Sound, click.Kind);
        // The path ends in .ogg, but the data starts with RIFF, the header of a WAV file. A loader
        // therefore cannot go by the extension.
        Assert.Equal("RIFF"u8.ToArray(), click.Bytes[..4]);
        Assert.Equal(ContentAssetKind.Template, library.LoadAsset("Assets/AssetBundles/BundleAssets/Templates/Animation/TipAnimation.template")!.Kind);
        Assert.True(library.HasAsset("Assets/AssetBundles/BundleAssets/Models/Product/Product_1.model"));
        Assert.False(library.HasAsset("Assets/AssetBundles/BundleAssets/Models/Product/Product_0.model"));
        Assert.Equal(ContentAssetKind.Texture, library.LoadAsset("Assets/AssetBundles/BundleAssets/Pics/Product/Product_1.png")!.Kind);
        // The bundle name is the folder after BundleAssets in lower case, so Pics becomes pics.
        Assert.Equal("pics", ContentLibrary.BundleNameOf("Assets/AssetBundles/BundleAssets/Pics/Product/Product_1.png"));
        // An asset in a folder without a bundle, and a path with no folder at all, give null and
        // no exception.
        Assert.Null(library.LoadAsset("Assets/AssetBundles/BundleAssets/UI/Nothing.template"));
        Assert.Null(library.LoadAsset("NoFolder.txt"));
        // Tile shapes are asked for as entity templates of the ground folder; the shipped model serves.
        var tile = ContentLibrary.EntityModelPath("Assets/AssetBundles/BundleAssets/Templates/Entity/Ground/T_1_17.template");
        Assert.Equal("Assets/AssetBundles/BundleAssets/Models/Ground/T_1_17.model", tile);
        Assert.True(library.HasAsset(tile!));
        // Null tells the caller that the template has no model to take its place, as with this
        // screen template.
        Assert.Null(ContentLibrary.EntityModelPath("Assets/AssetBundles/BundleAssets/Templates/UI/Main/MainView.template"));
    }
}
