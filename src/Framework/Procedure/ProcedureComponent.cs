using Engine.Routines;
using Framework.Fsm;
using Framework.Procedure;

namespace FrameworkRuntime;

/// <summary>
/// Creates the scene's procedures from their registered names when its scene object starts (every procedure's
/// <c>OnInit</c> runs then, in list order) and enters the entrance procedure after the end of that frame. The
/// start-up gates are made ready before the procedures are created, so <c>OnInit</c> never sees an empty
/// component registry or unloaded settings; a gate that is still closed at the end of the frame delays only the
/// entrance, and one closed past its time-out is reported and the entrance is entered all the same.
/// </summary>
public sealed class ProcedureComponent : ModuleComponent<IProcedureManager>
{
    public ProcedureComponent() : base("Procedure manager is invalid.") { }

    private IFsmManager? m_FsmManager;
    private ProcedureBase? m_EntranceProcedure;
    private string[] m_AvailableProcedureTypeNames = Array.Empty<string>();
    private string m_EntranceProcedureTypeName = string.Empty;

    /// <summary>Full type names of every procedure of the scene (scene setting).</summary>
    public string[] AvailableProcedureTypeNames { get => m_AvailableProcedureTypeNames; init => m_AvailableProcedureTypeNames = value ?? Array.Empty<string>(); }

    public string EntranceProcedureTypeName { get => m_EntranceProcedureTypeName; init => m_EntranceProcedureTypeName = value ?? string.Empty; }

    /// <summary>Real seconds the entrance waits for the start-up gates before it is entered with an error logged.</summary>
    public float StartupGateTimeoutSeconds { get; init; } = 10f;

    /// <summary>True once the entrance procedure was entered.</summary>
    public bool HasStarted { get; private set; }

    public ProcedureBase CurrentProcedure => Manager.CurrentProcedure;
    public float CurrentProcedureTime => Manager.CurrentProcedureTime;

    protected override void Awake()
    {
        base.Awake();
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
        foreach (var gate in Gates()) gate.PrepareForProcedures();
        Manager.Initialize(m_FsmManager!, procedures);
        StartRoutine(EnterEntranceProcedure());
    }

    private IEnumerator EnterEntranceProcedure()
    {
        // Every start of this frame (the component registry among them) runs before this point.
        yield return WaitForEndOfFrame.Instance;

        var waitedSince = Time.RealtimeSinceStartup;
        string? waitingFor;
        while ((waitingFor = FirstClosedGate()) != null)
        {
            if (Time.RealtimeSinceStartup - waitedSince > StartupGateTimeoutSeconds)
            {
                // Waiting on would leave the program on a blank start for good; the procedures report what they miss.
                Log.Error("Start-up gate '{0}' was not ready after {1} seconds; entering '{2}' without it.", waitingFor, StartupGateTimeoutSeconds, m_EntranceProcedureTypeName);
                break;
            }
            yield return null;
        }

        Manager.StartProcedure(m_EntranceProcedure!.GetType());
        HasStarted = true;
    }

    private List<IStartupGate> Gates() => Runtime.FindObjectsOfType<IStartupGate>(includeInactive: true);

    private string? FirstClosedGate()
    {
        foreach (var gate in Gates())
            if (!gate.IsReadyForProcedures) return gate.GateName;
        return null;
    }

    public bool HasProcedure<T>() where T : ProcedureBase => Manager.HasProcedure<T>();
    public bool HasProcedure(Type procedureType) => Manager.HasProcedure(procedureType);
    public ProcedureBase GetProcedure<T>() where T : ProcedureBase => Manager.GetProcedure<T>();
    public ProcedureBase GetProcedure(Type procedureType) => Manager.GetProcedure(procedureType);
}
