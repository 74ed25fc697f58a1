/*
 * Runs the resource component inside a scene whose frames the test advances by hand, and checks
 * updates, refusals and load errors through events, the log and files on disk. AddResource puts
 * the component on top of the folders held by the ContentSite, and the test then calls Init before
 * it fetches or loads. Update tests publish a bundle, start a loopback server on the served
 * folder, subscribe their handlers and then fetch, running frames until an end event arrives or a
 * round limit is reached. Events are pooled, so handlers copy out what the assertions need.
 */
using Engine.Content.Bundles;
using Engine.Diagnostics;
using Engine.Platform;
using Framework.Event;
using Framework.Resource;
using TestSupport;
using FrameworkRuntime;
using Services.Local.Content;

namespace Framework.Tests.Resource;

public sealed class ResourceComponentTests : IDisposable
{
    private readonly ContentSite m_Site = new();
    private readonly FrameworkScene m_Scene = new();

    /// <summary>
    /// The scene goes first because its resource component works on the site's folders.
    /// </summary>
    public void Dispose()
    {
        m_Scene.Dispose();
        m_Site.Dispose();
    }

    /// <summary>
    /// The download component and the platform service must be in place before the resource
    /// component is added, because its start looks for the download component and logs an error
    /// without it. The single frame at the end lets that start run, so the caller gets a component
    /// that is ready for Init.
    /// </summary>
    private ResourceComponent AddResource(ResourceMode mode, bool withDownloadModule = false)
    {
        if (withDownloadModule) m_Scene.Root.AddComponent<DownloadComponent>();
        var platform = new FakePlatform { BuiltInDataPath = m_Site.BuiltIn, PersistentDataPath = m_Site.Persistent, ApplicationVersion = ContentSite.AppVersion };
        m_Scene.Runtime.Services.Set<IPlatform>(platform);
        var resource = m_Scene.Root.AddComponent(new ResourceComponent { ResourceMode = mode, SettingManager = new MemoryResourceSettings() });
        m_Scene.Host.RunFrames(1);
        return resource;
    }

    [Fact]
    public async Task The_component_drives_an_update_through_the_frame_loop_and_refires_events_into_the_pool()
    {
        m_Site.Publish("level", ContentSite.LevelAsset, "from the server");
        await using var server = await LocalContentServer.Start(m_Site.Served);
        var resource = AddResource(ResourceMode.Updatable, withDownloadModule: true);
        var seen = new List<string>();
        void Handler(object? sender, GameEventArgs e) => seen.Add(e.GetType().Name);
        foreach (var id in new[] { FrameworkRuntime.ResourceUpdateStartEventArgs.EventId, FrameworkRuntime.ResourceUpdateSuccessEventArgs.EventId,
                     FrameworkRuntime.ResourceUpdateAllCompleteEventArgs.EventId, FrameworkRuntime.ResourceUpdateChangedEventArgs.EventId })
            m_Scene.Event.Subscribe(id, Handler);

        // SingleOrDefault throws on a second match, so this holds for exactly one child of that
        // name, made during the frame that AddResource ran.
        Assert.NotNull(m_Scene.Root.Transform.Children.SingleOrDefault(c => c.GameObject.Name == "Load Resource Agent Instances"));
        resource.Init(true);
        resource.FetchRemoteVersionInfo(server.RemoteBundlePath);
        // Bounded to 1000 rounds of one frame and a 5 ms pause, so a missing completion ends in a
        // failed assertion instead of a hang. The pause gives the server and the transfer time to
        // work between frames.
        for (var i = 0; i < 1000 && !seen.Contains(nameof(FrameworkRuntime.ResourceUpdateAllCompleteEventArgs)); i++)
        {
            m_Scene.Host.RunFrames(1);
            await Task.Delay(5);
        }

        // The first event and the last two are fixed. Changed events may fall in between, and
        // their number is left open.
        Assert.Equal(nameof(FrameworkRuntime.ResourceUpdateStartEventArgs), seen[0]);
        Assert.Equal([nameof(FrameworkRuntime.ResourceUpdateSuccessEventArgs), nameof(FrameworkRuntime.ResourceUpdateAllCompleteEventArgs)], seen.TakeLast(2));
        Assert.Equal("from the server", resource.LoadAssetSync<ContentAsset>(ContentSite.LevelAsset)?.Text);
    }

    /// <summary>
    /// Init still passes without a download manager; the refusal comes as an exception from
    /// FetchRemoteVersionInfo.
    /// </summary>
    [Fact]
    public void An_updatable_scene_without_the_download_component_is_refused()
    {
        var resource = AddResource(ResourceMode.Updatable);
        // The fatal log throws; the engine reports what a component's start threw.
        Assert.True(m_Scene.Logged(LogLevel.Error, "Download component is invalid."));
        resource.Init(true);
        var e = Assert.Throws<FrameworkException>(() => resource.FetchRemoteVersionInfo("http://127.0.0.1:1/bundles"));
        Assert.Equal("You must set download manager first.", e.Message);
    }

    /// <summary>
    /// The first two faults alter the served bundle bytes, "dropped connection" sets a server
    /// fault, and "crafted name" replaces the served list.
    /// </summary>
    public static TheoryData<string> ModuleFaults => new() { "hash mismatch", "longer than listed", "dropped connection", "crafted name" };

    [Theory]
    [MemberData(nameof(ModuleFaults))]
    public async Task Through_the_download_module_a_broken_launch_bundle_is_a_reported_failure_and_nothing_leaves_the_persistent_folder(string fault)
    {
        // The returned record describes the unaltered bytes. Flipping one bit of the last byte
        // keeps the length right, so the hash alone gives it away, while 5000 extra bytes exceed
        // the listed FileLength.
        var level = m_Site.Publish("level", ContentSite.LevelAsset, new string('y', 30_000),
            served: fault switch
            {
                "hash mismatch" => b => { var c = (byte[])b.Clone(); c[^1] ^= 1; return c; },
                "longer than listed" => b => [.. b, .. new byte[5000]],
                _ => null,
            });
        // The name "../x" would resolve to a path outside the persistent folder if it were used to
        // build a file name.
        if (fault == "crafted name")
            m_Site.ServeRawList($"{{\"Records\":[{{\"AssetBundleName\":\"../x\",\"Hash\":\"{level.Hash}\",\"FileLength\":1,\"downloadTiming\":0,\"type\":2}}]}}");
        // The list of an earlier run, so a start whose list download is cut still compares.
        File.WriteAllText(Path.Combine(m_Site.Persistent, AssetBundleBuildInfo.FileName), new AssetBundleBuildInfo { Records = [level] }.ToJson());
        await using var server = await LocalContentServer.Start(m_Site.Served, new ContentServerOptions
        {
            Fault = fault == "dropped connection" ? ContentServerFault.DropHalfway : ContentServerFault.None,
            DropDelay = TimeSpan.FromMilliseconds(20),
        });
        var resource = AddResource(ResourceMode.Updatable, withDownloadModule: true);
        var failures = new List<(string Name, int RetryCount)>();
        var completes = 0;
        m_Scene.Event.Subscribe(FrameworkRuntime.ResourceUpdateFailureEventArgs.EventId, (_, e) =>
        {
            // The event goes back to the pool after dispatch.
            var failure = (FrameworkRuntime.ResourceUpdateFailureEventArgs)e;
            failures.Add((failure.Name, failure.RetryCount));
        });
        m_Scene.Event.Subscribe(FrameworkRuntime.ResourceUpdateAllCompleteEventArgs.EventId, (_, _) => completes++);
        resource.Init(false);
        resource.FetchRemoteVersionInfo(server.RemoteBundlePath);
        // Ends on the first failure or completion, so the retries that may follow a failure are
        // not waited for.
        for (var i = 0; i < 1500 && failures.Count == 0 && completes == 0; i++)
        {
            m_Scene.Host.RunFrames(1);
            await Task.Delay(5);
        }

        Assert.Empty(m_Site.FilesOutsideKnownFolders());
        if (fault == "crafted name")
        {
            // The rejected list is not stored, so the earlier one is compared again.
            Assert.Contains(server.Requests, r => r.Target.Contains("level_", StringComparison.Ordinal));
            Assert.DoesNotContain(server.Requests, r => r.Target.Contains("x_", StringComparison.Ordinal));
            return;
        }
        Assert.Equal(0, completes);
        Assert.DoesNotContain("level_" + level.Hash, m_Site.PersistentFiles());
        // A single entry with a retry count of 0 is the first attempt's failure, because the loop
        // stopped as soon as it was recorded.
        var failure = Assert.Single(failures);
        Assert.Equal("level", failure.Name);
        Assert.Equal(0, failure.RetryCount);
        Assert.DoesNotContain("level_" + level.Hash + "_temp", m_Site.PersistentFiles());
        // A dropped transfer may leave a partial file that a later attempt resumes, so the folder
        // is held to the list file alone for the other faults.
        if (fault != "dropped connection") Assert.Equal([AssetBundleBuildInfo.FileName], m_Site.PersistentFiles());
    }

    /// <summary>
    /// A refused name gives null and an error in the log, not an exception. "Level/level_1.txt" has
    /// a folder and is still refused, so a folder by itself is not enough here.
    /// </summary>
    [Fact]
    public void Names_that_are_not_asset_paths_are_refused_before_the_module_is_asked()
    {
        var resource = AddResource(ResourceMode.Package);
        resource.Init(false);
        Assert.Null(resource.LoadAssetSync<ContentAsset>(""));
        Assert.True(m_Scene.Logged(LogLevel.Error, "Asset name is invalid."));
        Assert.Null(resource.LoadAssetSync<ContentAsset>("Level/level_1.txt"));
        Assert.True(m_Scene.Logged(LogLevel.Error, "Asset name 'Level/level_1.txt' is invalid."));
        Assert.True(resource.HasAsset(ContentSite.LevelAsset));
        // The other content modules find this one as their asset loader.
        var loader = m_Scene.Runtime.Services.TryGet<IAssetLoader>();
        Assert.Same(resource.Manager, loader);
        var sounds = new List<string>();
        var sound = new ContentSoundAssetLoader(loader!);
        // Records "ok" for a success and the status name for a failure, which makes the two sound
        // loads below comparable as plain text.
        var callbacks = new LoadAssetCallbacks((_, _, _, _) => sounds.Add("ok"), (_, status, _, _) => sounds.Add(status.ToString()));
        sound.LoadAsset(ContentSite.LevelAsset, 0, callbacks, null);
        sound.LoadAsset("click.wav", 0, callbacks, null); // the resource module refuses a name without a folder
        Assert.Equal(["AssetError", "NotExist"], sounds); // found through the records, but a text is not a sound
    }
}
