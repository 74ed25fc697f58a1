/*
 * Connects the data and guide managers to the scene through two components. DataComponent builds
 * the data objects named in its scene list by way of DataTypeRegistry, so their factories must be
 * registered before its Start runs, and then adds and initialises them. GuideComponent gives the
 * guide manager its helper and check interval, and completes the current guide whenever the
 * guide-complete event arrives. Most other members pass straight on to the manager.
 */
using Framework.Data;
using Framework.Guide;

namespace FrameworkRuntime;

/// <summary>The data managers a scene list may name, by full type name.</summary>
public static class DataTypeRegistry
{
    private static readonly NamedFactories<Data> s_Factories = new();

    /// <summary>
    /// The key is the full name of T, so a scene entry has to include the namespace. T decides the
    /// name even if the factory returns a subclass.
    /// </summary>
    public static void Register<T>(Func<T?> factory) where T : Data
    {
        ArgumentNullException.ThrowIfNull(factory);
        s_Factories.Register(typeof(T).FullName!, () => factory());
    }

    /// <summary>False when no manager has that name; true with null when the factory made nothing.</summary>
    public static bool TryCreate(string typeName, out Data? data) => s_Factories.TryCreate(typeName, out data);
}

/// <summary>One entry of the scene's list of data managers.</summary>
public sealed record DataItem(bool Enable, string DataTypeName);

/// <summary>The game's data managers (GameCenter.Data), made from the scene list in its order.</summary>
public sealed class DataComponent : ModuleComponent<IDataManager>
{
    public DataComponent() : base("Data manager is invalid.") { }

    public IReadOnlyList<DataItem> DataItems { get; init; } = Array.Empty<DataItem>();

    public int DataCount => Manager.DataCount;

    protected override void Start()
    {
        // Objects are gathered here first so that an unknown name or an empty factory result stops
        // Start before the manager has received anything. If the second of three entries fails,
        // the first has been made but is neither added nor initialised.
        var made = new List<Data>();
        foreach (var item in DataItems)
        {
            // A disabled entry is skipped before its name is looked up, so it may name a type that
            // is not registered.
            if (!item.Enable) continue;
            if (!DataTypeRegistry.TryCreate(item.DataTypeName, out var data))
            {
                Log.Error("Can not find data type '{0}'.", item.DataTypeName);
                return;
            }
            if (data == null)
            {
                Log.Error("Can not create data instance '{0}'.", item.DataTypeName);
                return;
            }
            made.Add(data);
        }
        // Adding them all before initialising lets an Init find the other data objects through the
        // manager. DataManager gives each priority 0 here, which keeps the order of the list.
        foreach (var data in made) Manager.AddData(data);
        Manager.InitAllData();
    }

    /// <summary>
    /// Throws when the type has not been added, whereas the lookup by name below returns null.
    /// </summary>
    public T GetData<T>() where T : Data => Manager.GetData<T>();
    public Data? GetData(string name) => Manager.GetData(name);
    public bool HasData(string name) => Manager.HasData(name);
    public bool HasData<T>() where T : Data => Manager.HasData<T>();

    /// <summary>The data of that type, or null while it is not added (a lookup by type, no list made).</summary>
    public T? FindData<T>() where T : Data => Manager.HasData<T>() ? Manager.GetData<T>() : null;
    public Data[] GetAllData() => Manager.GetAllData();
    public void GetAllData(List<Data> results) => Manager.GetAllData(results);
    /// <summary>
    /// DataManager only stores the object and does not call Init. InitAllData would run Init on
    /// every object, including those already initialised.
    /// </summary>
    public void AddData(Data data) => Manager.AddData(data);
    public bool RemoveData(Data data) => Manager.RemoveData(data);
    public void InitAllData() => Manager.InitAllData();
    public void PreLoadAllData() => Manager.PreLoadAllData();
    public void LoadAllData() => Manager.LoadAllData();
    public void UnLoadAllData() => Manager.UnLoadAllData();

    /// <summary>
    /// Each pass covers all data before the next begins, so nothing preloads while other data is
    /// still waiting to unload. Init is not run again.
    /// </summary>
    public void RefreshAllData()
    {
        UnLoadAllData();
        PreLoadAllData();
        LoadAllData();
    }
}

/// <summary>The helper that turns the game's guide rows into items and decides when each may start.</summary>
public abstract class GuideHelperBase : Engine.Scene.Behaviour, IGuideHelper
{
    public abstract LinkedList<IGuideItem> InitGuide();
    public abstract bool CheckGuide(IGuideItem guide, object? userData);
    public abstract void ExecuteGuide(IGuideItem guide);
    public abstract void UnloadGuide();
}

/// <summary>The tutorial guides (GameCenter.Guide).</summary>
public sealed class GuideComponent : ModuleComponent<IGuideManager>
{
    public GuideComponent() : base("Guide manager is invalid.") { }

    public int CheckInterval { get; init; } = 1;
    public string GuideHelperTypeName { get; init; } = "Guide.DefaultGuideHelper";
    public GuideHelperBase? CustomGuideHelper { get; init; }

    public IGuideItem? CurrentGuide => Manager.CurrentGuide;
    public bool IsGuiding => Manager.IsGuiding;

    protected override void Start()
    {
        // Without the event component Start ends here, before the manager is given a helper or an
        // interval.
        var events = GameEntry.GetComponent<EventComponent>();
        if (events == null)
        {
            Log.Fatal("Event component is invalid.");
            return;
        }
        events.Subscribe(GuideCompleteEventArgs.EventId, OnGuideComplete);
        var helper = MakeHelper(GuideHelperTypeName, CustomGuideHelper, "Guide Helper", "Can not create Guide helper.");
        if (helper == null) return;
        Manager.SetGuideFormHelper(helper);
        Manager.SetCheckInterval(CheckInterval);
    }

    /// <summary>
    /// The event component may already be gone at teardown, hence the null check. The id and
    /// handler must match those used in Start.
    /// </summary>
    protected override void OnDestroy() => GameEntry.GetComponent<EventComponent>()?.Unsubscribe(GuideCompleteEventArgs.EventId, OnGuideComplete);

    public void InitGuide() => Manager.InitGuide();
    public void CheckAllGuide(object? userData) => Manager.CheckAllGuide(userData);
    public void DeleteGuide(IGuideItem? guide) => Manager.DeleteGuide(guide);
    public void CompleteGuide() => Manager.CompleteGuide();

    /// <summary>
    /// The event serves purely as a signal: its sender and arguments are ignored, and whichever
    /// guide is current gets completed.
    /// </summary>
    private void OnGuideComplete(object? sender, Framework.Event.GameEventArgs e) => CompleteGuide();
}
