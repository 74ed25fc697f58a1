using Engine.Hosting;

namespace Framework.Tests.Event;

/// <summary>The members, Create and Clear the compiler writes from each event class's Create declaration.</summary>
public sealed class PooledEventArgsTests : IDisposable
{
    // Its own runtime, so the pool it checks is its own.
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void A_re_fired_event_copies_every_value_of_the_module_event_and_clear_empties_both()
    {
        var module = Framework.UI.OpenUIFormFailureEventArgs.Create(7, "Forms/Shop", "Popup", true, "missing", "data");
        var refired = FrameworkRuntime.OpenUIFormFailureEventArgs.Create(module);

        Assert.Equal((7, "Forms/Shop", "Popup", true, "missing", (object?)"data"),
            (refired.SerialId, refired.UIFormAssetName, refired.UIGroupName, refired.PauseCoveredUIForm, refired.ErrorMessage, refired.UserData));
        Assert.Equal(FrameworkRuntime.OpenUIFormFailureEventArgs.EventId, refired.Id);
        Assert.NotEqual(FrameworkRuntime.OpenUIFormUpdateEventArgs.EventId, refired.Id);

        ReferencePool.Release(module);
        ReferencePool.Release(refired);
        Assert.Equal((0, "", "", false, "", (object?)null),
            (module.SerialId, module.UIFormAssetName, module.UIGroupName, module.PauseCoveredUIForm, module.ErrorMessage, module.UserData));
        Assert.Equal((0, "", "", false, "", (object?)null),
            (refired.SerialId, refired.UIFormAssetName, refired.UIGroupName, refired.PauseCoveredUIForm, refired.ErrorMessage, refired.UserData));
        Assert.Same(refired, FrameworkRuntime.OpenUIFormFailureEventArgs.Create(module));
    }

    [Fact]
    public void A_class_s_own_adapter_converts_a_copied_value()
    {
        // The entity module's failure carries the show record around the caller's data; the re-fired event unwraps it.
        var info = FrameworkRuntime.ShowEntityInfo.Create("caller");
        var module = Framework.Entity.ShowEntityFailureEventArgs.Create(3, "Entities/Plum", "Products", "broken", info);
        var refired = FrameworkRuntime.ShowEntityFailureEventArgs.Create(module);
        Assert.Equal((3, "broken", (object?)"caller"), (refired.EntityId, refired.ErrorMessage, refired.UserData));
    }
}
