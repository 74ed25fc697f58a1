/*
 * Runs one pooled state machine from creation to teardown. Create takes an instance from the
 * reference pool and initialises its states, Start enters the first one, Update drives the current
 * one, and ChangeState, which states reach through the protected helpers of FsmState, swaps it.
 * Shutdown gives the machine back to the pool, while the leave and destroy callbacks are set off
 * in Clear. A null current state means the machine is not running.
 */
namespace Framework.Fsm;

/// <summary>A state machine: an owner, one state object per state class, named data, the current state.</summary>
internal sealed class Fsm<T> : FsmBase, IReference, IFsm<T> where T : class
{
    private T? m_Owner;
    /// <summary>
    /// Keyed by the exact runtime class of each state, so asking for a base class of a stored state
    /// finds nothing.
    /// </summary>
    private readonly Dictionary<Type, FsmState<T>> m_States = new();
    private Dictionary<string, Variable>? m_Datas;
    private FsmState<T>? m_CurrentState;
    private float m_CurrentStateTime;
    /// <summary>
    /// True until Create fills the instance and again after Clear, so a pooled machine reads as
    /// destroyed and FsmManager.Update skips it.
    /// </summary>
    private bool m_IsDestroyed = true;

    public T Owner => m_Owner!;
    public override Type OwnerType => typeof(T);
    public override int FsmStateCount => m_States.Count;
    public override bool IsRunning => m_CurrentState != null;
    public override bool IsDestroyed => m_IsDestroyed;
    public FsmState<T>? CurrentState => m_CurrentState;
    public override string? CurrentStateName => m_CurrentState?.GetType().FullName;
    public override float CurrentStateTime => m_CurrentStateTime;

    public static Fsm<T> Create(string? name, T owner, IEnumerable<FsmState<T>>? states)
    {
        if (owner == null) throw new FrameworkException("FSM owner is invalid.");
        var list = states?.ToList();
        if (list == null || list.Count < 1) throw new FrameworkException("FSM states is invalid.");
        var fsm = ReferencePool.Acquire<Fsm<T>>();
        fsm.Name = name ?? string.Empty;
        fsm.m_Owner = owner;
        fsm.m_IsDestroyed = false;
        // Each state is initialised as soon as it is stored, so the states before a bad one have had their OnInit.
        foreach (var state in list)
        {
            if (state == null) throw new FrameworkException("FSM states is invalid.");
            if (fsm.m_States.ContainsKey(state.GetType()))
                throw new FrameworkException(Utility.Text.Format("FSM '{0}' state '{1}' is already exist.", new TypeNamePair(typeof(T), name), state.GetType().FullName));
            // Stored before OnInit, so a state can look up itself and the ones before it but not
            // later ones: with states A and B, HasState for B is false in A's OnInit and true in
            // B's.
            fsm.m_States.Add(state.GetType(), state);
            state.InvokeInit(fsm);
        }
        return fsm;
    }

    public void Clear()
    {
        // The callbacks run before anything is wiped, so they can still read the owner, name and
        // data. A machine that was never started has no current state and gets only the destroy
        // callbacks.
        m_CurrentState?.InvokeLeave(this, true);
        foreach (var state in m_States.Values) state.InvokeDestroy(this);
        Name = string.Empty;
        m_Owner = null;
        m_States.Clear();
        if (m_Datas != null)
        {
            foreach (var data in m_Datas.Values)
                if (data != null) ReferencePool.Release(data);
            m_Datas.Clear();
        }
        m_CurrentState = null;
        m_CurrentStateTime = 0f;
        m_IsDestroyed = true;
    }

    public void Start<TState>() where TState : FsmState<T> => Start(typeof(TState));

    public void Start(Type stateType)
    {
        if (IsRunning) throw new FrameworkException("FSM is running, can not start again.");
        if (stateType == null) throw new FrameworkException("State type is invalid.");
        if (!typeof(FsmState<T>).IsAssignableFrom(stateType))
            throw new FrameworkException(Utility.Text.Format("State type '{0}' is invalid.", stateType.FullName));
        var state = GetState(stateType)
            ?? throw new FrameworkException(Utility.Text.Format("FSM '{0}' can not start state '{1}' which is not exist.", new TypeNamePair(typeof(T), Name), stateType.FullName));
        // Time and state are set before OnEnter, so the callback sees its state as current and may
        // already call ChangeState, which needs a current state.
        m_CurrentStateTime = 0f;
        m_CurrentState = state;
        m_CurrentState.InvokeEnter(this);
    }

    public bool HasState<TState>() where TState : FsmState<T> => m_States.ContainsKey(typeof(TState));

    public bool HasState(Type stateType)
    {
        if (stateType == null) throw new FrameworkException("State type is invalid.");
        return m_States.ContainsKey(stateType);
    }

    public TState? GetState<TState>() where TState : FsmState<T>
        => m_States.TryGetValue(typeof(TState), out var state) ? (TState)state : null;

    public FsmState<T>? GetState(Type stateType)
    {
        if (stateType == null) throw new FrameworkException("State type is invalid.");
        return m_States.TryGetValue(stateType, out var state) ? state : null;
    }

    public FsmState<T>[] GetAllStates() => m_States.Values.ToArray();

    public void GetAllStates(List<FsmState<T>> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(m_States.Values);
    }

    public bool HasData(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FrameworkException("Data name is invalid.");
        return m_Datas != null && m_Datas.ContainsKey(name);
    }

    public TData? GetData<TData>(string name) where TData : Variable => GetData(name) as TData;

    public Variable? GetData(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FrameworkException("Data name is invalid.");
        return m_Datas != null && m_Datas.TryGetValue(name, out var data) ? data : null;
    }

    /// <summary>
    /// The cast picks the non-generic overload; without it this method would call itself without
    /// end.
    /// </summary>
    public void SetData<TData>(string name, TData data) where TData : Variable => SetData(name, (Variable)data);

    public void SetData(string name, Variable data)
    {
        if (string.IsNullOrEmpty(name)) throw new FrameworkException("Data name is invalid.");
        m_Datas ??= new Dictionary<string, Variable>(StringComparer.Ordinal);
        // The machine owns its stored values, so a replaced one goes back to the pool and must not
        // be used afterwards. Setting the same object again skips the release, as it stays in the
        // dictionary.
        if (m_Datas.TryGetValue(name, out var old) && old != null && !ReferenceEquals(old, data)) ReferencePool.Release(old);
        m_Datas[name] = data;
    }

    public bool RemoveData(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FrameworkException("Data name is invalid.");
        if (m_Datas == null || !m_Datas.Remove(name, out var old)) return false;
        if (old != null) ReferencePool.Release(old);
        return true;
    }

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (m_CurrentState == null) return;
        // Added before OnUpdate, which therefore sees this frame's time included: after a switch,
        // a first update of 0.5 shows 0.5, not 0.
        m_CurrentStateTime += elapseSeconds;
        m_CurrentState.InvokeUpdate(this, elapseSeconds, realElapseSeconds);
    }

    internal override void Shutdown() => ReferencePool.Release(this);

    internal void ChangeState<TState>() where TState : FsmState<T> => ChangeState(typeof(TState));

    internal void ChangeState(Type stateType)
    {
        if (m_CurrentState == null) throw new FrameworkException("Current state is invalid.");
        // Looked up before the old state leaves, so an unknown target throws with the machine
        // unchanged.
        var state = GetState(stateType)
            ?? throw new FrameworkException(Utility.Text.Format("FSM '{0}' can not change state to '{1}' which is not exist.", new TypeNamePair(typeof(T), Name), stateType.FullName));
        // OnLeave still sees the old state and its full time: after updates of 0.5 and 0.25 it
        // reads 0.75, and OnEnter then reads 0. Naming the current state's own class leaves and
        // re-enters the same object.
        m_CurrentState.InvokeLeave(this, false);
        m_CurrentStateTime = 0f;
        m_CurrentState = state;
        m_CurrentState.InvokeEnter(this);
    }
}
