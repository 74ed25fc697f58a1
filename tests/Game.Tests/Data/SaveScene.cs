using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Engine.Storage;
using FrameworkRuntime;
using Game.Data;
using TestSupport;

namespace Game.Tests.Data;

/// <summary>
/// One run of the program with the game's save-data helper selected; a second scene over the same platform is
/// the program started again.
/// </summary>
internal sealed class SaveScene : IDisposable
{
    private readonly LogCapture m_Log = new();

    public SaveScene(FakePlatform platform, AtomicFile? file = null)
    {
        HelperRegistry.RegisterComponent<SaveDataHelper>();
        Host = HeadlessHost.CreateWithFakeClock();
        Runtime.Services.Set<IPlatform>(platform);
        if (file != null) Runtime.Services.Set(new SaveStore(platform.PersistentDataPath, file));
        var root = new GameObject(Runtime, "Framework");
        root.AddComponent<BaseComponent>();
        Setting = root.AddComponent(new SettingComponent { SettingHelperTypeName = typeof(SaveDataHelper).FullName! });
        Helper = Assert.IsType<SaveDataHelper>(Setting.Helper);
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public SettingComponent Setting { get; }
    public SaveDataHelper Helper { get; }

    /// <summary>The save file as a program started now would find it.</summary>
    public static SaveFile OnDisk(FakePlatform platform) => new SaveStore(platform.PersistentDataPath).Open(SaveDataHelper.DefaultFileName);

    public static string SavePath(FakePlatform platform)
        => Path.Combine(platform.PersistentDataPath, SaveStore.FolderName, SaveDataHelper.DefaultFileName + SaveStore.Extension);

    public void Frame(int count = 1) => Host.RunFrames(count);

    public bool Logged(LogLevel level, string fragment) => m_Log.Has(level, fragment);

    public void Dispose()
    {
        m_Log.Dispose();
        Host.Dispose();
    }

}
