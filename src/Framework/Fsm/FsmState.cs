/*
 * Base class for the behaviour of one state. The machine calls OnInit when it is created, OnEnter,
 * OnUpdate and OnLeave as the state becomes current, runs and is left, and OnDestroy at teardown.
 * A state switches the machine through the protected ChangeState methods, which pass the request
 * to Fsm.
 */
namespace Framework.Fsm;

/// <summary>One state of a machine owned by a <typeparamref name="T"/>; the callbacks are empty by default.</summary>
public abstract class FsmState<T> where T : class
{
    protected virtual void OnInit(IFsm<T> fsm) { }
    protected virtual void OnEnter(IFsm<T> fsm) { }
    protected virtual void OnUpdate(IFsm<T> fsm, float elapseSeconds, float realElapseSeconds) { }
    /// <summary>
    /// The flag is true when the machine is being torn down and false when another state is about
    /// to be entered.
    /// </summary>
    protected virtual void OnLeave(IFsm<T> fsm, bool isShutdown) { }
    protected virtual void OnDestroy(IFsm<T> fsm) { }

    // The machine calls the callbacks through these; states override the protected ones.
    internal void InvokeInit(IFsm<T> fsm) => OnInit(fsm);
    internal void InvokeEnter(IFsm<T> fsm) => OnEnter(fsm);
    internal void InvokeUpdate(IFsm<T> fsm, float elapseSeconds, float realElapseSeconds) => OnUpdate(fsm, elapseSeconds, realElapseSeconds);
    internal void InvokeLeave(IFsm<T> fsm, bool isShutdown) => OnLeave(fsm, isShutdown);
    internal void InvokeDestroy(IFsm<T> fsm) => OnDestroy(fsm);

    protected void ChangeState<TState>(IFsm<T> fsm) where TState : FsmState<T>
    {
        // Also catches null. The switch completes inside this call, so code after it in the
        // caller's callback runs with the new state already entered.
        if (fsm is not Fsm<T> fsmImplement) throw new FrameworkException("FSM is invalid.");
        fsmImplement.ChangeState<TState>();
    }

    protected void ChangeState(IFsm<T> fsm, Type stateType)
    {
        if (fsm is not Fsm<T> fsmImplement) throw new FrameworkException("FSM is invalid.");
        if (stateType == null) throw new FrameworkException("State type is invalid.");
        if (!typeof(FsmState<T>).IsAssignableFrom(stateType))
            throw new FrameworkException(Utility.Text.Format("State type '{0}' is invalid.", stateType.FullName));
        fsmImplement.ChangeState(stateType);
    }
}
