/*
 * Registers the game's data objects by type and runs their life cycle in a fixed order. The
 * dictionary answers lookups by type, while the linked list holds the same DataInfo entries sorted
 * by descending priority, so every add or remove must change both. Callers add the objects first
 * and then run the Init, Preload and Load passes; adding triggers none of these. Removing an
 * object unloads it and shuts it down, while shutting down the module calls only Shutdown on each.
 */
namespace Framework.Data;

/// <summary>Base of every object the data module drives; <see cref="Name"/> is the full type name.</summary>
public abstract class Data
{
    public virtual string Name => GetType().FullName ?? GetType().Name;
    public abstract void Init();
    public abstract void Preload();
    public abstract void Load();
    public abstract void Unload();
    public abstract void Shutdown();
}

public interface IDataManager
{
    int DataCount { get; }
    T GetData<T>() where T : Data;
    Data? GetData(string name);
    bool HasData<T>() where T : Data;
    bool HasData(string name);
    Data[] GetAllData();
    void GetAllData(List<Data> results);
    void AddData<T>() where T : Data, new();
    void AddData(Data data);
    void RemoveData<T>() where T : Data;
    bool RemoveData(Data data);
    void InitAllData();
    void PreLoadAllData();
    void LoadAllData();
    void UnLoadAllData();
}

/// <summary>The game's data managers by type, run in priority order (ties in the order added).</summary>
public sealed class DataManager : FrameworkModule, IDataManager
{
    private sealed class DataInfo : IReference
    {
        public Data? m_Data;
        public int m_Status;
        public int m_Priority;

        public void Clear()
        {
            m_Data = null;
            m_Status = 0;
            m_Priority = 0;
        }
    }

    private readonly Dictionary<Type, DataInfo> m_dicDataInfos = new();
    private readonly FrameworkLinkedList<DataInfo> m_linkedListDataInfos = new();

    public int DataCount => m_dicDataInfos.Count;

    internal override void Update(float elapseSeconds, float realElapseSeconds) { }

    internal override void Shutdown()
    {
        // Runs from last to first, so data with a higher priority is still up while lower ones
        // shut down. The dictionary stays filled until this ends, so a Shutdown can still look up
        // other data.
        for (var node = m_linkedListDataInfos.Last; node != null; node = node.Previous) node.Value.m_Data!.Shutdown();
        // Entries go back to the pool only after the loop above, which still needs their m_Data.
        foreach (var info in m_linkedListDataInfos) ReferencePool.Release(info);
        m_dicDataInfos.Clear();
        m_linkedListDataInfos.Clear();
    }

    /// <summary>
    /// Matches the exact type used as the key; asking for a base class of a stored object throws.
    /// </summary>
    public T GetData<T>() where T : Data =>
        m_dicDataInfos.TryGetValue(typeof(T), out var info) ? (T)info.m_Data! : throw NotExist(typeof(T));

    /// <summary>
    /// Scans all entries and compares Name, which a subclass may override, so it need not equal the
    /// type's full name. No match gives null, unlike the lookup by type.
    /// </summary>
    public Data? GetData(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FrameworkException("Param data name invaild.");
        foreach (var info in m_dicDataInfos.Values)
            if (info.m_Data!.Name == name) return info.m_Data;
        return null;
    }

    public bool HasData<T>() where T : Data => m_dicDataInfos.ContainsKey(typeof(T));

    public bool HasData(string name)
    {
        foreach (var info in m_dicDataInfos.Values)
            if (info.m_Data!.Name == name) return true;
        return false;
    }

    public Data[] GetAllData() => m_linkedListDataInfos.Select(i => i.m_Data!).ToArray();

    public void GetAllData(List<Data> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        foreach (var info in m_linkedListDataInfos) results.Add(info.m_Data!);
    }

    public void AddData<T>() where T : Data, new() => AddData<T>(0);

    public void AddData<T>(int priority) where T : Data, new()
    {
        // Checked before constructing, so a duplicate request does not run the constructor of T.
        if (m_dicDataInfos.ContainsKey(typeof(T)))
            throw new FrameworkException(Utility.Text.Format("Data Type '{0}' is already exist.", typeof(T)));
        AddData(new T(), typeof(T), priority);
    }

    public void AddData(Data data) => AddData(data, 0);

    public void AddData(Data data, int priority)
    {
        if (data == null) throw new FrameworkException("Can not add null data");
        // The key is the runtime type, so an object passed as its base class is still found under
        // its own type.
        AddData(data, data.GetType(), priority);
    }

    /// <summary>
    /// The dataType argument becomes the key. RemoveData by instance looks under the object's
    /// runtime type, so it finds the entry only if the two agree.
    /// </summary>
    public void AddData(Data data, Type dataType, int priority)
    {
        if (data == null) throw new FrameworkException("Data is invalid.");
        var info = ReferencePool.Acquire<DataInfo>();
        info.m_Data = data;
        info.m_Priority = priority;
        // Dictionary.Add throws for a type that is already present. The entry then returns to the
        // pool, and the list has not been touched yet.
        try
        {
            m_dicDataInfos.Add(dataType, info);
        }
        catch
        {
            ReferencePool.Release(info);
            throw;
        }
        // Walks past entries of equal or higher priority, so ties keep the order of adding. Adding
        // 5 to 10, 5, 0 stops at 0 and gives 10, 5, 5, 0 with the new entry third.
        var current = m_linkedListDataInfos.First;
        while (current != null && current.Value.m_Priority >= priority) current = current.Next;
        if (current != null) m_linkedListDataInfos.AddBefore(current, info);
        else m_linkedListDataInfos.AddLast(info);
    }

    public void RemoveData<T>() where T : Data
    {
        if (!m_dicDataInfos.TryGetValue(typeof(T), out var info)) throw NotExist(typeof(T));
        Remove(typeof(T), info);
    }

    public bool RemoveData(Data data)
    {
        if (data == null) throw new FrameworkException("Data is invalid.");
        var type = data.GetType();
        if (!m_dicDataInfos.TryGetValue(type, out var info)) throw NotExist(type);
        // Another instance of the same type is refused, so a caller cannot remove an object it
        // does not hold.
        if (info.m_Data != data) throw new FrameworkException(Utility.Text.Format("Data '{0}' is not the same instance.", type));
        Remove(type, info);
        return true;
    }

    /// <summary>
    /// These passes loop over an array copy, so a callback may add or remove data without breaking
    /// the loop. Data added during a pass is not visited by it.
    /// </summary>
    public void InitAllData() { foreach (var d in GetAllData()) d.Init(); }
    public void PreLoadAllData() { foreach (var d in GetAllData()) d.Preload(); }
    public void LoadAllData() { foreach (var d in GetAllData()) d.Load(); }
    public void UnLoadAllData() { foreach (var d in GetAllData()) d.Unload(); }

    private void Remove(Type type, DataInfo info)
    {
        // Both callbacks run while the object is still registered. If either throws, the entry
        // stays in the dictionary and the list.
        info.m_Data!.Unload();
        info.m_Data.Shutdown();
        m_dicDataInfos.Remove(type);
        m_linkedListDataInfos.Remove(info);
        // Released last, because a pooled entry may be reused and must no longer be reachable from
        // either collection.
        ReferencePool.Release(info);
    }

    private static FrameworkException NotExist(Type type) => new(Utility.Text.Format("Data Type '{0}' is not exist.", type));
}
