/*
 * Drives ResourceManager through whole update runs and checks the reported steps, the requests the
 * server saw, the files left behind and the text that loads afterwards. A test usually publishes a
 * bundle, starts a server on the served folder, builds a ResourceRig, and calls Init and then
 * FetchRemoteVersionInfo. RunUntil advances the rig until a condition holds and returns whether it
 * did, while rig.Log keeps the reported steps in order. Tests of several starts share one settings
 * object and one ContentSite between rigs, and these carry the state from one start to the next.
 */
using Engine.Content.Bundles;
using Framework.Resource;
using Services.Local.Content;
using TestSupport;

namespace Framework.Tests.Resource;

/// <summary>Content updates against the loopback content server.</summary>
public sealed class ResourceUpdateTests : IDisposable
{
    private readonly ContentSite m_Site = new();

    public void Dispose() => m_Site.Dispose();

    /// <summary>
    /// A missing asset becomes "&lt;null&gt;", so a failed comparison shows plainly that nothing
    /// was loaded.
    /// </summary>
    private static string Text(ResourceManager manager, string asset) => manager.LoadAssetSync<ContentAsset>(asset)?.Text ?? "<null>";

    /// <summary>
    /// On a forced first start the order is verify, start, changed, success, complete, and the new
    /// records are in force by the time "complete" is reported.
    /// </summary>
    [Fact]
    public async Task Fresh_install_downloads_its_launch_bundles_with_progress_and_starts_on_them()
    {
        var level = m_Site.Publish("level", ContentSite.LevelAsset, "level from the server");
        await using var server = await LocalContentServer.Start(m_Site.Served);
        using var rig = new ResourceRig(m_Site);

        rig.Manager.Init(isForceCheck: true);
        // The built-in records work right after Init, before any fetch. This also loads the old
        // bundle, so the later load shows that an update replaces a bundle already in memory.
        Assert.Equal("built-in level", Text(rig.Manager, ContentSite.LevelAsset));
        rig.Manager.FetchRemoteVersionInfo(server.RemoteBundlePath);
        Assert.True(await rig.RunUntil(() => rig.Completed), string.Join("\n", rig.Log));

        Assert.Equal(["verify start", "verify success", $"start level {level.FileLength}"], rig.Log.Take(3));
        Assert.Contains($"changed level {level.FileLength}", rig.Log);
        Assert.Equal(["success level", "complete"], rig.Log.TakeLast(2));
        Assert.Equal(level.Hash, rig.Manager.CurrentRecords["level"].Hash);
        // The level bundle's dependency still comes from the built-in folder.
        Assert.Equal("level from the server", Text(rig.Manager, ContentSite.LevelAsset));
        Assert.True(rig.Manager.BundleManager.IsLoaded("common"));
        // The list and the finished bundle are all that remains; a leftover "_temp" file would
        // fail this comparison.
        Assert.Equal([AssetBundleBuildInfo.FileName, "level_" + level.Hash], m_Site.PersistentFiles());
        Assert.Empty(m_Site.FilesOutsideKnownFolders());
        Assert.Contains(server.Requests, r => r.Target.EndsWith("/" + ContentSite.AppVersion + "/level_" + level.Hash, StringComparison.Ordinal) && r.Status == 200);
    }

    /// <summary>
    /// Three starts over the same settings and folders: the first downloads "first", the second
    /// starts on it and fetches "second" because the hash changed, and the third finds nothing to
    /// do. Each rig is disposed before the next is built, so what survives comes from the settings
    /// and the disk.
    /// </summary>
    [Fact]
    public async Task A_changed_hash_downloads_again_and_an_unchanged_list_completes_at_once()
    {
        var settings = new MemoryResourceSettings();
        m_Site.Publish("level", ContentSite.LevelAsset, "first");
        await using var server = await LocalContentServer.Start(m_Site.Served);
        using (var first = new ResourceRig(m_Site, settings))
        {
            first.Manager.Init(true);
            first.Manager.FetchRemoteVersionInfo(server.RemoteBundlePath);
            Assert.True(await first.RunUntil(() => first.Completed));
        }

        var second = m_Site.Publish("level", ContentSite.LevelAsset, "second");
        using (var rig = new ResourceRig(m_Site, settings))
        {
            rig.Manager.Init(false);
            Assert.Equal("first", Text(rig.Manager, ContentSite.LevelAsset));
            rig.Manager.FetchRemoteVersionInfo(server.RemoteBundlePath);
            Assert.True(await rig.RunUntil(() => rig.Completed));
            Assert.Contains("success level", rig.Log);
            Assert.Equal(second.Hash, rig.Manager.CurrentRecords["level"].Hash);
        }

        // Counted after the second start. The third may add one request, for the list itself, and
        // must not save the settings again.
        var saves = settings.SaveCount;
        var requests = server.Requests.Count;
        using (var rig = new ResourceRig(m_Site, settings))
        {
            rig.Manager.Init(false);
            Assert.Equal("second", Text(rig.Manager, ContentSite.LevelAsset));
            rig.Manager.FetchRemoteVersionInfo(server.RemoteBundlePath);
            Assert.True(await rig.RunUntil(() => rig.Completed));
            Assert.Equal(["verify start", "verify success", "complete"], rig.Log);
            Assert.Equal(saves, settings.SaveCount);
            Assert.Equal(requests + 1, server.Requests.Count);
        }
    }

    [Fact]
    public async Task Comparing_again_while_transfers_run_drops_the_earlier_ones()
    {
        m_Site.Publish("level", ContentSite.LevelAsset, new string('z', 50_000));
        await using var server = await LocalContentServer.Start(m_Site.Served);
        using var rig = new ResourceRig(m_Site);
        rig.Manager.Init(true);
        rig.Manager.FetchRemoteVersionInfo(server.RemoteBundlePath);
        // Waits until the bundle transfer has been announced, so that the second fetch arrives
        // while the first one's work is still under way.
        Assert.True(await rig.RunUntil(() => rig.Log.Any(l => l.StartsWith("start level", StringComparison.Ordinal))));
        rig.Manager.FetchRemoteVersionInfo(server.RemoteBundlePath);
        Assert.True(await rig.RunUntil(() => rig.Completed));
        // Running on until idle gives a dropped transfer the chance to report late. Without it,
        // the counts of one below could pass too early.
        Assert.True(await rig.RunUntilIdle());

        Assert.Equal(1, rig.Count("complete"));
        Assert.Equal(1, rig.Count("success level"));
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("failure", StringComparison.Ordinal));
        Assert.Equal(new string('z', 50_000), Text(rig.Manager, ContentSite.LevelAsset));
    }

    public static TheoryData<string> BrokenTransfers => new() { "truncated", "longer", "hash mismatch" };

    [Theory]
    [MemberData(nameof(BrokenTransfers))]
    public async Task A_broken_launch_bundle_is_a_reported_failure_that_is_retried_leaves_no_file_and_completes_when_the_caller_retries(string fault)
    {
        // The truncated case serves half of the bytes and the longer one adds 100. The last arm
        // handles "hash mismatch": it keeps the length and inverts the last byte, which leaves the
        // hash as the one thing that differs.
        Func<byte[], byte[]> served = fault switch
        {
            "truncated" => b => b[..(b.Length / 2)],
            "longer" => b => [.. b, .. new byte[100]],
            _ => b => { var c = (byte[])b.Clone(); c[^1] ^= 0xFF; return c; },
        };
        var level = m_Site.Publish("level", ContentSite.LevelAsset, "server", served: served);
        await using var server = await LocalContentServer.Start(m_Site.Served);
        using var rig = new ResourceRig(m_Site);
        rig.Manager.Init(true);
        rig.Manager.FetchRemoteVersionInfo(server.RemoteBundlePath);

        // One first attempt plus DefaultBundleRetryCount retries, each reporting its own failure.
        Assert.True(await rig.RunUntil(() => rig.Count("failure level") == 1 + ResourceManager.DefaultBundleRetryCount));
        Assert.True(await rig.RunUntilIdle());
        Assert.False(rig.Completed);
        // The last failure line carries the retry number and the limit, which are equal once the
        // retries are used up.
        Assert.Contains($"failure level {ResourceManager.DefaultBundleRetryCount}/{ResourceManager.DefaultBundleRetryCount}", rig.Log.Last());
        // Matches the failures one to one, so after the last retry no further request goes out
        // until the caller asks.
        Assert.Equal(1 + ResourceManager.DefaultBundleRetryCount, server.Requests.Count(r => r.Target.Contains("level_", StringComparison.Ordinal)));
        Assert.Equal([AssetBundleBuildInfo.FileName], m_Site.PersistentFiles());
        Assert.Empty(m_Site.FilesOutsideKnownFolders());
        // The game keeps running on the records it had.
        Assert.Equal("built-in level", Text(rig.Manager, ContentSite.LevelAsset));
        Assert.NotEqual(level.Hash, rig.Manager.CurrentRecords["level"].Hash);

        // Once the server is mended, the caller's retry completes the launch.
        File.WriteAllBytes(Path.Combine(m_Site.VersionFolder, "level_" + level.Hash), ContentSite.BundleBytes(ContentSite.LevelAsset, "server"));
        // Takes up the failed launch bundles again without a new call to FetchRemoteVersionInfo.
        rig.Manager.RetryLaunchDownloads();
        Assert.True(await rig.RunUntil(() => rig.Completed), string.Join("\n", rig.Log));
        Assert.Equal("server", Text(rig.Manager, ContentSite.LevelAsset));
    }

    [Fact]
    public async Task A_dropped_connection_is_a_failure_and_the_next_attempt_resumes_the_partial_file()
    {
        // The marker stands at the very end of a long text, so it is present only if the part sent
        // after the cut was joined on correctly.
        var text = new string('x', 40_000) + "resumed";
        var level = m_Site.Publish("level", ContentSite.LevelAsset, text);
        // The list of an earlier run: the dropping server cuts the list too, so this one is compared instead.
        File.Copy(Path.Combine(m_Site.VersionFolder, AssetBundleBuildInfo.FileName), Path.Combine(m_Site.Persistent, AssetBundleBuildInfo.FileName));
        using var rig = new ResourceRig(m_Site);
        rig.Manager.Init(false);
        await using (var dropping = await LocalContentServer.Start(m_Site.Served, new ContentServerOptions { Fault = ContentServerFault.DropHalfway, DropDelay = TimeSpan.FromMilliseconds(20) }))
        {
            rig.Manager.FetchRemoteVersionInfo(dropping.RemoteBundlePath);
            Assert.True(await rig.RunUntil(() => rig.Count("failure level") == 1 + ResourceManager.DefaultBundleRetryCount), string.Join("\n", rig.Log));
            Assert.True(await rig.RunUntilIdle());
            Assert.Contains("verify failure", rig.Log);
            Assert.False(rig.Completed);
            // The first attempt has nothing on disk and sends no Range header. Each later one asks
            // for the rest of the partial file, so resuming already happens within the automatic
            // retries.
            var attempts = dropping.Requests.Where(r => r.Target.Contains("level_", StringComparison.Ordinal)).ToList();
            Assert.Null(attempts[0].Range);
            Assert.All(attempts.Skip(1), r => Assert.StartsWith("bytes=", r.Range));
        }
        Assert.DoesNotContain("level_" + level.Hash, m_Site.PersistentFiles());

        // The partial file lies in the persistent folder under the bundle's name and hash, so a
        // different server can finish it.
        await using var server = await LocalContentServer.Start(m_Site.Served);
        rig.Log.Clear();
        rig.Manager.FetchRemoteVersionInfo(server.RemoteBundlePath);
        Assert.True(await rig.RunUntil(() => rig.Completed), string.Join("\n", rig.Log));
        var resumed = Assert.Single(server.Requests, r => r.Target.Contains("level_", StringComparison.Ordinal));
        // Status 206 is Partial Content: the server sent a range and not the whole file.
        Assert.Equal(206, resumed.Status);
        Assert.Equal(text, Text(rig.Manager, ContentSite.LevelAsset));
        Assert.Empty(m_Site.FilesOutsideKnownFolders());
    }

    [Fact]
    public async Task A_server_that_ignores_range_restarts_the_file_instead_of_appending()
    {
        var level = m_Site.Publish("level", ContentSite.LevelAsset, "whole file");
        // The name must match the one the manager gives its own unfinished transfer. Otherwise the
        // bundle request would carry no Range header and the test would not reach the case it is
        // about.
        var partial = Path.Combine(m_Site.Persistent, "level_" + level.Hash + "_temp" + Framework.Download.DownloadFiles.DownloadingExtension);
        // If the full reply were appended to these 100 zero bytes, length and hash would both be
        // wrong and a failure would be logged.
        File.WriteAllBytes(partial, new byte[100]);
        // A leftover list transfer is never resumed either.
        File.WriteAllText(Path.Combine(m_Site.Persistent, ResourceManager.TempRemoteVersionListFileName + Framework.Download.DownloadFiles.DownloadingExtension), "{\"Records\":[{\"Ass");
        await using var server = await LocalContentServer.Start(m_Site.Served, new ContentServerOptions { Fault = ContentServerFault.IgnoreRange });
        using var rig = new ResourceRig(m_Site);
        rig.Manager.Init(true);
        rig.Manager.FetchRemoteVersionInfo(server.RemoteBundlePath);

        Assert.True(await rig.RunUntil(() => rig.Completed), string.Join("\n", rig.Log));
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("failure", StringComparison.Ordinal));
        // The list request carries no Range although a partial list lies on disk, while the bundle
        // request below does carry one.
        Assert.Null(Assert.Single(server.Requests, r => r.Target.EndsWith(AssetBundleBuildInfo.FileName, StringComparison.Ordinal)).Range);
        Assert.NotNull(Assert.Single(server.Requests, r => r.Target.Contains("level_", StringComparison.Ordinal)).Range);
        Assert.Equal("whole file", Text(rig.Manager, ContentSite.LevelAsset));
    }

    /// <summary>
    /// The rows cover parent folders with either slash, an absolute path, a hash with a path in it,
    /// a hash in upper case and a second "shop" record. The path hash is 32 characters long like a
    /// real one, so a length check alone would let it through. The four backslashes become two in
    /// the string and one after JSON parsing.
    /// </summary>
    public static TheoryData<string, string> CraftedRecords => new()
    {
        { "../x", "0123456789abcdef0123456789abcdef" },
        { "/tmp/resource-escape", "0123456789abcdef0123456789abcdef" },
        { "..\\\\x", "0123456789abcdef0123456789abcdef" },
        { "level", "../../x0123456789abcdef012345678" },
        { "level", "0123456789ABCDEF0123456789ABCDEF" },
        { "shop", "0123456789abcdef0123456789abcdef" },
    };

    [Theory]
    [MemberData(nameof(CraftedRecords))]
    public async Task A_list_with_a_crafted_name_or_hash_or_a_second_record_of_one_name_is_rejected_whole(string name, string hash)
    {
        // This record is well formed and its bundle is really served. That it is not downloaded
        // shows that one bad record discards the whole list.
        var good = m_Site.Publish("shop", ContentSite.ShopAsset, "sound record beside the crafted one");
        m_Site.ServeRawList("{\"Version\":3,\"Records\":[" +
            $"{{\"AssetBundleName\":\"shop\",\"Hash\":\"{good.Hash}\",\"FileLength\":{good.FileLength},\"downloadTiming\":0,\"type\":2}}," +
            $"{{\"AssetBundleName\":\"{name}\",\"Hash\":\"{hash}\",\"FileLength\":10,\"downloadTiming\":0,\"type\":2}}]}}");
        await using var server = await LocalContentServer.Start(m_Site.Served);
        using var rig = new ResourceRig(m_Site);
        rig.Manager.Init(false);
        rig.Manager.FetchRemoteVersionInfo(server.RemoteBundlePath);

        // With Init(false) a rejected list does not block the start: it completes on the built-in
        // records.
        Assert.True(await rig.RunUntil(() => rig.Completed));
        Assert.Equal(["verify start", "verify failure", "complete"], rig.Log);
        // The one request is for the list, so no bundle was asked for.
        Assert.Single(server.Requests);
        Assert.Empty(m_Site.PersistentFiles());
        Assert.Empty(m_Site.FilesOutsideKnownFolders());
        // Path.Combine drops the folder when the second part is an absolute path, so the temporary
        // file of such a record could land here, outside the site's folders.
        Assert.False(File.Exists("/tmp/resource-escape_" + hash + "_temp"));
        Assert.Equal("built-in offers", Text(rig.Manager, ContentSite.ShopAsset));
    }

    /// <summary>
    /// An in-game bundle goes through three separate steps: the launch completes without it,
    /// DownloadInGameBundles fetches it, and CheckInGameDownloadAllComplete puts it into use.
    /// </summary>
    [Fact]
    public async Task In_game_bundles_download_in_the_background_and_switch_at_a_level_start()
    {
        var shop = m_Site.Publish("shop", ContentSite.ShopAsset, "new offers", AssetBundleDownloadTiming.InGame);
        await using var server = await LocalContentServer.Start(m_Site.Served);
        using var rig = new ResourceRig(m_Site);
        rig.Manager.Init(true);
        rig.Manager.FetchRemoteVersionInfo(server.RemoteBundlePath);
        Assert.True(await rig.RunUntil(() => rig.Completed));
        Assert.DoesNotContain(server.Requests, r => r.Target.Contains("shop_", StringComparison.Ordinal));

        // Loads the old bundle first, so that the switch has something in memory to replace.
        Assert.Equal("built-in offers", Text(rig.Manager, ContentSite.ShopAsset));
        Assert.False(rig.Manager.CheckInGameDownloadAllComplete());
        rig.Manager.DownloadInGameBundles();
        Assert.True(await rig.RunUntil(() => rig.Log.Contains("success shop")));
        // An in-game transfer reports its success but no start line, unlike a launch bundle.
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("start shop", StringComparison.Ordinal));

        // This call does the switch as well as answering: it unloads the old bundle and makes the
        // new record current, so the next load reads the new file. The second call below returns
        // false because nothing is left to switch.
        Assert.True(rig.Manager.CheckInGameDownloadAllComplete());
        Assert.False(rig.Manager.BundleManager.IsLoaded("shop"));
        Assert.Equal("new offers", Text(rig.Manager, ContentSite.ShopAsset));
        Assert.Equal(shop.Hash, rig.Manager.CurrentRecords["shop"].Hash);
        Assert.False(rig.Manager.CheckInGameDownloadAllComplete());
    }

    [Fact]
    public async Task A_forced_start_without_network_retries_the_list_with_growing_waits_then_reports_it_and_fetches_again_when_asked()
    {
        m_Site.Publish("level", ContentSite.LevelAsset, "server");
        await using var server = await LocalContentServer.Start(m_Site.Served);
        using var rig = new ResourceRig(m_Site);
        var reachable = false;
        var attempts = new List<int>();
        var frame = 0;
        // Doubles as a probe: the manager asks for reachability once per attempt, so the recorded
        // frame numbers are the times of the attempts.
        rig.Manager.SetNetworkReachability(() =>
        {
            attempts.Add(frame);
            return reachable;
        });
        rig.Manager.Init(true);
        rig.Manager.FetchRemoteVersionInfo(server.RemoteBundlePath);
        // The condition also counts frames, which works as long as RunUntil evaluates it once per
        // frame.
        Assert.True(await rig.RunUntil(() => { frame++; return rig.Log.Contains("verify failure"); }));

        // 0.5 s, then 1 s, then 2 s between the attempts (frames of 0.1 s).
        Assert.Equal(1 + ResourceManager.DefaultVersionListRetryCount, attempts.Count);
        // Pairs each attempt with the next one: attempts at frames 0, 5, 15 and 35 would give gaps
        // of 5, 10 and 20. The ranges below allow one frame either way.
        var gaps = attempts.Zip(attempts.Skip(1), (x, y) => y - x).ToArray();
        Assert.InRange(gaps[0], 4, 6);
        Assert.InRange(gaps[1], 9, 11);
        Assert.InRange(gaps[2], 19, 21);
        Assert.Equal(["verify start", "verify failure"], rig.Log);
        // After a forced start the failed list is not followed by "complete", however long the rig
        // runs; the launch waits for the caller.
        Assert.True(await rig.RunUntilIdle());
        Assert.False(rig.Completed);

        // The caller's retry: the same call again, with the address it gave before.
        reachable = true;
        rig.Manager.FetchRemoteVersionInfo("");
        Assert.True(await rig.RunUntil(() => rig.Completed), string.Join("\n", rig.Log));
        Assert.Equal("server", Text(rig.Manager, ContentSite.LevelAsset));
    }

    [Fact]
    public void A_forced_start_whose_list_can_not_be_had_says_why()
    {
        using var rig = new ResourceRig(m_Site);
        using var log = new LogCapture();
        // With no retries the first refusal is final, so both log lines are there when
        // FetchRemoteVersionInfo returns and no frame has to run.
        rig.Manager.VersionListRetryCount = 0;
        rig.Manager.SetNetworkReachability(() => false);
        rig.Manager.Init(true);
        rig.Manager.FetchRemoteVersionInfo("http://127.0.0.1:1/bundles");

        Assert.Equal(["verify start", "verify failure"], rig.Log);
        Assert.True(log.Has(Engine.Diagnostics.LogLevel.Warning, "远程资源版本文件下载失败"));
    }

    [Fact]
    public async Task A_list_that_fails_now_and_then_arrives_on_a_retry_without_a_reported_failure()
    {
        m_Site.Publish("level", ContentSite.LevelAsset, "server");
        await using var server = await LocalContentServer.Start(m_Site.Served);
        using var rig = new ResourceRig(m_Site);
        var calls = 0;
        // Refuses the first two attempts and allows the third, which is within the default number
        // of retries. The refusals in between are not reported; a "verify failure" comes once the
        // retries are used up.
        rig.Manager.SetNetworkReachability(() => ++calls > 2);
        rig.Manager.Init(true);
        rig.Manager.FetchRemoteVersionInfo(server.RemoteBundlePath);

        Assert.True(await rig.RunUntil(() => rig.Completed), string.Join("\n", rig.Log));
        Assert.Equal(["verify start", "verify success"], rig.Log.Take(2));
        Assert.DoesNotContain("verify failure", rig.Log);
    }

    /// <summary>
    /// Two in-game bundles are fetched together, one of them served with a wrong last byte. The
    /// failure of one must not hold back the other.
    /// </summary>
    [Fact]
    public async Task A_failing_in_game_bundle_is_retried_and_reported_and_the_others_still_switch_in()
    {
        var shop = m_Site.Publish("shop", ContentSite.ShopAsset, "new offers", AssetBundleDownloadTiming.InGame);
        var level = m_Site.Publish("level", ContentSite.LevelAsset, "new level", AssetBundleDownloadTiming.InGame,
            served: b => { var c = (byte[])b.Clone(); c[^1] ^= 0xFF; return c; });
        await using var server = await LocalContentServer.Start(m_Site.Served);
        using var rig = new ResourceRig(m_Site);
        rig.Manager.Init(true);
        rig.Manager.FetchRemoteVersionInfo(server.RemoteBundlePath);
        Assert.True(await rig.RunUntil(() => rig.Completed));

        rig.Manager.DownloadInGameBundles();
        var attempts = 1 + ResourceManager.DefaultBundleRetryCount;
        // Waits for both outcomes, as the order in which the two bundles finish is not fixed.
        Assert.True(await rig.RunUntil(() => rig.Count("failure level") == attempts && rig.Log.Contains("success shop")), string.Join("\n", rig.Log));
        Assert.True(await rig.RunUntilIdle());
        Assert.Equal(attempts, server.Requests.Count(r => r.Target.Contains("level_", StringComparison.Ordinal)));
        Assert.Contains($"failure level {ResourceManager.DefaultBundleRetryCount}/{ResourceManager.DefaultBundleRetryCount}", rig.Log.Last(l => l.StartsWith("failure", StringComparison.Ordinal)));

        // Returns true although the level bundle failed: it switches in what has arrived. The
        // level record stays on the built-in copy, and the next call returns false because nothing
        // new has come in.
        Assert.True(rig.Manager.CheckInGameDownloadAllComplete());
        Assert.Equal("new offers", Text(rig.Manager, ContentSite.ShopAsset));
        Assert.Equal(shop.Hash, rig.Manager.CurrentRecords["shop"].Hash);
        Assert.Equal("built-in level", Text(rig.Manager, ContentSite.LevelAsset));
        Assert.False(rig.Manager.CheckInGameDownloadAllComplete());

        // Once the server is mended, asking again fetches the failed one, and the next level start switches it in.
        File.WriteAllBytes(Path.Combine(m_Site.VersionFolder, "level_" + level.Hash), ContentSite.BundleBytes(ContentSite.LevelAsset, "new level"));
        // Can be called again after the retries are used up; the failed bundle then gets a new
        // round of attempts.
        rig.Manager.DownloadInGameBundles();
        Assert.True(await rig.RunUntil(() => rig.Log.Contains("success level")), string.Join("\n", rig.Log));
        Assert.True(rig.Manager.CheckInGameDownloadAllComplete());
        Assert.Equal("new level", Text(rig.Manager, ContentSite.LevelAsset));
    }

    [Fact]
    public async Task A_later_start_without_network_uses_the_stored_list_and_completes_on_the_downloaded_bundle()
    {
        var settings = new MemoryResourceSettings();
        m_Site.Publish("level", ContentSite.LevelAsset, "downloaded earlier");
        // The rig and the server are both gone at the end of this block, so the second start has
        // just the settings and the stored files to work from.
        await using (var server = await LocalContentServer.Start(m_Site.Served))
        using (var first = new ResourceRig(m_Site, settings))
        {
            first.Manager.Init(true);
            first.Manager.FetchRemoteVersionInfo(server.RemoteBundlePath);
            Assert.True(await first.RunUntil(() => first.Completed));
        }
        using var rig = new ResourceRig(m_Site, settings);
        rig.Manager.SetNetworkReachability(() => false);
        rig.Manager.Init(false);
        rig.Manager.FetchRemoteVersionInfo("http://127.0.0.1:1/bundles");
        Assert.True(await rig.RunUntil(() => rig.Completed));
        // The list attempt fails, but the stored list agrees with the records in use, so no bundle
        // needs a transfer and the start completes. Init(false) is what lets it go on after the
        // failure.
        Assert.Equal(["verify start", "verify failure", "complete"], rig.Log);
        Assert.Equal("downloaded earlier", Text(rig.Manager, ContentSite.LevelAsset));
    }
}
