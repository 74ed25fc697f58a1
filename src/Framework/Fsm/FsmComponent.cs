/*
 * Offers the state machine manager as a component by forwarding each call to the Manager inherited
 * from the base class. It keeps no state of its own, so argument checks and their exceptions come
 * from the manager.
 */
using Framework.Fsm;

namespace FrameworkRuntime;

public sealed class FsmComponent : ModuleComponent<IFsmManager>
{
    public FsmComponent() : base("FSM manager is invalid.") { }

    public int Count => Manager.Count;

    public bool HasFsm<T>(string name = "") where T : class => Manager.HasFsm<T>(name);
    public bool HasFsm(Type ownerType, string name = "") => Manager.HasFsm(ownerType, name);
    public IFsm<T>? GetFsm<T>(string name = "") where T : class => Manager.GetFsm<T>(name);
    public FsmBase? GetFsm(Type ownerType, string name = "") => Manager.GetFsm(ownerType, name);
    public FsmBase[] GetAllFsms() => Manager.GetAllFsms();
    public void GetAllFsms(List<FsmBase> results) => Manager.GetAllFsms(results);
    /// <summary>
    /// Registers the machine under the empty name, which is also the default of the lookups here,
    /// so GetFsm and DestroyFsm find it without a name.
    /// </summary>
    public IFsm<T> CreateFsm<T>(T owner, params FsmState<T>[] states) where T : class => Manager.CreateFsm(owner, states);
    public IFsm<T> CreateFsm<T>(string name, T owner, params FsmState<T>[] states) where T : class => Manager.CreateFsm(name, owner, states);
    public IFsm<T> CreateFsm<T>(string name, T owner, List<FsmState<T>> states) where T : class => Manager.CreateFsm(name, owner, states);
    public bool DestroyFsm<T>(string name = "") where T : class => Manager.DestroyFsm<T>(name);
    public bool DestroyFsm(Type ownerType, string name = "") => Manager.DestroyFsm(ownerType, name);
    public bool DestroyFsm<T>(IFsm<T> fsm) where T : class => Manager.DestroyFsm(fsm);
    public bool DestroyFsm(FsmBase fsm) => Manager.DestroyFsm(fsm);
}
