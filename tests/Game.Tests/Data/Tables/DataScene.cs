using Data;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Framework.Resource;
using FrameworkRuntime;
using TestSupport;

namespace Game.Tests.Data.Tables;

/// <summary>
/// A headless scene with the framework's data components reading tables from a temporary folder laid out like the
/// bundle root. Tables are written from their text form; errors logged by this thread are kept.
/// </summary>
internal sealed class DataScene : IDisposable, IUserGroupSource, IPlayerLevelSource
{
    private readonly LogCapture m_Log = new();

    public DataScene(IAssetLoader? source = null, IReadOnlyList<DataItem>? dataItems = null)
    {
        Folder = Directory.CreateTempSubdirectory("datascene").FullName;
        Host = HeadlessHost.CreateWithFakeClock();
        Host.Runtime.Services.Set<IUserGroupSource>(this);
        Host.Runtime.Services.Set<IPlayerLevelSource>(this);
        var root = new GameObject(Host.Runtime, "Framework");
        root.AddComponent<BaseComponent>();
        Events = root.AddComponent<EventComponent>();
        Tables = root.AddComponent(new DataTableComponent { AssetSource = source ?? new FolderAssetSource(Folder) });
        Data = root.AddComponent(new DataComponent { DataItems = dataItems ?? Array.Empty<DataItem>() });
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }
    public string Folder { get; }
    public EventComponent Events { get; }
    public DataTableComponent Tables { get; }
    public DataComponent Data { get; }
    public int UserGroup { get; set; }
    public int Level { get; set; } = 1;

    public IReadOnlyList<string> Errors => m_Log.Errors;

    /// <summary>Writes a table of a group as its ".bytes" asset, from text rows.</summary>
    public void WriteTable(string table, string text, int group = 0)
    {
        var rows = DataTableFile.ReadText(text, () => DataTableExtension.Rows.CreateRow(table)!);
        var path = Path.Combine(Folder, AssetUtility.DataTablePath(table, group));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, DataTableFile.WriteBinary(rows));
    }

    /// <summary>Registers the managers, preloads them and waits for them; then loads them.</summary>
    public T[] Start<T>(params T[] managers) where T : DataBase
    {
        foreach (var m in managers) Data.AddData(m);
        Data.PreLoadAllData();
        Host.RunUntil(() => managers.All(m => m.IsPreloadReady || m.PreloadError != null), 10);
        return managers;
    }

    public T StartAndLoad<T>(T manager) where T : DataBase
    {
        Start(manager);
        Assert.True(manager.IsPreloadReady, manager.PreloadError);
        manager.Load();
        return manager;
    }

    public void Dispose()
    {
        m_Log.Dispose();
        Host.Dispose();
        Directory.Delete(Folder, true);
    }
}
