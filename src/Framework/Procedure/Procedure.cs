/*
 * Runs an application's procedures as the states of one state machine whose owner is the procedure
 * manager. Initialize has to come first, because it has the FSM manager create the machine;
 * StartProcedure then enters a procedure by type. The other queries read from that machine through
 * the Machine property, which throws before Initialize and again after Shutdown.
 */
using Framework.Fsm;

namespace Framework.Procedure;

/// <summary>Base of every procedure: a state of the procedure manager's machine.</summary>
public abstract class ProcedureBase : FsmState<IProcedureManager>
{
    protected override void OnInit(IFsm<IProcedureManager> procedureOwner) => base.OnInit(procedureOwner);
    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner) => base.OnEnter(procedureOwner);
    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
        => base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown) => base.OnLeave(procedureOwner, isShutdown);
    protected override void OnDestroy(IFsm<IProcedureManager> procedureOwner) => base.OnDestroy(procedureOwner);
}

public interface IProcedureManager
{
    ProcedureBase CurrentProcedure { get; }
    float CurrentProcedureTime { get; }
    void Initialize(IFsmManager fsmManager, params ProcedureBase[] procedures);
    void StartProcedure<T>() where T : ProcedureBase;
    void StartProcedure(Type procedureType);
    bool HasProcedure<T>() where T : ProcedureBase;
    bool HasProcedure(Type procedureType);
    ProcedureBase GetProcedure<T>() where T : ProcedureBase;
    ProcedureBase GetProcedure(Type procedureType);
}

/// <summary>The application's procedures as one machine owned by this manager; the FSM module updates it.</summary>
internal sealed class ProcedureManager : FrameworkModule, IProcedureManager
{
    private IFsmManager? m_FsmManager;
    private IFsm<IProcedureManager>? m_ProcedureFsm;

    internal override int Priority => ModulePriorities.Procedure;

    /// <summary>
    /// Reads the field directly, so asking is possible before Initialize without an exception.
    /// </summary>
    internal bool IsInitialized => m_ProcedureFsm != null;

    /// <summary>
    /// The null-forgiving mark only quiets the compiler: when the machine has no current state, the
    /// cast passes null on.
    /// </summary>
    public ProcedureBase CurrentProcedure => (ProcedureBase)Machine.CurrentState!;

    public float CurrentProcedureTime => Machine.CurrentStateTime;

    private IFsm<IProcedureManager> Machine => m_ProcedureFsm ?? throw new FrameworkException("You must initialize procedure first.");

    /// <summary>
    /// Left empty because advancing the machine here as well would update the current procedure
    /// twice a frame.
    /// </summary>
    internal override void Update(float elapseSeconds, float realElapseSeconds) { }

    internal override void Shutdown()
    {
        // Both are tested because a failed CreateFsm leaves the manager set without a machine. A
        // Shutdown without Initialize, or a second one, does nothing.
        if (m_FsmManager != null && m_ProcedureFsm != null) m_FsmManager.DestroyFsm(m_ProcedureFsm);
        m_ProcedureFsm = null;
        m_FsmManager = null;
    }

    public void Initialize(IFsmManager fsmManager, params ProcedureBase[] procedures)
    {
        m_FsmManager = fsmManager ?? throw new FrameworkException("FSM manager is invalid.");
        // The manager passes itself as the owner, which is what each procedure receives as
        // procedureOwner's owner type.
        m_ProcedureFsm = m_FsmManager.CreateFsm<IProcedureManager>(this, procedures);
    }

    public void StartProcedure<T>() where T : ProcedureBase => Machine.Start<T>();

    public void StartProcedure(Type procedureType) => Machine.Start(procedureType);

    public bool HasProcedure<T>() where T : ProcedureBase => Machine.HasState<T>();

    public bool HasProcedure(Type procedureType) => Machine.HasState(procedureType);

    public ProcedureBase GetProcedure<T>() where T : ProcedureBase => Machine.GetState<T>()!;

    public ProcedureBase GetProcedure(Type procedureType) => (ProcedureBase)Machine.GetState(procedureType)!;
}
