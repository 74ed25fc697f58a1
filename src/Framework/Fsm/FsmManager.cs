/*
 * Creates, finds, updates and destroys state machines, each registered under its owner type and
 * name. CreateFsm builds a machine through Fsm.Create and registers it, but the caller must still
 * call Start before updates have an effect. Update walks a copy of the registered machines once
 * per frame, and the public DestroyFsm overloads all end in InternalDestroyFsm.
 */
namespace Framework.Fsm;

public interface IFsmManager
{
    int Count { get; }
    bool HasFsm<T>(string name = "") where T : class;
    bool HasFsm(Type ownerType, string name = "");
    IFsm<T>? GetFsm<T>(string name = "") where T : class;
    FsmBase? GetFsm(Type ownerType, string name = "");
    FsmBase[] GetAllFsms();
    void GetAllFsms(List<FsmBase> results);
    IFsm<T> CreateFsm<T>(T owner, params FsmState<T>[] states) where T : class;
    IFsm<T> CreateFsm<T>(string name, T owner, params FsmState<T>[] states) where T : class;
    IFsm<T> CreateFsm<T>(string name, T owner, List<FsmState<T>> states) where T : class;
    bool DestroyFsm<T>(string name = "") where T : class;
    bool DestroyFsm(Type ownerType, string name = "");
    bool DestroyFsm<T>(IFsm<T> fsm) where T : class;
    bool DestroyFsm(FsmBase fsm);
}

/// <summary>Keeps every state machine and updates the running ones once per frame.</summary>
internal sealed class FsmManager : FrameworkModule, IFsmManager
{
    /// <summary>
    /// A name need only be unique within one owner type; machines of two owner types may share it.
    /// </summary>
    private readonly Dictionary<TypeNamePair, FsmBase> m_Fsms = new();
    /// <summary>
    /// Scratch list for Update, kept as a field so that its storage is reused from frame to frame.
    /// </summary>
    private readonly List<FsmBase> m_TempFsms = new();

    internal override int Priority => ModulePriorities.Fsm;

    public int Count => m_Fsms.Count;

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        // Cleared before the early return, so machines from the last walk are not held once the
        // dictionary is empty.
        m_TempFsms.Clear();
        if (m_Fsms.Count <= 0) return;
        // A copy: machines made or destroyed by a state during the walk do not disturb it.
        m_TempFsms.AddRange(m_Fsms.Values);
        foreach (var fsm in m_TempFsms)
        {
            // A machine destroyed earlier in this walk is still in the copy: if A's state destroys
            // B, B is skipped here when its turn comes.
            if (fsm.IsDestroyed) continue;
            fsm.Update(elapseSeconds, realElapseSeconds);
        }
    }

    internal override void Shutdown()
    {
        // Walks a copy because the leave and destroy callbacks may call back into the manager, and
        // adding a machine would break a direct enumeration.
        foreach (var fsm in m_Fsms.Values.ToArray()) fsm.Shutdown();
        m_Fsms.Clear();
        m_TempFsms.Clear();
    }

    public bool HasFsm<T>(string name = "") where T : class => m_Fsms.ContainsKey(new TypeNamePair(typeof(T), name));

    public bool HasFsm(Type ownerType, string name = "")
    {
        if (ownerType == null) throw new FrameworkException("Owner type is invalid.");
        return m_Fsms.ContainsKey(new TypeNamePair(ownerType, name));
    }

    /// <summary>
    /// The cast holds because entries are added only by CreateFsm, which stores an Fsm of T under
    /// the key made from that same T.
    /// </summary>
    public IFsm<T>? GetFsm<T>(string name = "") where T : class
        => m_Fsms.TryGetValue(new TypeNamePair(typeof(T), name), out var fsm) ? (IFsm<T>)fsm : null;

    public FsmBase? GetFsm(Type ownerType, string name = "")
    {
        if (ownerType == null) throw new FrameworkException("Owner type is invalid.");
        return m_Fsms.TryGetValue(new TypeNamePair(ownerType, name), out var fsm) ? fsm : null;
    }

    public FsmBase[] GetAllFsms() => m_Fsms.Values.ToArray();

    public void GetAllFsms(List<FsmBase> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(m_Fsms.Values);
    }

    public IFsm<T> CreateFsm<T>(T owner, params FsmState<T>[] states) where T : class => CreateFsm(string.Empty, owner, states);

    /// <summary>
    /// The cast selects the private overload that takes a sequence; without it the call would
    /// resolve to this method again.
    /// </summary>
    public IFsm<T> CreateFsm<T>(string name, T owner, params FsmState<T>[] states) where T : class
        => CreateFsm(name, owner, (IEnumerable<FsmState<T>>)states);

    public IFsm<T> CreateFsm<T>(string name, T owner, List<FsmState<T>> states) where T : class
        => CreateFsm(name, owner, (IEnumerable<FsmState<T>>)states);

    private Fsm<T> CreateFsm<T>(string name, T owner, IEnumerable<FsmState<T>>? states) where T : class
    {
        var key = new TypeNamePair(typeof(T), name);
        // Checked before the machine is built, so a duplicate name throws before any state has had
        // its OnInit.
        if (m_Fsms.ContainsKey(key)) throw new FrameworkException(Utility.Text.Format("Already exist FSM '{0}'.", key));
        var fsm = Fsm<T>.Create(name, owner, states);
        // Registered only after Create returns, so a machine whose creation throws is not kept,
        // and a state's OnInit can't yet find its machine through the manager.
        m_Fsms.Add(key, fsm);
        return fsm;
    }

    public bool DestroyFsm<T>(string name = "") where T : class => InternalDestroyFsm(new TypeNamePair(typeof(T), name));

    public bool DestroyFsm(Type ownerType, string name = "")
    {
        if (ownerType == null) throw new FrameworkException("Owner type is invalid.");
        return InternalDestroyFsm(new TypeNamePair(ownerType, name));
    }

    public bool DestroyFsm<T>(IFsm<T> fsm) where T : class
    {
        if (fsm == null) throw new FrameworkException("FSM is invalid.");
        return InternalDestroyFsm(new TypeNamePair(typeof(T), fsm.Name));
    }

    public bool DestroyFsm(FsmBase fsm)
    {
        if (fsm == null) throw new FrameworkException("FSM is invalid.");
        return InternalDestroyFsm(new TypeNamePair(fsm.OwnerType, fsm.Name));
    }

    private bool InternalDestroyFsm(TypeNamePair key)
    {
        // Removed before the shutdown, so the callbacks it sets off no longer find the machine
        // here, and a nested destroy of the same key returns false instead of releasing it twice.
        if (!m_Fsms.Remove(key, out var fsm)) return false;
        fsm.Shutdown();
        return true;
    }
}
