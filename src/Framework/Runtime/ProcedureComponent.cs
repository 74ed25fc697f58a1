using System.Collections;
using Engine.Diagnostics;
using Engine.Routines;
using Framework;
using Framework.Fsm;
using Framework.Procedure;

namespace FrameworkRuntime;

/// <summary>
/// Creates the scene's procedures from their registered names and starts the entrance procedure. Procedures are
/// initialised and entered only after the end of the first frame and once every start-up gate is ready, so
/// their first callbacks never see an empty component registry or unloaded settings.
/// </summary>
public sealed class ProcedureComponent : FrameworkComponent
{
    private IProcedureManager? m_ProcedureManager;
    private IFsmManager? m_FsmManager;
    private ProcedureBase? m_EntranceProcedure;
    private string[] m_AvailableProcedureTypeNames = Array.Empty<string>();
    private string m_EntranceProcedureTypeName = string.Empty;

    /// <summary>Full type names of every procedure of the scene (scene setting).</summary>
    public string[] AvailableProcedureTypeNames { get => m_AvailableProcedureTypeNames; init => m_AvailableProcedureTypeNames = value ?? Array.Empty<string>(); }

    public string EntranceProcedureTypeName { get => m_EntranceProcedureTypeName; init => m_EntranceProcedureTypeName = value ?? string.Empty; }

    /// <summary>Real seconds to wait for the start-up gates before giving up with an error.</summary>
    public float StartupGateTimeoutSeconds { get; init; } = 10f;

    /// <summary>True once the entrance procedure was entered.</summary>
    public bool HasStarted { get; private set; }

    public ProcedureBase CurrentProcedure => Manager.CurrentProcedure;
    public float CurrentProcedureTime => Manager.CurrentProcedureTime;

    private IProcedureManager Manager => m_ProcedureManager ?? throw new FrameworkException("Procedure manager is invalid.");

    protected override void Awake()
    {
        base.Awake();
        m_ProcedureManager = FrameworkEntry.GetModule<IProcedureManager>();
        if (m_ProcedureManager == null) Log.Fatal("Procedure manager is invalid.");
        m_FsmManager = FrameworkEntry.GetModule<IFsmManager>();
    }

    protected override void Start()
    {
        var procedures = new ProcedureBase[m_AvailableProcedureTypeNames.Length];
        for (var i = 0; i < procedures.Length; i++)
        {
            var name = m_AvailableProcedureTypeNames[i];
            if (!ProcedureRegistry.TryCreate(name, out var procedure))
            {
                Log.Error("Can not find procedure type '{0}'.", name);
                return;
            }
            if (procedure == null)
            {
                Log.Error("Can not create procedure instance '{0}'.", name);
                return;
            }
            procedures[i] = procedure;
            if (name == m_EntranceProcedureTypeName) m_EntranceProcedure = procedure;
        }
        if (m_EntranceProcedure == null)
        {
            Log.Error("Entrance procedure is invalid.");
            return;
        }
        StartRoutine(StartProcedures(procedures));
    }

    private IEnumerator StartProcedures(ProcedureBase[] procedures)
    {
        // Every start of this frame (the component registry among them) runs before this point.
        yield return WaitForEndOfFrame.Instance;

        var waitedSince = Time.RealtimeSinceStartup;
        string? waitingFor;
        while ((waitingFor = FirstClosedGate()) != null)
        {
            if (Time.RealtimeSinceStartup - waitedSince > StartupGateTimeoutSeconds)
            {
                EngineLog.Error($"Procedures not started: '{waitingFor}' was not ready after {StartupGateTimeoutSeconds} seconds.");
                yield break;
            }
            yield return null;
        }

        Manager.Initialize(m_FsmManager!, procedures);
        Manager.StartProcedure(m_EntranceProcedure!.GetType());
        HasStarted = true;
    }

    private string? FirstClosedGate()
    {
        foreach (var gate in Runtime.FindObjectsOfType<IStartupGate>(includeInactive: true))
            if (!gate.IsReadyForProcedures) return gate.GateName;
        return null;
    }

    public bool HasProcedure<T>() where T : ProcedureBase => Manager.HasProcedure<T>();
    public bool HasProcedure(Type procedureType) => Manager.HasProcedure(procedureType);
    public ProcedureBase GetProcedure<T>() where T : ProcedureBase => Manager.GetProcedure<T>();
    public ProcedureBase GetProcedure(Type procedureType) => Manager.GetProcedure(procedureType);
}
