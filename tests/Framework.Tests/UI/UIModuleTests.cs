/*
 * Drives the UI module through real open, close, cover, pause, refocus and shutdown sequences and
 * checks the calls each screen's logic receives, in order. A UIScene built for the test supplies
 * the groups, an in-memory loader and a list of event names; its RecordingLogic keeps the calls.
 * Forms change state inside the open or close call, while events are checked only after Frames has
 * run the host. UIFormLifecycleTests lets the loader answer at once, and UIFormLoadingTests holds
 * the answers back to examine the time between request and arrival.
 */
using Engine.Scene;
using Engine.UI;
using FrameworkRuntime;

namespace Framework.Tests.UI;

/// <summary>
/// Two groups with depths 10 and 20 let these tests compare order inside a group with order between
/// groups. Forms go to Default unless a test needs the deeper one.
/// </summary>
public sealed class UIFormLifecycleTests : IDisposable
{
    private readonly UIScene m_Scene = new(new UIGroupSetting("Default", 10), new UIGroupSetting("Top", 20));

    public void Dispose() => m_Scene.Dispose();

    [Fact]
    public void A_form_opens_on_top_in_the_call_closes_recycles_and_is_reused_from_the_pool()
    {
        var path = m_Scene.AddForm("A");
        var id = m_Scene.UI.OpenUIForm(path, "Default");
        Assert.Equal(1, id);
        var form = m_Scene.UI.GetUIForm(id)!;
        Assert.Same(form, m_Scene.UI.GetUIGroup("Default")!.CurrentUIForm);
        var logic = m_Scene.Logic(id);
        logic.Take(out var opened);
        // The first open makes exactly these five calls before OpenUIForm returns. Depth 10/1
        // means group depth 10 and first place from the bottom.
        Assert.Equal(new[] { "Init", "Open", "Depth 10/1", "Resume", "Reveal" }, opened);
        Assert.True(form.GameObject.ActiveSelf);

        // The success event is looked for only after a frame, although the form itself was already
        // open when the call returned.
        m_Scene.Frames();
        Assert.Contains("OpenUIFormSuccessEventArgs", m_Scene.Events);

        m_Scene.UI.CloseUIForm(form);
        logic.Take(out var closed);
        // Closing undoes the open in reverse: the form is covered and paused before it is closed.
        // Recycle is absent here because it comes with the next frame.
        Assert.Equal(new[] { "Cover", "Pause", "Close" }, closed);
        Assert.False(form.GameObject.ActiveSelf);
        Assert.False(m_Scene.UI.HasUIForm(id));
        m_Scene.Frames();
        logic.Take(out var recycled);
        Assert.Equal(new[] { "Recycle" }, recycled);
        Assert.Contains("CloseUIFormCompleteEventArgs", m_Scene.Events);

        var again = m_Scene.UI.OpenUIForm(path, "Default");
        // The serial id moves on to 2 even though the form object is the same one, so an id names
        // one opening and not an instance.
        Assert.Equal(2, again);
        Assert.Same(form, m_Scene.UI.GetUIForm(again));
        // Still one request in total: the second open took the pooled instance and did not ask the
        // loader again.
        Assert.Single(m_Scene.Loader.Requested);
        logic.Take(out var reopened);
        // Init belongs to the creation of an instance, so a reused form starts its new life with
        // Open.
        Assert.DoesNotContain("Init", reopened);
        Assert.Equal("Open", reopened[0]);
    }

    [Fact]
    public void Two_opens_of_one_asset_make_two_instances_because_the_first_is_in_use()
    {
        var path = m_Scene.AddForm("A");
        var first = m_Scene.UI.GetUIForm(m_Scene.UI.OpenUIForm(path, "Default"))!;
        var second = m_Scene.UI.GetUIForm(m_Scene.UI.OpenUIForm(path, "Default"))!;
        Assert.NotSame(first.GameObject, second.GameObject);
        // The pool has no free instance while the first form is open, so the second open goes to
        // the loader as well.
        Assert.Equal(2, m_Scene.Loader.Requested.Count);
        Assert.Equal(2, m_Scene.UI.GetUIForms(path).Length);
        // With two forms of one asset open, lookup by path gives the one opened last, which is on
        // top.
        Assert.Same(second, m_Scene.UI.GetUIForm(path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_form_above_covers_the_one_below_and_pauses_it_only_when_it_pauses_covered_forms(bool pauseCovered)
    {
        var a = m_Scene.UI.OpenUIForm(m_Scene.AddForm("A"), "Default");
        var b = m_Scene.UI.OpenUIForm(m_Scene.AddForm("B"), "Default", pauseCovered);
        var below = m_Scene.Logic(a);
        below.Take(out var calls);
        var expected = pauseCovered ? new[] { "Depth 10/1", "Cover", "Pause" } : new[] { "Depth 10/1", "Cover" };
        // The five calls of A's own opening are skipped. What is left came from B's opening: A's
        // depth is sent again although it is still 1, then Cover, then Pause only if B pauses what
        // it covers.
        Assert.Equal(expected, calls.Skip(5).ToArray());
        // A covered form stays active in the scene; only a paused one is switched off.
        Assert.Equal(!pauseCovered, below.GameObject.ActiveSelf);

        m_Scene.UI.CloseUIForm(b);
        below.Take(out var after);
        // Resume comes back only if Pause was sent before, while Reveal answers Cover in both
        // cases.
        Assert.Equal(pauseCovered ? new[] { "Depth 10/1", "Resume", "Reveal" } : new[] { "Depth 10/1", "Reveal" }, after);
        Assert.True(below.GameObject.ActiveSelf);
    }

    [Fact]
    public void Pausing_a_group_covers_and_pauses_all_its_forms_once_and_updates_stop_at_the_first_paused_form()
    {
        var a = m_Scene.UI.OpenUIForm(m_Scene.AddForm("A"), "Default");
        var b = m_Scene.UI.OpenUIForm(m_Scene.AddForm("B"), "Default");
        // Opening the two forms has already filled both lists, so they are emptied to leave just
        // the calls that Pause causes.
        m_Scene.Logic(a).Calls.Clear();
        m_Scene.Logic(b).Calls.Clear();
        var group = m_Scene.UI.GetUIGroup("Default")!;
        group.Pause = true;
        Assert.Equal(new[] { "Depth 10/2", "Cover", "Pause" }, m_Scene.Logic(b).Calls);
        // A was covered when B opened over it, so it gets Pause without a second Cover.
        Assert.Equal(new[] { "Depth 10/1", "Pause" }, m_Scene.Logic(a).Calls);
        m_Scene.Logic(a).Calls.Clear();
        // Setting the value the group already has must not run the forms through the change again.
        group.Pause = true;
        Assert.Empty(m_Scene.Logic(a).Calls);
        group.Pause = false;
        // B's list was not cleared after the pause, so its first three entries are the pause calls
        // asserted above and are skipped.
        Assert.Equal(new[] { "Depth 10/2", "Resume", "Reveal" }, m_Scene.Logic(b).Calls.Skip(3).ToArray());
    }

    [Fact]
    public void Depth_counts_from_the_bottom_inside_a_group_and_a_deeper_group_draws_above_whatever_opened_first()
    {
        // The form in the deeper group opens first on purpose: if opening order decided the
        // drawing, it would end up at the bottom.
        var high = m_Scene.UI.OpenUIForm(m_Scene.AddForm("High"), "Top");
        var a = m_Scene.UI.OpenUIForm(m_Scene.AddForm("A"), "Default");
        var b = m_Scene.UI.OpenUIForm(m_Scene.AddForm("B"), "Default");
        Assert.Equal(1, m_Scene.UI.GetUIForm(a)!.DepthInUIGroup);
        Assert.Equal(2, m_Scene.UI.GetUIForm(b)!.DepthInUIGroup);

        // The graphic of each form is the image on its child panel, so the parent's name is the
        // form's name.
        string[] DrawOrder() => m_Scene.Screen.GraphicsInDrawOrder().Select(g => g.Transform.Parent!.GameObject.Name).ToArray();
        // RecordingLogic gives the canvases the orders (10+1)*100 = 1100 for A, (10+2)*100 = 1200
        // for B and (20+1)*100 = 2100 for High.
        Assert.Equal(new[] { "A", "B", "High" }, DrawOrder());

        m_Scene.UI.RefocusUIForm(m_Scene.UI.GetUIForm(a)!);
        Assert.Same(m_Scene.UI.GetUIForm(a), m_Scene.UI.GetUIGroup("Default")!.CurrentUIForm);
        Assert.Equal("Refocus", m_Scene.Logic(a).Calls[^1]);
        // Refocus swaps the places inside the group, so B now sorts at 1100 and A at 1200, while
        // High keeps 2100.
        Assert.Equal(new[] { "B", "A", "High" }, DrawOrder());

        // The groups come in the order they were added, and a list asked again (the guides do, often) takes nothing new.
        var groups = new List<Framework.UI.IUIGroup>();
        // The first call lets the list grow to its size, so that the measured second call has no
        // reason to allocate.
        m_Scene.UI.GetAllUIGroups(groups);
        var before = GC.GetAllocatedBytesForCurrentThread();
        m_Scene.UI.GetAllUIGroups(groups);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(m_Scene.UI.GetAllUIGroups().Select(g => g.Name), groups.Select(g => g.Name));
        Assert.Contains("Top", groups.Select(g => g.Name));
    }

    [Fact]
    public void A_throwing_open_is_logged_and_the_form_stays_open()
    {
        // The logic notes Open and then throws. The module has to catch that, log it with the
        // serial id and asset name, and keep the form registered as the current one.
        var id = m_Scene.UI.OpenUIForm(m_Scene.AddForm("Bad", throwOnOpen: true), "Default");
        Assert.True(m_Scene.UI.HasUIForm(id));
        Assert.True(m_Scene.Scene.Logged(Engine.Diagnostics.LogLevel.Error, $"UI form '[{id}]{UIScene.Prefix}Bad.template' OnOpen with exception"));
        Assert.Same(m_Scene.UI.GetUIForm(id), m_Scene.UI.GetUIGroup("Default")!.CurrentUIForm);
    }

    [Fact]
    public void Load_failures_and_unbuildable_assets_become_failure_events_not_exceptions()
    {
        var missing = m_Scene.UI.OpenUIForm(UIScene.Prefix + "Missing.template", "Default");
        // The number 42 loads without error but is no template, so this case fails at
        // instantiation and not at loading.
        m_Scene.Loader.Add(UIScene.Prefix + "Odd.template", 42);
        var odd = m_Scene.UI.OpenUIForm(UIScene.Prefix + "Odd.template", "Default");
        // Both opens returned a serial id in spite of failing; the failure shows in the missing
        // form and, after a frame, in the event.
        Assert.False(m_Scene.UI.HasUIForm(missing));
        Assert.False(m_Scene.UI.HasUIForm(odd));
        Assert.False(m_Scene.UI.IsLoadingAnyUIForm);
        m_Scene.Frames();
        Assert.Contains(m_Scene.Events, e => e.Contains("Load UI form failure, asset name 'Assets/AssetBundles/BundleAssets/Templates/UI/Missing.template', status 'NotExist'"));
        Assert.Contains(m_Scene.Events, e => e.Contains("Can not instantiate UI form") && e.Contains("Odd.template"));
        // One unload, not two: the odd asset had been loaded and is given back, while the missing
        // one never arrived.
        Assert.Equal(1, m_Scene.Loader.UnloadCount);
    }

    [Fact]
    public void A_loader_that_throws_instead_of_answering_is_a_failed_load()
    {
        // Makes the loader throw for a short name. The exception must not leave OpenUIForm; its
        // message turns up in the failure event instead.
        m_Scene.Loader.RequireFullPath = true;
        var form = m_Scene.UI.OpenUIForm("Missing.template", "Default");
        Assert.False(m_Scene.UI.IsLoadingUIForm(form));
        m_Scene.Frames();
        Assert.Contains(m_Scene.Events, e => e.Contains("Load UI form failure, asset name 'Missing.template', status 'NotExist', error message 'assetName is invalid, please use full path.'"));
    }

    [Fact]
    public void Misuse_throws_the_framework_messages()
    {
        var path = m_Scene.AddForm("A");
        Assert.Equal("UI group 'Nope' is not exist.", Assert.Throws<FrameworkException>(() => m_Scene.UI.OpenUIForm(path, "Nope")).Message);
        Assert.Equal("UI form asset name is invalid.", Assert.Throws<FrameworkException>(() => m_Scene.UI.OpenUIForm("", "Default")).Message);
        Assert.Equal("Can not find UI form '99'.", Assert.Throws<FrameworkException>(() => m_Scene.UI.CloseUIForm(99)).Message);
        // A group name already taken is answered with false, not an exception, even though the
        // depth differs.
        Assert.False(m_Scene.UI.AddUIGroup("Default", 5));
    }

    [Fact]
    public void Shutdown_closes_every_open_form_as_a_shutdown()
    {
        var id = m_Scene.UI.OpenUIForm(m_Scene.AddForm("A"), "Default");
        // Fetched before the shutdown, because afterwards the form can no longer be looked up by
        // its id.
        var logic = m_Scene.Logic(id);
        FrameworkEntry.ShutdownModules();
        Assert.Equal("Close", logic.Calls[^1]);
        Assert.False(logic.Available);
    }
}

/// <summary>
/// Covers the time between an open request and the arrival of its asset, which the loader stretches
/// with Deferred until CompletePending is called.
/// </summary>
public sealed class UIFormLoadingTests : IDisposable
{
    private readonly UIScene m_Scene = new(new UIGroupSetting("Default", 10));

    public void Dispose() => m_Scene.Dispose();

    [Fact]
    public void While_a_form_loads_it_is_reported_loading_and_touches_are_off_until_it_opens()
    {
        var path = m_Scene.AddForm("A");
        m_Scene.Loader.Deferred = true;
        var id = m_Scene.UI.OpenUIForm(path, "Default");
        Assert.True(m_Scene.UI.IsLoadingUIForm(id));
        // A loading form can be asked for by serial id or by asset path, yet it does not count as
        // an open form.
        Assert.True(m_Scene.UI.IsLoadingUIForm(path));
        Assert.False(m_Scene.UI.HasUIForm(id));
        // Input is checked after a frame both here and after the load, since the open call alone
        // is not expected to have switched it.
        m_Scene.Frames();
        Assert.False(m_Scene.Screen.InputEnabled);

        m_Scene.Loader.CompletePending();
        Assert.True(m_Scene.UI.HasUIForm(id));
        Assert.False(m_Scene.UI.IsLoadingAnyUIForm);
        m_Scene.Frames();
        Assert.True(m_Scene.Screen.InputEnabled);
    }

    [Fact]
    public void Closing_a_form_still_loading_discards_its_asset_when_it_arrives_without_a_failure()
    {
        var path = m_Scene.AddForm("A");
        m_Scene.Loader.Deferred = true;
        var id = m_Scene.UI.OpenUIForm(path, "Default");
        m_Scene.UI.CloseUIForm(id);
        // The id stops being reported as loading at once, though the loader still owes its answer.
        Assert.False(m_Scene.UI.IsLoadingUIForm(id));
        m_Scene.Loader.CompletePending();
        m_Scene.Frames();
        Assert.False(m_Scene.UI.HasUIForm(path));
        // The late asset is unloaded exactly once instead of being turned into a form.
        Assert.Equal(1, m_Scene.Loader.UnloadCount);
        // The prefix matches both the success and the failure event, so a cancelled open must stay
        // silent either way.
        Assert.DoesNotContain(m_Scene.Events, e => e.StartsWith("OpenUIForm", StringComparison.Ordinal));
        Assert.Empty(m_Scene.Runtime.FindObjectsOfType<RecordingLogic>());
    }
}
