using Engine.Content.Bundles;
using Engine.Diagnostics;
using Engine.Platform;
using Framework.Event;
using Framework.Resource;
using Framework.Tests.Support;
using FrameworkRuntime;
using Services.Local.Content;

namespace Framework.Tests.Resource;

public sealed class ResourceComponentTests : IDisposable
{
    private readonly ContentSite m_Site = new();
    private readonly FrameworkScene m_Scene = new();

    public void Dispose()
    {
        m_Scene.Dispose();
        m_Site.Dispose();
    }

    private ResourceComponent AddResource(ResourceMode mode)
    {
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
        var resource = AddResource(ResourceMode.Updatable);
        var seen = new List<string>();
        void Handler(object? sender, GameEventArgs e) => seen.Add(e.GetType().Name);
        foreach (var id in new[] { FrameworkRuntime.ResourceUpdateStartEventArgs.EventId, FrameworkRuntime.ResourceUpdateSuccessEventArgs.EventId,
                     FrameworkRuntime.ResourceUpdateAllCompleteEventArgs.EventId, FrameworkRuntime.ResourceUpdateChangedEventArgs.EventId })
            m_Scene.Event.Subscribe(id, Handler);

        Assert.NotNull(m_Scene.Root.Transform.Children.SingleOrDefault(c => c.GameObject.Name == "Load Resource Agent Instances"));
        resource.Init(true);
        resource.FetchRemoteVersionInfo(server.RemoteBundlePath);
        for (var i = 0; i < 1000 && !seen.Contains(nameof(FrameworkRuntime.ResourceUpdateAllCompleteEventArgs)); i++)
        {
            m_Scene.Host.RunFrames(1);
            await Task.Delay(5);
        }

        Assert.Equal(nameof(FrameworkRuntime.ResourceUpdateStartEventArgs), seen[0]);
        Assert.Equal([nameof(FrameworkRuntime.ResourceUpdateSuccessEventArgs), nameof(FrameworkRuntime.ResourceUpdateAllCompleteEventArgs)], seen.TakeLast(2));
        Assert.Equal("from the server", resource.LoadAssetSync<ContentAsset>(ContentSite.LevelAsset)?.Text);
    }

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
    }
}
