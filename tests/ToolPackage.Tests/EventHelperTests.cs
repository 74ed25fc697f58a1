/*
 * Checks two static helpers: the string-keyed events of EventUtil and the SafeInvoke extensions on
 * delegates. EventUtil keeps its listeners in static state, so its test class resets it before and
 * after each test and sits in a named collection, whose classes xUnit does not run in parallel.
 * The two helpers differ on failure: Trigger lets a listener's exception out to the caller, while
 * SafeInvoke logs it and returns the default value.
 */
using Engine.Diagnostics;
using TestSupport;
using ToolPackage.Events;

namespace ToolPackage.Tests;

[Collection("Tool package statics")]
public sealed class EventUtilTests : IDisposable
{
    public EventUtilTests() => EventUtil.Reset();

    public void Dispose() => EventUtil.Reset();

    [Fact]
    public void Listeners_run_in_order_and_the_last_unsubscribe_removes_the_name()
    {
        var heard = new List<string>();
        EventCallBack a = s => heard.Add("a:" + s);
        EventCallBack b = s => heard.Add("b:" + s);
        EventUtil.Subscribe("OnLanguageChanged", a);
        EventUtil.Subscribe("OnLanguageChanged", b);
        EventUtil.Trigger("OnLanguageChanged", "en");
        // Names are matched by case, so this trigger finds no listener and heard keeps its two
        // entries.
        EventUtil.Trigger("onlanguagechanged", "other case");
        Assert.Equal(["a:en", "b:en"], heard);

        EventUtil.Unsubscribe("OnLanguageChanged", a);
        EventUtil.Unsubscribe("OnLanguageChanged", b);
        Assert.False(EventUtil.HasListeners("OnLanguageChanged"));
        // Triggering a name without listeners and unsubscribing from an unknown name must both
        // pass silently.
        EventUtil.Trigger("OnLanguageChanged", "fr");
        EventUtil.Unsubscribe("never", a);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void A_throwing_listener_reaches_the_caller_and_skips_the_rest()
    {
        var later = false;
        EventUtil.Subscribe("E", _ => throw new InvalidOperationException("bad"));
        EventUtil.Subscribe("E", _ => later = true);
        Assert.Throws<InvalidOperationException>(() => EventUtil.Trigger("E", null));
        Assert.False(later);
    }
}

public sealed class SafeInvokeTests
{
    [Fact]
    public void Exceptions_are_logged_once_and_functions_give_the_default()
    {
        using var log = new LogCapture();
        Func<int> number = () => throw new InvalidOperationException("no number");
        Func<string, bool> check = _ => throw new InvalidOperationException("no check");
        Action<int, int> pair = (_, _) => throw new InvalidOperationException("no pair");

        Assert.Equal(0, number.SafeInvoke());
        Assert.False(check.SafeInvoke("x"));
        pair.SafeInvoke(1, 2);
        ((Action?)null).SafeInvoke();
        Assert.Null(((Func<string>?)null).SafeInvoke());
        Assert.Equal(7, ((Func<int, int, int>)((a, b) => a + b)).SafeInvoke(3, 4));

        // Three delegates threw, so three errors: the calls on null delegates return quietly and
        // add none.
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.True(log.Has(LogLevel.Error, "no pair"));
    }
}
