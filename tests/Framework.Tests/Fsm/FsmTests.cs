/*
 * Tests the state machines that FsmManager creates, using a Door as owner and states that write
 * each lifecycle call to its Journal. A machine is created with its states, which initialises
 * them, then started in one of them, and from then on driven by the manager's Update. Closed
 * switches to Open once the "knocks" data reaches 2, so tests steer the machine by setting data.
 * FsmDataTests covers the pooled variables behind that data and needs its own host for it.
 */
using Framework.Fsm;
using TestSupport;
using FrameworkRuntime;

namespace Framework.Tests.StateMachines;

public sealed class Door
{
    public List<string> Journal { get; } = new();
}

/// <summary>
/// The entries use the runtime type's name, so concrete states share this code and still journal as
/// themselves. A trailing "!" marks a leave caused by shutdown and not by a state change.
/// </summary>
public abstract class DoorState : FsmState<Door>
{
    protected override void OnInit(IFsm<Door> fsm) => fsm.Owner.Journal.Add($"{GetType().Name}.init");
    protected override void OnEnter(IFsm<Door> fsm) => fsm.Owner.Journal.Add($"{GetType().Name}.enter");
    protected override void OnLeave(IFsm<Door> fsm, bool isShutdown) => fsm.Owner.Journal.Add($"{GetType().Name}.leave{(isShutdown ? "!" : "")}");
    protected override void OnDestroy(IFsm<Door> fsm) => fsm.Owner.Journal.Add($"{GetType().Name}.destroy");
}

public sealed class Closed : DoorState
{
    protected override void OnUpdate(IFsm<Door> fsm, float elapseSeconds, float realElapseSeconds)
    {
        // The data is null until a test sets it, so a door nobody knocked on simply stays closed.
        var knocks = fsm.GetData<VarInt32>("knocks");
        if (knocks != null && knocks.Value >= 2) ChangeState<Open>(fsm);
    }
}

public sealed class Open : DoorState
{
    protected override void OnEnter(IFsm<Door> fsm)
    {
        // Without the base call the "Open.enter" entry would be missing from the journal.
        base.OnEnter(fsm);
        fsm.SetData<VarBoolean>("wasOpened", true);
    }
}

public sealed class Locked : DoorState
{
    /// <summary>
    /// Passes a type that is not a state, to reach the check in the overload that takes a Type.
    /// </summary>
    public void TryChange(IFsm<Door> fsm) => ChangeState(fsm, typeof(string));
}

public sealed class FsmTests
{
    private readonly FsmManager m_Manager = new();
    private readonly Door m_Door = new();

    [Fact]
    public void States_change_on_data_and_time_restarts_on_each_change()
    {
        var fsm = m_Manager.CreateFsm("front", m_Door, new Closed(), new Open());
        Assert.Equal(new[] { "Closed.init", "Open.init" }, m_Door.Journal);
        fsm.Start<Closed>();
        // The two arguments differ so that the assertion shows which one counts: state time
        // follows the first, 0.25, not the real time of 0.5.
        m_Manager.Update(0.25f, 0.5f);
        Assert.Equal(0.25f, fsm.CurrentStateTime);

        // Two knocks meet the threshold, so the next update moves to Open. State time then reads
        // 0, not the 0.5 that Closed would have reached.
        fsm.SetData<VarInt32>("knocks", 2);
        m_Manager.Update(0.25f, 0.5f);
        Assert.IsType<Open>(fsm.CurrentState);
        Assert.Equal(0f, fsm.CurrentStateTime);
        Assert.True(fsm.GetData<VarBoolean>("wasOpened")!.Value);
        Assert.Equal("Framework.Tests.StateMachines.Door.front", fsm.FullName);

        Assert.True(m_Manager.DestroyFsm(fsm));
        // Destroying leaves the current state with the shutdown flag, then destroys all states in
        // the order they were given, including Closed, which was no longer current.
        Assert.Equal(new[] { "Closed.init", "Open.init", "Closed.enter", "Closed.leave", "Open.enter", "Open.leave!", "Closed.destroy", "Open.destroy" }, m_Door.Journal);
        Assert.Equal(0, m_Manager.Count);
        Assert.False(m_Manager.DestroyFsm<Door>("front"));
    }

    [Fact]
    public void A_set_with_one_state_class_twice_is_refused_after_the_states_before_the_duplicate_initialised()
    {
        // Creation stops at the third state. Closed and Open have been initialised by then, Locked
        // is never reached, and no machine stays registered under the name.
        var e = Assert.Throws<FrameworkException>(() => m_Manager.CreateFsm("x", m_Door, new Closed(), new Open(), new Closed(), new Locked()));
        Assert.Equal("FSM 'Framework.Tests.StateMachines.Door.x' state 'Framework.Tests.StateMachines.Closed' is already exist.", e.Message);
        Assert.Equal(new[] { "Closed.init", "Open.init" }, m_Door.Journal);
        Assert.False(m_Manager.HasFsm<Door>("x"));
    }

    /// <summary>
    /// Gives each case a new manager and door, so machines of one case cannot collide with
    /// another's. Returning an Action delays the call until Assert.Throws runs it.
    /// </summary>
    private static Action With(Action<FsmManager, Door> act) => () => act(new FsmManager(), new Door());

    /// <summary>
    /// Each row pairs the expected message with the misuse. A machine created without a name is
    /// reported by its owner type alone, whereas a named one gets the name appended, as in
    /// "Door.front".
    /// </summary>
    public static TheoryData<string, Action> Misuse => new()
    {
        { "FSM is running, can not start again.", With((m, d) => { var f = m.CreateFsm(d, new Closed()); f.Start<Closed>(); f.Start<Closed>(); }) },
        { "FSM 'Framework.Tests.StateMachines.Door' can not start state 'Framework.Tests.StateMachines.Open' which is not exist.", With((m, d) => m.CreateFsm(d, new Closed()).Start<Open>()) },
        { "State type 'System.String' is invalid.", With((m, d) => m.CreateFsm(d, new Closed()).Start(typeof(string))) },
        { "Already exist FSM 'Framework.Tests.StateMachines.Door'.", With((m, d) => { m.CreateFsm(d, new Closed()); m.CreateFsm(d, new Open()); }) },
        { "FSM owner is invalid.", With((m, _) => m.CreateFsm<Door>(null!, new Closed())) },
        { "FSM states is invalid.", With((m, d) => m.CreateFsm(d, Array.Empty<FsmState<Door>>())) },
        { "Data name is invalid.", With((m, d) => m.CreateFsm(d, new Closed()).GetData("")) },
        { "State type 'System.String' is invalid.", With((m, d) => { var l = new Locked(); var f = m.CreateFsm(d, l); f.Start<Locked>(); l.TryChange(f); }) },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_throws_the_machines_messages(string message, Action act)
        => Assert.Equal(message, Assert.Throws<FrameworkException>(act).Message);

    [Fact]
    public void Changing_state_before_start_is_refused()
    {
        // The cast gives access to ChangeState on the concrete class. Start was not called, so
        // there is no current state to leave.
        var fsm = (Fsm<Door>)m_Manager.CreateFsm(m_Door, new Closed(), new Open());
        Assert.Equal("Current state is invalid.", Assert.Throws<FrameworkException>(() => fsm.ChangeState<Open>()).Message);
    }

    [Fact]
    public void Machines_destroyed_during_the_walk_are_skipped()
    {
        var other = new Door();
        var a = m_Manager.CreateFsm("a", m_Door, new Closed());
        var b = m_Manager.CreateFsm("b", other, new Closed());
        a.Start<Closed>();
        b.Start<Closed>();
        // Stays below the two knocks that would open the door; a state change would reset the time
        // asserted below.
        a.SetData<VarInt32>("knocks", 0);
        m_Manager.DestroyFsm(b);
        m_Manager.Update(1, 1);
        Assert.Equal(1f, a.CurrentStateTime);
    }
}

public sealed class FsmDataTests : IDisposable
{
    // Its own runtime, so the pool it checks is its own.
    private readonly Engine.Hosting.HeadlessHost m_Host = Engine.Hosting.HeadlessHost.CreateWithFakeClock();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void Replacing_or_removing_data_returns_the_old_variable_to_the_pool()
    {
        var fsm = new FsmManager().CreateFsm(new Door(), new Closed());
        Assert.Null(fsm.GetData("never"));
        // The converted variable is kept in a local so that its fate can be followed after it is
        // replaced.
        VarSingle first = 1.5f;
        fsm.SetData("speed", first);
        fsm.SetData<VarSingle>("speed", 2f);
        // Replacing the data released the old variable: its value is cleared, and the next Acquire
        // returns that same object.
        Assert.Equal(0f, first.Value);
        Assert.Same(first, ReferencePool.Acquire<VarSingle>());
        Assert.Equal("2", fsm.GetData("speed")!.ToString());
        Assert.True(fsm.RemoveData("speed"));
        Assert.False(fsm.RemoveData("speed"));
        Assert.Equal("<Null>", new VarString().ToString());
    }
}
