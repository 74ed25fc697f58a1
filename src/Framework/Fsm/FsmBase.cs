/*
 * Gives a state machine two faces. FsmBase has no type parameter, so the manager can keep machines
 * with different owner types in one dictionary and update or shut them down alike. IFsm is the
 * typed view handed to owners and states; it has no way to switch states or shut down, because
 * switching goes through FsmState and removal through the manager.
 */
namespace Framework.Fsm;

public abstract class FsmBase
{
    private string m_Name = string.Empty;

    public string Name
    {
        get => m_Name;
        // The manager rebuilds its dictionary key from this name when it destroys a machine, so
        // the name must not change while the machine is registered.
        protected set => m_Name = value ?? string.Empty;
    }

    public string FullName => new TypeNamePair(OwnerType, m_Name).ToString();
    public abstract Type OwnerType { get; }
    public abstract int FsmStateCount { get; }
    public abstract bool IsRunning { get; }
    public abstract bool IsDestroyed { get; }
    public abstract string? CurrentStateName { get; }
    public abstract float CurrentStateTime { get; }

    internal abstract void Update(float elapseSeconds, float realElapseSeconds);
    internal abstract void Shutdown();
}

public interface IFsm<T> where T : class
{
    string Name { get; }
    string FullName { get; }
    T Owner { get; }
    int FsmStateCount { get; }
    bool IsRunning { get; }
    bool IsDestroyed { get; }
    FsmState<T>? CurrentState { get; }
    float CurrentStateTime { get; }
    void Start<TState>() where TState : FsmState<T>;
    void Start(Type stateType);
    bool HasState<TState>() where TState : FsmState<T>;
    bool HasState(Type stateType);
    TState? GetState<TState>() where TState : FsmState<T>;
    FsmState<T>? GetState(Type stateType);
    FsmState<T>[] GetAllStates();
    void GetAllStates(List<FsmState<T>> results);
    bool HasData(string name);
    TData? GetData<TData>(string name) where TData : Variable;
    Variable? GetData(string name);
    void SetData<TData>(string name, TData data) where TData : Variable;
    void SetData(string name, Variable data);
    bool RemoveData(string name);
}
