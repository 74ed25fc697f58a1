/*
 * Checks how FrameworkEntry finds, orders, updates and shuts down modules. Factories are
 * registered once, in the static constructor; a module is then created by the first GetModule call
 * for its interface and belongs to the current EngineRuntime. The fake modules write their Update
 * and Shutdown calls to a shared journal, which the tests compare with the expected order. The
 * test constructor makes a new runtime and empties the journal before each test.
 */
using Engine.Timing;
using Engine.Scene;
using TestSupport;

namespace Framework.Tests.Base;

/// <summary>
/// Lookup drops the leading "I" and seeks a class of that name in the same namespace, so each
/// interface and its module must be renamed together. IUnregisteredManager has no such class, which
/// one error case depends on.
/// </summary>
public interface IPriorityZeroAManager { }
public interface IPriorityZeroBManager { }
public interface IPrioritySevenManager { }
public interface IPriorityMinusTwoManager { }
public interface IPriorityOneManager { }
public interface IUnregisteredManager { }
public interface INullFactoryManager { }

internal abstract class RecordingModule : FrameworkModule
{
    /// <summary>
    /// One list per thread, so tests running in parallel do not mix their entries. Modules must be
    /// updated and shut down on the test's own thread to show up here.
    /// </summary>
    public static readonly ThreadLocal<List<string>> Journal = new(() => new List<string>());
    public float LastElapse, LastRealElapse;
    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        LastElapse = elapseSeconds;
        LastRealElapse = realElapseSeconds;
        // GetType gives the concrete class, so one base method labels the entries of the different
        // modules.
        Journal.Value!.Add("update " + GetType().Name);
    }
    internal override void Shutdown() => Journal.Value!.Add("shutdown " + GetType().Name);
}

/// <summary>
/// This class and the next leave Priority at the base value, which gives the order test its tie.
/// </summary>
internal sealed class PriorityZeroAManager : RecordingModule, IPriorityZeroAManager { }
internal sealed class PriorityZeroBManager : RecordingModule, IPriorityZeroBManager { }
internal sealed class PrioritySevenManager : RecordingModule, IPrioritySevenManager { internal override int Priority => 7; }
internal sealed class PriorityMinusTwoManager : RecordingModule, IPriorityMinusTwoManager { internal override int Priority => -2; }
internal sealed class PriorityOneManager : RecordingModule, IPriorityOneManager
{
    public bool Fail;
    internal override int Priority => 1;
    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        base.Update(elapseSeconds, realElapseSeconds);
        // Thrown after the base call, so the journal still shows that the failing module was
        // reached.
        if (Fail) throw new InvalidOperationException("module failed");
    }
}
internal sealed class NullFactoryManager : RecordingModule, INullFactoryManager { }

public sealed class ModuleTests : IDisposable
{
    private readonly EngineRuntime m_Runtime;

    /// <summary>
    /// The registry is static, so registering here runs once for the class instead of once per
    /// test.
    /// </summary>
    static ModuleTests()
    {
        FrameworkModuleRegistry.Register(() => new PriorityZeroAManager());
        FrameworkModuleRegistry.Register(() => new PriorityZeroBManager());
        FrameworkModuleRegistry.Register(() => new PrioritySevenManager());
        FrameworkModuleRegistry.Register(() => new PriorityMinusTwoManager());
        FrameworkModuleRegistry.Register(() => new PriorityOneManager());
        // The type argument is spelled out because a lambda returning null gives the compiler
        // nothing to infer it from.
        FrameworkModuleRegistry.Register<NullFactoryManager>(() => null);
    }

    public ModuleTests()
    {
        var clock = new FakeClock();
        m_Runtime = new EngineRuntime(clock, clock);
        // The journal is static and outlives a test, so entries left on this thread by an earlier
        // one must go.
        RecordingModule.Journal.Value!.Clear();
    }

    public void Dispose() => m_Runtime.Dispose();

    [Fact]
    public void Modules_update_by_priority_with_ties_in_creation_order_and_shut_down_in_reverse()
    {
        // Modules are created in an order unlike their priorities (0, 7, 0, -2, 1), so creation
        // order alone could not produce the expected list. Higher priority runs first, and the two
        // zeros keep A before B.
        FrameworkEntry.GetModule<IPriorityZeroAManager>();
        FrameworkEntry.GetModule<IPrioritySevenManager>();
        FrameworkEntry.GetModule<IPriorityZeroBManager>();
        FrameworkEntry.GetModule<IPriorityMinusTwoManager>();
        FrameworkEntry.GetModule<IPriorityOneManager>();

        FrameworkEntry.Update(0.5f, 1f);
        string[] order = ["PrioritySevenManager", "PriorityOneManager", "PriorityZeroAManager", "PriorityZeroBManager", "PriorityMinusTwoManager"];
        Assert.Equal(order.Select(n => "update " + n), RecordingModule.Journal.Value!);

        RecordingModule.Journal.Value!.Clear();
        FrameworkEntry.ShutdownModules();
        Assert.Equal(order.Reverse().Select(n => "shutdown " + n), RecordingModule.Journal.Value!);
        Assert.Empty(FrameworkEntry.Modules);
    }

    [Fact]
    public void A_failing_module_does_not_stop_the_modules_after_it()
    {
        ((PriorityOneManager)FrameworkEntry.GetModule<IPriorityOneManager>()).Fail = true;
        FrameworkEntry.GetModule<IPriorityMinusTwoManager>();
        FrameworkEntry.Update(0.1f, 0.1f);
        Assert.Equal(new[] { "update PriorityOneManager", "update PriorityMinusTwoManager" }, RecordingModule.Journal.Value!);
        // The module that threw is still listed among the update times.
        Assert.Equal(new[] { typeof(PriorityOneManager), typeof(PriorityMinusTwoManager) }, FrameworkEntry.LastUpdateTimes.Select(t => t.Module));
    }

    [Fact]
    public void The_same_interface_gives_the_same_module_and_each_runtime_has_its_own()
    {
        var first = FrameworkEntry.GetModule<IPriorityOneManager>();
        Assert.Same(first, FrameworkEntry.GetModule<IPriorityOneManager>());

        var clock = new FakeClock();
        // Creating a runtime makes it current, so the next lookup builds a second module.
        // MakeCurrent switches back and the first module is found again.
        using var other = new EngineRuntime(clock, clock);
        Assert.NotSame(first, FrameworkEntry.GetModule<IPriorityOneManager>());
        m_Runtime.MakeCurrent();
        Assert.Same(first, FrameworkEntry.GetModule<IPriorityOneManager>());
    }

    /// <summary>
    /// The lookups are wrapped in delegates so that they run inside the assertion, once the test
    /// constructor has made a runtime. The cases are a class instead of an interface, an interface
    /// outside the framework, a module with no registered factory, and a factory that returns null.
    /// </summary>
    public static TheoryData<Func<object>, string> LookupErrors => new()
    {
        { () => FrameworkEntry.GetModule<PriorityOneManager>(), "You must get module by interface, but 'Framework.Tests.Base.PriorityOneManager' is not." },
        { () => FrameworkEntry.GetModule<IDisposable>(), "You must get a Framework module, but 'System.IDisposable' is not." },
        { () => FrameworkEntry.GetModule<IUnregisteredManager>(), "Can not find Framework module type 'Framework.Tests.Base.UnregisteredManager'." },
        { () => FrameworkEntry.GetModule<INullFactoryManager>(), "Can not create module 'Framework.Tests.Base.NullFactoryManager'." },
    };

    [Theory]
    [MemberData(nameof(LookupErrors))]
    public void Lookup_errors_name_the_type(Func<object> lookup, string message)
    {
        var e = Assert.Throws<FrameworkException>(lookup);
        Assert.Equal(message, e.Message);
    }
}
