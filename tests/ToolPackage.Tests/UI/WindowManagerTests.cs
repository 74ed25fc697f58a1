/*
 * Exercises the static window managers V2 and V3 on a headless host. Views are small JSON
 * templates whose root carries a canvas and a Journal controller; the constructor registers that
 * type, so showing a template creates a controller that records its callbacks in a static list.
 * The V2 tests push and close views on numbered layers, then compare canvas states, journal order
 * and captured log lines. The V3 test covers window creation and the design settings that lock
 * once a window exists.
 */
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using TestSupport;
using ToolPackage.UI;

namespace ToolPackage.Tests.UI;

/// <summary>The view stacks: what pushing and popping hide, show and tell, pop-up input blocking, and the V3 windows.</summary>
public sealed class WindowManagerTests : IDisposable
{
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();
    private readonly FakePlatform m_Platform = new();
    private readonly LogCapture m_Log = new();

    /// <summary>A controller that writes what it hears into a shared journal.</summary>
    private sealed class Journal : WindowViewController
    {
        /// <summary>
        /// Static because the registry's factory creates the controllers while a template is
        /// instantiated, and views of one test must write into one ordered list.
        /// </summary>
        public static readonly List<string> Lines = new();
        public bool Opaque { get; set; } = true;
        public override bool IsOpaque() => Opaque;
        public override void ViewDidAppear(WindowViewInfo? previousView) => Lines.Add(GameObject.Name + " appear");
        public override void ViewDidDisappear(WindowViewInfo? topView) => Lines.Add(GameObject.Name + " disappear");
        public override void ViewIsCovered(WindowViewInfo? topView) => Lines.Add(GameObject.Name + " covered");
        public override void ViewIsUncovered(WindowViewInfo? closedView) => Lines.Add(GameObject.Name + " uncovered");
        public override void ViewWillClose() => Lines.Add(GameObject.Name + " close");
        /// <summary>
        /// Overridden without a journal line, so this callback does not appear in the sequences the
        /// tests compare.
        /// </summary>
        public override void ViewDidAppearAfterConfigLayer(WindowViewInfo? previousView) { }
    }

    public WindowManagerTests()
    {
        // xUnit builds a new test object for each test, but the static list survives, so lines
        // from an earlier test have to go.
        Journal.Lines.Clear();
        var registry = UiComponents.RegisterAll(new ComponentRegistry());
        // Connects the "type": "Journal" entry of the templates to the factory, and its "opaque"
        // value to the property.
        registry.Register("Journal", () => new Journal()).Bool("opaque", (c, v) => c.Opaque = v);
        m_Host.Runtime.Services.Set(new TemplateInstantiator(registry));
        m_Host.Runtime.Services.Set<IPlatform>(m_Platform);
    }

    public void Dispose()
    {
        m_Log.Dispose();
        m_Platform.Dispose();
        m_Host.Dispose();
    }

    // A view with its own canvas, an inner canvas (switched off when asked) and a journal.
    private static Template View(string name, bool opaque = true, bool innerOff = false) => Template.Parse($$"""
        { "name": "{{name}}", "root": { "name": "{{name}}", "rect": { "stretch": true },
          "components": [ { "type": "Canvas" }, { "type": "Journal", "opaque": {{(opaque ? "true" : "false")}} } ],
          "children": [ { "name": "Inner", "components": [ { "type": "Canvas", "enabled": {{(innerOff ? "false" : "true")}} } ] } ] } }
        """);

    /// <summary>
    /// Looks at the view's own root canvas only; the state of the inner canvas is checked
    /// separately where it matters.
    /// </summary>
    private static bool Shown(GameObject view) => view.GetComponent<Canvas>()!.Enabled;

    [Fact]
    public void Hiding_pushes_hide_what_lies_beneath_and_pops_show_it_again_as_far_as_the_new_top_allows()
    {
        // The first flag asks to hide what lies beneath. A is pushed without it, then B hides A
        // and C hides B, which leaves only C shown.
        var a = WindowManagerV2.ShowView(View("A"), 100, false, false)!;
        var b = WindowManagerV2.ShowView(View("B"), 100, true, false)!;
        var c = WindowManagerV2.ShowView(View("C"), 100, true, false)!;
        Assert.Equal((false, false, true), (Shown(a), Shown(b), Shown(c)));
        Assert.Equal("Window(Normal)", a.Transform.Parent!.GameObject.Name);
        Assert.Equal(100, WindowManagerV2.GetWindowCanvas(100)!.SortingOrder);

        WindowManagerV2.CloseView(100);
        // Closing C brings back B alone. A stays hidden because B, now on top, was itself pushed
        // with hiding.
        Assert.Equal((false, true), (Shown(a), Shown(b)));
        WindowManagerV2.CloseView(100);
        Assert.True(Shown(a));
        Assert.Equal(1, WindowManagerV2.GetViewCount(100));
        // The order is part of the contract. On a push the old top hears covered and disappear
        // before the new view appears; on a close the leaving view hears close before the one
        // below is uncovered and appears.
        Assert.Equal(new[] { "A appear", "A covered", "A disappear", "B appear", "B covered", "B disappear", "C appear",
            "C close", "B uncovered", "B appear", "B close", "A uncovered", "A appear" }, Journal.Lines);
    }

    /// <summary>
    /// Compared with the opaque views above, Base gets no "disappear" when Glass arrives, and
    /// therefore no second "appear" when Glass closes.
    /// </summary>
    [Fact]
    public void A_see_through_view_covers_without_hiding_and_closing_it_uncovers_without_a_new_appearance()
    {
        WindowManagerV2.ShowView(View("Base"), 100, false, false);
        WindowManagerV2.ShowView(View("Glass", opaque: false), 100, false, false);
        WindowManagerV2.CloseView(100);
        Assert.Equal(new[] { "Base appear", "Base covered", "Glass appear", "Glass close", "Base uncovered" }, Journal.Lines);
    }

    [Fact]
    public void Closing_down_to_a_view_and_the_queries_find_views_from_the_top()
    {
        var a = WindowManagerV2.ShowView(View("A"), 100, false, false)!;
        WindowManagerV2.ShowView(View("B"), 100, true, false);
        var c = WindowManagerV2.ShowView(View("C"), 100, false, false)!;
        // Reverse indexes count from the top: 0 is C and 2 is A, at the bottom. Index 3 is past
        // the end of the three views and gives null.
        Assert.Same(c, WindowManagerV2.GetViewByReverseIndex(0, 100)!.View);
        Assert.Same(a, WindowManagerV2.GetViewByReverseIndex(2, 100)!.View);
        Assert.Null(WindowManagerV2.GetViewByReverseIndex(3, 100));
        // A name that is not on the layer gives -1, and a layer that holds no views counts 0.
        Assert.Equal((1, -1, 0), (WindowManagerV2.GetViewIndex("B", 100), WindowManagerV2.GetViewIndex("Z", 100), WindowManagerV2.GetViewCount(7)));

        // C is already the top view, so nothing closes and all three remain.
        WindowManagerV2.CloseToView("C", 100);
        Assert.Equal(3, WindowManagerV2.GetViewCount(100));
        Journal.Lines.Clear();
        WindowManagerV2.CloseToView("A", 100);
        Assert.Equal(1, WindowManagerV2.GetViewCount(100));
        Assert.True(Shown(a));
        // B closes without being uncovered first, although C lay on top of it. Only the target
        // view A hears that it is uncovered and appears.
        Assert.Equal(new[] { "C close", "B close", "A uncovered", "A appear" }, Journal.Lines);

        // Closing from the middle: what the removed view hid follows the view above it.
        var b = WindowManagerV2.ShowView(View("B"), 100, true, false)!;
        WindowManagerV2.ShowView(View("C"), 100, false, false);
        Assert.False(Shown(a));
        // B had hidden A. With B gone, C lies directly above A and was pushed without hiding, so A
        // must come back even though the top view did not change.
        WindowManagerV2.CloseView(b, 100);
        Assert.Equal(2, WindowManagerV2.GetViewCount(100));
        Assert.True(Shown(a));
    }

    [Fact]
    public void A_canvas_off_before_the_first_hiding_stays_off_when_the_view_is_shown_again()
    {
        var a = WindowManagerV2.ShowView(View("A", innerOff: true), 100, false, false)!;
        var inner = a.Transform.Find("Inner")!.GameObject.GetComponent<Canvas>()!;
        Assert.False(inner.Enabled);
        // Hiding switches canvases off and closing switches them on again. The inner canvas was
        // off beforehand, so it has to be remembered as ignored; otherwise the return of A would
        // wrongly turn it on.
        WindowManagerV2.ShowView(View("B"), 100, true, false);
        WindowManagerV2.CloseView(100);
        Assert.True(Shown(a));
        Assert.False(inner.Enabled);
        Assert.Contains(m_Log.Lines, l => l.Message == "[WindowManager] did ignore canvas:Inner");
        Assert.Contains(m_Log.Lines, l => l.Message == "[WindowManager] config ignored canvases:{Inner}");
    }

    [Fact]
    public void Pop_ups_take_the_input_from_the_other_windows_until_the_last_one_closes_and_bad_names_show_nothing()
    {
        // A view asked for by name is read from Templates/View under the platform's built-in data
        // path, so the file is written there before the pop-up is opened.
        var folder = Path.Combine(m_Platform.BuiltInDataPath, "Templates", "View");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Ask.json"), View("Ask").ToJson());
        WindowManagerV2.ShowView(View("Home"), 100, false, false);
        WindowManagerV2.ShowView(View("Back"), 0, false, false);
        var ask = WindowManagerV2.ShowPopUpView("Ask");
        Assert.NotNull(ask);
        Assert.Equal("Ask", ask!.Name);
        Assert.Equal("Window(Pop)", ask.Transform.Parent!.GameObject.Name);
        // Input blocking sits on the CanvasGroup of the whole window canvas, not on single views,
        // so it is read per layer.
        bool Blocks(int layer) => WindowManagerV2.GetWindowCanvas(layer)!.GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts;
        // The pop-up lives on layer 1000. While it is open, neither the normal window nor the one
        // on layer 0 receives input, and only its own layer does.
        Assert.Equal((false, false, true), (Blocks(100), Blocks(0), Blocks(1000)));
        WindowManagerV2.CloseView(1000);
        Assert.Equal((true, true), (Blocks(100), Blocks(0)));

        Assert.Null(WindowManagerV2.ShowView(""));
        Assert.Null(WindowManagerV2.ShowView("Nowhere"));
        // The cast selects the Template overload, since a bare null would not say which one is
        // meant.
        Assert.Null(WindowManagerV2.ShowView((Template?)null, 100, false, false));
        // Layer 100 still holds only Home, so the failed calls left nothing on the stack.
        Assert.Equal(1, WindowManagerV2.GetViewCount(100));
        Assert.Contains(m_Log.Lines, l => l.Message == "view name can not be empty");
        Assert.Contains(m_Log.Lines, l => l.Message.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hidden_view_draws_nothing_and_its_effects_stop_showing()
    {
        var a = WindowManagerV2.ShowView(View("A"), 100, false, false)!;
        // The label sits under the inner canvas and the emitter on the root, so the test covers
        // both nested graphics and effects attached to the view itself.
        var label = UiObjects.Create(a.Transform.Find("Inner")!, "Text").GameObject.AddComponent(new Label { Text = "under" });
        var sparks = a.AddComponent<Engine.Rendering.ParticleEmitter>();
        WindowManagerV2.ShowView(View("B"), 100, true, false);
        // A frame runs after the push, and again after the close, before the emitter and the draw
        // order are checked.
        m_Host.RunFrames(1);
        Assert.False(sparks.Renderable);
        Assert.DoesNotContain(UiScreen.Of(m_Host.Runtime).GraphicsInDrawOrder(), g => ReferenceEquals(g, label));
        WindowManagerV2.CloseView(100);
        m_Host.RunFrames(1);
        Assert.True(sparks.Renderable);
        Assert.Contains(UiScreen.Of(m_Host.Runtime).GraphicsInDrawOrder(), g => ReferenceEquals(g, label));
    }

    [Fact]
    public void V3_makes_its_windows_by_distance_and_fixes_its_design_once_a_window_exists()
    {
        // Set before the first window is made, as later assignments are refused.
        WindowManagerV3.DesignResolution = new System.Numerics.Vector2(1080, 1920);
        var pop = WindowManagerV3.CreateOrGetWindowCanvas(WindowManagerV3.PopUpWindowDistance);
        Assert.Equal(("Window(Pop)", int.MaxValue), (pop.Name, pop.GetComponent<Canvas>()!.SortingOrder));
        WindowManagerV3.PreCreateWindowCanvas(WindowManagerV3.NormalWindowDistance, 5);
        Assert.Equal(5, WindowManagerV3.GetWindowCanvas(10)!.SortingOrder);
        // Windows are kept by distance: -1 finds the pop-up window made above instead of creating
        // a second one.
        Assert.Same(pop, WindowManagerV3.CreateOrGetWindowCanvas(-1));

        // Both assignments come too late. They do not throw; the old values stay and one message
        // is logged for each setting.
        WindowManagerV3.DesignResolution = new System.Numerics.Vector2(414, 736);
        WindowManagerV3.MatchWidthOrHeight = 1;
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), WindowManagerV3.DesignResolution);
        Assert.Equal(0, WindowManagerV3.MatchWidthOrHeight);
        Assert.Contains(m_Log.Lines, l => l.Message == "【WindowManagerV3】You must set 'DesignResolution' before create window canvas or view");
        Assert.Contains(m_Log.Lines, l => l.Message == "【WindowManagerV3】You must set 'MatchWidthOrHeight' before create window canvas or view");
        // Without a push its stacks stay empty: closing and queries find nothing.
        WindowManagerV3.CloseView(10);
        Assert.Equal((-1, (WindowViewInfo?)null), (WindowManagerV3.GetViewIndex("A", 10), WindowManagerV3.GetTopView(10)));
    }
}
