/*
 * Checks the data manager and the scene component that fills it from a list of type names. The
 * fake data classes note each lifecycle step in one static list, which the tests compare with the
 * expected order. That list is cleared before each test, and the xunit collection at the end keeps
 * classes that share it from running at the same time. Each test gets its own scene, and the
 * manager is fetched from the runtime current at that moment.
 */
using Framework.Data;
using TestSupport;
using FrameworkRuntime;
using DataBase = Framework.Data.Data;

namespace Framework.Tests.Data;

public abstract class LoggingData : DataBase
{
    public static readonly List<string> Calls = new();
    /// <summary>
    /// GetType names the concrete class, so entries read like "DataA.Load".
    /// </summary>
    private void Note(string step) { lock (Calls) Calls.Add(GetType().Name + "." + step); }
    public override void Init() => Note("Init");
    public override void Preload() => Note("Preload");
    public override void Load() => Note("Load");
    public override void Unload() => Note("Unload");
    public override void Shutdown() => Note("Shutdown");
}

public sealed class DataA : LoggingData { }
public sealed class DataB : LoggingData { }
public sealed class DataC : LoggingData { }
public sealed class DataD : LoggingData { }

/// <summary>
/// Classes in one xunit collection run one after another. Another class that uses the static call
/// list must join it too, or the entries would mix.
/// </summary>
[Collection(DataCollection.Name)]
public sealed class DataModuleTests : IDisposable
{
    private readonly FrameworkScene m_Scene = new();

    /// <summary>
    /// Only A and B are registered by factory because the scene lists name them as strings; C and D
    /// are added by type argument alone.
    /// </summary>
    static DataModuleTests()
    {
        DataTypeRegistry.Register(() => new DataA());
        DataTypeRegistry.Register(() => new DataB());
    }

    public DataModuleTests() => LoggingData.Calls.Clear();

    public void Dispose() => m_Scene.Dispose();

    private static IDataManager Manager => FrameworkEntry.GetModule<IDataManager>();

    [Fact]
    public void Steps_run_in_priority_order_ties_as_added_and_shutdown_in_reverse()
    {
        var m = (DataManager)Manager;
        m.AddData<DataA>();
        m.AddData<DataB>();
        m.AddData<DataC>();
        // Added last but with a higher priority, so it runs first and is shut down last.
        m.AddData<DataD>(1);
        m.PreLoadAllData();
        // No Init entry appears, so adding data does not by itself initialise it.
        Assert.Equal(new[] { "DataD.Preload", "DataA.Preload", "DataB.Preload", "DataC.Preload" }, LoggingData.Calls);
        LoggingData.Calls.Clear();
        FrameworkEntry.ShutdownModules();
        Assert.Equal(new[] { "DataC.Shutdown", "DataB.Shutdown", "DataA.Shutdown", "DataD.Shutdown" }, LoggingData.Calls);
    }

    [Fact]
    public void Lookups_by_type_and_full_name_and_removal()
    {
        var m = Manager;
        m.AddData<DataA>();
        m.AddData<DataB>();
        Assert.Same(m.GetData<DataA>(), m.GetData(typeof(DataA).FullName!));
        // The lookup needs the full name with its namespace; the short name finds nothing and
        // gives null.
        Assert.Null(m.GetData("DataA"));
        Assert.Equal($"Data Type '{typeof(DataA)}' is already exist.", Assert.Throws<FrameworkException>(() => m.AddData<DataA>()).Message);
        // A DataB is present, but removal compares the instance and not just the type.
        Assert.Equal("Data 'Framework.Tests.Data.DataB' is not the same instance.", Assert.Throws<FrameworkException>(() => m.RemoveData(new DataB())).Message);
        m.RemoveData<DataA>();
        // Removal runs Unload before Shutdown. The rejected calls above have logged nothing.
        Assert.Equal(new[] { "DataA.Unload", "DataA.Shutdown" }, LoggingData.Calls);
        Assert.Equal(new[] { typeof(DataB) }, m.GetAllData().Select(d => d.GetType()));
        Assert.Equal($"Data Type '{typeof(DataA)}' is not exist.", Assert.Throws<FrameworkException>(() => m.RemoveData<DataA>()).Message);
        // This overload reports a duplicate type as an ArgumentException, and the count stays at
        // 1.
        Assert.Throws<ArgumentException>(() => ((DataManager)m).AddData(new DataB(), typeof(DataB), 0));
        Assert.Equal(1, m.DataCount);
    }

    [Fact]
    public void The_scene_list_registers_in_its_order_or_nothing_at_all()
    {
        // The item switched off has an unknown name, yet it does not make the list fail. B is
        // listed before A, so it is initialised first.
        var good = m_Scene.Root.AddComponent(new DataComponent
        {
            DataItems = [new DataItem(true, typeof(DataB).FullName!), new DataItem(false, "Nope"), new DataItem(true, typeof(DataA).FullName!)],
        });
        m_Scene.Host.RunFrames(1);
        Assert.Equal(new[] { "DataB.Init", "DataA.Init" }, LoggingData.Calls);
        Assert.Equal(2, good.DataCount);
    }

    [Fact]
    public void A_scene_list_naming_an_unknown_type_registers_nothing()
    {
        // The first name is valid, but the unknown second one keeps it from being added as well.
        // The error is logged, not thrown out of the frame.
        var bad = m_Scene.Root.AddComponent(new DataComponent
        {
            DataItems = [new DataItem(true, typeof(DataA).FullName!), new DataItem(true, "Data.Unknown")],
        });
        m_Scene.Host.RunFrames(1);
        Assert.Equal(0, bad.DataCount);
        Assert.True(m_Scene.Logged(Engine.Diagnostics.LogLevel.Error, "Can not find data type 'Data.Unknown'."));
    }
}

[CollectionDefinition(Name)]
public sealed class DataCollection
{
    /// <summary>
    /// Must be a constant because both attributes take it as an argument.
    /// </summary>
    public const string Name = "Data managers log";
}
