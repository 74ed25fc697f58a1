/*
 * Drives the procedure component through a chain of three test procedures and checks when they are
 * initialised, entered and left. SplashProcedure stores a flag on the shared state machine and
 * switches to PreloadProcedure, which reads the flag and switches to MainProcedure, where the
 * chain rests. Their base class journals the life-cycle calls so that tests can compare the order.
 * FrameGate delays the start until a chosen frame, and the test class registers the procedures
 * before a scene looks them up by name.
 */
using Engine.Diagnostics;
using Engine.Scene;
using Framework.Fsm;
using Framework.Procedure;
using TestSupport;
using FrameworkRuntime;

namespace Framework.Tests.Runtime;

public abstract class JournalProcedure : ProcedureBase
{
    public List<string> Journal { get; } = new();
    /// <summary>
    /// Stays -1 until OnInit runs, so a procedure that was not initialised can't match a real frame
    /// number.
    /// </summary>
    public int InitFrame = -1;

    protected override void OnInit(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnInit(procedureOwner);
        Journal.Add("init");
        // Needs a current runtime at the time of the call. The stored frame lets a test prove that
        // a closed gate does not delay initialisation.
        InitFrame = EngineRuntime.Current!.Time.FrameCount;
    }

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        Journal.Add("enter");
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        base.OnLeave(procedureOwner, isShutdown);
        Journal.Add("leave");
    }
}

public sealed class SplashProcedure : JournalProcedure
{
    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        // The flag lives on the state machine, not on this procedure, so the next state can still
        // read it after the change. Without it PreloadProcedure would stay where it is.
        procedureOwner.SetData<VarBoolean>("ForceOnline", true);
        ChangeState<PreloadProcedure>(procedureOwner);
    }
}

public sealed class PreloadProcedure : JournalProcedure
{
    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        // Absent data makes the comparison false through the null-conditional, so the procedure
        // waits instead of failing.
        if (procedureOwner.GetData<VarBoolean>("ForceOnline")?.Value == true) ChangeState<MainProcedure>(procedureOwner);
    }
}

public sealed class MainProcedure : JournalProcedure { }

/// <summary>A start-up gate that opens on a given frame.</summary>
internal sealed class FrameGate : Behaviour, IStartupGate
{
    public int OpensAtFrame;
    public string GateName => "settings";
    /// <summary>
    /// With OpensAtFrame left at 0 the gate is open from the start; with 4 it stays closed while
    /// the frame count is 3 or less.
    /// </summary>
    public bool IsReadyForProcedures => Time.FrameCount >= OpensAtFrame;
    public void PrepareForProcedures() { }
}

public sealed class ProcedureComponentTests
{
    private static readonly string[] Chain = [typeof(SplashProcedure).FullName!, typeof(PreloadProcedure).FullName!, typeof(MainProcedure).FullName!];

    /// <summary>
    /// Runs once, before the tests use the class, so that the names in Chain can be resolved. The
    /// last entry is a known name whose factory returns null, which sets "can not create" apart
    /// from "can not find".
    /// </summary>
    static ProcedureComponentTests()
    {
        ProcedureRegistry.Register<SplashProcedure>();
        ProcedureRegistry.Register<PreloadProcedure>();
        ProcedureRegistry.Register<MainProcedure>();
        ProcedureRegistry.Register("Framework.Tests.Runtime.Nothing", () => null);
    }

    [Fact]
    public void The_chain_starts_at_the_entrance_after_the_first_frame_and_moves_on_with_its_data()
    {
        using var scene = new FrameworkScene(withProcedure: true, procedures: Chain, entrance: Chain[0]);
        var procedures = scene.Procedure!;
        scene.Host.RunFrames(1);
        Assert.True(procedures.HasStarted);
        var splash = (SplashProcedure)procedures.GetProcedure<SplashProcedure>();
        Assert.Equal(new[] { "init", "enter" }, splash.Journal);
        // MainProcedure is initialised along with the entrance, well before the chain reaches it.
        Assert.Equal(new[] { "init" }, ((JournalProcedure)procedures.GetProcedure<MainProcedure>()).Journal);

        // Two updates are needed: the first takes splash to preload, the second takes preload to
        // main. Main has then been entered but not yet updated, so its time reads 0 until one more
        // frame has run.
        scene.Host.RunFrames(2);
        Assert.IsType<MainProcedure>(procedures.CurrentProcedure);
        Assert.Equal(new[] { "init", "enter", "leave" }, splash.Journal);
        Assert.Equal(0f, procedures.CurrentProcedureTime);
        scene.Host.RunFrames(1);
        Assert.True(procedures.CurrentProcedureTime > 0f);
    }

    /// <summary>
    /// The cases are an entrance that is not in the list, a name nobody registered, and a
    /// registered name whose factory yields null. The last two have a valid entrance, which shows
    /// that one bad entry stops the whole start.
    /// </summary>
    public static TheoryData<string[], string, string> BadLists => new()
    {
        { Chain, "Nope", "Entrance procedure is invalid." },
        { [Chain[0], "Game.Missing", Chain[2]], Chain[0], "Can not find procedure type 'Game.Missing'." },
        { [Chain[0], "Framework.Tests.Runtime.Nothing"], Chain[0], "Can not create procedure instance 'Framework.Tests.Runtime.Nothing'." },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_bad_procedure_list_is_logged_and_starts_nothing(string[] names, string entrance, string message)
    {
        using var scene = new FrameworkScene(withProcedure: true, procedures: names, entrance: entrance);
        scene.Host.RunFrames(2);
        Assert.True(scene.Logged(LogLevel.Error, message));
        Assert.False(scene.Procedure!.HasStarted);
        Assert.Equal("You must initialize procedure first.", Assert.Throws<FrameworkException>(() => scene.Procedure.CurrentProcedure).Message);
    }

    [Fact]
    public void A_closed_gate_holds_back_only_the_entrance_and_past_its_time_out_is_reported_and_passed()
    {
        using var scene = new FrameworkScene(withProcedure: true, procedures: Chain, entrance: Chain[0]);
        // The gate is closed for the first three frames and open in the fourth. Initialisation
        // happens in the first frame regardless; entering the entrance is what waits.
        scene.Root.AddComponent(new FrameGate { OpensAtFrame = 4 });
        scene.Host.RunFrames(1);
        var firstFrame = scene.Runtime.Time.FrameCount;
        var splash = (JournalProcedure)scene.Procedure!.GetProcedure<SplashProcedure>();
        Assert.Equal(firstFrame, splash.InitFrame);
        Assert.Equal(firstFrame, ((JournalProcedure)scene.Procedure.GetProcedure<MainProcedure>()).InitFrame);
        scene.Host.RunFrames(2);
        Assert.False(scene.Procedure.HasStarted);
        Assert.Equal(new[] { "init" }, splash.Journal);
        scene.Host.RunFrames(1);
        Assert.True(scene.Procedure.HasStarted);
        Assert.Equal(new[] { "init", "enter" }, splash.Journal);

        using var stuck = new FrameworkScene(withProcedure: true, procedures: Chain, entrance: Chain[0]);
        stuck.Root.AddComponent(new FrameGate { OpensAtFrame = int.MaxValue });
        // At 60 frames a second, 540 frames are 9 seconds, still inside the 10-second limit; 120
        // more make 11 seconds and pass it. This gate can't open by itself in that time, so the
        // start must come from the time-out.
        stuck.Host.RunFrames(60 * 9);
        Assert.False(stuck.Procedure!.HasStarted);
        stuck.Host.RunFrames(60 * 2);
        Assert.True(stuck.Logged(LogLevel.Error, "Start-up gate 'settings' was not ready after 10 seconds"));
        Assert.True(stuck.Procedure.HasStarted);
    }
}
