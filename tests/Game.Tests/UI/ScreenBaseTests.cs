/*
 * Covers the base classes of screens and popups: canvas sorting, dimming, appear animations,
 * closing, reuse and event subscriptions. Each test registers small JSON templates in a
 * ScreenScene, whose component types name the two test classes declared here, and opens them
 * through UIExtension. The test classes add only counters and access to protected behaviour, so
 * the results come from the base classes. Failures inside the framework are read from the scene's
 * captured error log.
 */
using Engine.Scene;
using Engine.UI;
using Framework;
using Framework.Event;
using FrameworkRuntime;
using Game.UI;
using Game.UI.Base;

namespace Game.Tests.UI;

/// <summary>A plain screen of the family that counts how often it bound its buttons.</summary>
internal sealed class TestFormEx : GuiFormEx
{
    /// <summary>
    /// Grows with each call of AddButtonListener. It must stay at 1 when a pooled instance is
    /// opened again, since a second binding would make one press act twice.
    /// </summary>
    public int ButtonBindings { get; private set; }

    protected override void AddButtonListener() => ButtonBindings++;

    /// <summary>
    /// The first call registers the handler and the second is expected to throw, so the exception
    /// reaches the caller with one subscription in place.
    /// </summary>
    public void SubscribeTwice(int id, EventHandler<GameEventArgs> handler)
    {
        Subscribe(id, handler);
        Subscribe(id, handler);
    }
}

/// <summary>A popup that counts its appear animations.</summary>
internal sealed class TestPopUp : GuiFormPopUp
{
    public int Appears { get; private set; }

    public float BackgroundAlpha => Background.Color.A;

    protected override void OnAppearAnimStart() => Appears++;
}

public sealed class ScreenBaseTests : IDisposable
{
    private readonly ScreenScene m_Scene = new();

    public void Dispose() => m_Scene.Dispose();

    /// <summary>
    /// Builds a template with a canvas and one logic component at its root. In a raw string with
    /// two dollar signs, single braces are plain JSON and double braces insert values. The logic
    /// name must be registered in the ScreenScene registry.
    /// </summary>
    private static string Form(string name, string logic, int order = 0, string children = "") => $$"""
        { "name": "{{name}}", "root": { "name": "{{name}}", "rect": { "stretch": true },
          "components": [ { "type": "Canvas", "sortingOrder": {{order}} }, { "type": "{{logic}}" } ],
          "children": [ {{children}} ] } }
        """;

    /// <summary>
    /// The parts a popup looks up by name: "Bg" is the background that dims, and "Container" is the
    /// panel that the appear sequence scales.
    /// </summary>
    private const string PopUpChildren = """
        { "name": "Bg", "rect": { "stretch": true }, "components": [ { "type": "Image", "color": "#000000" } ] },
        { "name": "Container", "rect": { "anchor": [0.5, 0.5], "size": [800, 600] }, "components": [ { "type": "Image", "color": "#FFFFFF" } ] }
        """;

    /// <summary>
    /// Here closeLast defaults to false, unlike in UIExtension, so a test can hold several forms
    /// open. The form is looked up right after the call, which works because the scene's loader
    /// completes at once unless it is set to defer.
    /// </summary>
    private T Open<T>(EnumUIForm id, bool dontClose = false, bool closeLast = false) where T : UIFormLogic
    {
        Assert.NotNull(UIExtension.OpenUIForm(m_Scene.UI, id, "test", null, dontClose, closeLast));
        return Assert.IsType<T>(UIExtension.GetUIForm(m_Scene.UI, id));
    }

    [Fact]
    public void Forms_sort_at_a_hundred_per_depth_and_nested_canvases_keep_their_authored_distance()
    {
        // The inner canvas has order 8 under a root of order 5, so it must stay 3 above the root
        // wherever the form is sorted.
        var nested = """{ "name": "Inner", "rect": { "stretch": true }, "components": [ { "type": "Canvas", "sortingOrder": 8, "overrideSorting": true } ] }""";
        m_Scene.AddScreen(EnumUIForm.ShopView, "Low", Form("A", "TestFormEx"));
        m_Scene.AddScreen(EnumUIForm.IslandsView, "Low", Form("B", "TestFormEx", 5, nested));
        m_Scene.AddScreen(EnumUIForm.MainView, "Low", Form("C", "TestFormEx"));
        Open<TestFormEx>(EnumUIForm.ShopView);
        var b = Open<TestFormEx>(EnumUIForm.IslandsView);
        Open<TestFormEx>(EnumUIForm.MainView);
        var inner = b.Transform.Find("Inner")!.GameObject.GetComponent<Canvas>()!;

        // Group "Low" stands at depth 10; B is second of three in it.
        Assert.Equal((1205, 1208), (b.Depth, inner.SortingOrder));
        Assert.Equal(5, b.OriginalDepth);
        m_Scene.UI.RefocusUIForm(b.UIForm);
        // Refocusing moves B from second to third place. Its depth goes from (10 + 2) * 100 + 5 =
        // 1205 to (10 + 3) * 100 + 5 = 1305, and the inner canvas follows 3 above.
        Assert.Equal((1305, 1308), (b.Depth, inner.SortingOrder));
    }

    [Fact]
    public void Only_the_top_popup_dims_and_a_popup_coming_back_on_top_appears_again()
    {
        m_Scene.AddScreen(EnumUIForm.LevelStartView, "Middle", Form("Lower", "TestPopUp", 0, PopUpChildren));
        m_Scene.AddScreen(EnumUIForm.MoreLifeView, "Middle", Form("Upper", "TestPopUp", 0, PopUpChildren));
        var lower = Open<TestPopUp>(EnumUIForm.LevelStartView);
        Assert.Equal((1, GuiFormPopUp.DimAlpha), (lower.Appears, lower.BackgroundAlpha));

        var upper = Open<TestPopUp>(EnumUIForm.MoreLifeView);
        // The covered popup gives up its dimming at once, so two dark layers don't add up.
        Assert.Equal(0f, lower.BackgroundAlpha);
        Assert.Equal((1, GuiFormPopUp.DimAlpha), (upper.Appears, upper.BackgroundAlpha));

        upper.Close();
        // The count of 2 shows that the lower popup ran its appear animation again when it came
        // back on top, and did not merely get its dimming back.
        Assert.Equal((2, GuiFormPopUp.DimAlpha), (lower.Appears, lower.BackgroundAlpha));
        Assert.Empty(m_Scene.Errors);
    }

    [Fact]
    public void A_popup_has_appeared_once_its_sequence_ran_on_unscaled_time()
    {
        m_Scene.AddScreen(EnumUIForm.LevelStartView, "Middle", Form("P", "TestPopUp", 0, PopUpChildren));
        m_Scene.Runtime.Time.TimeScale = 0f;
        var popup = Open<TestPopUp>(EnumUIForm.LevelStartView);
        Assert.False(popup.HasViewAppeared);
        Assert.NotEqual(1f, popup.Transform.Find("Container")!.LocalScale.X);
        // Twelve frames are 0.2 s at the fake clock's 60 frames a second. Game time is stopped, so
        // only unscaled time can bring the container to full scale.
        m_Scene.Host.RunFrames(12);
        Assert.True(popup.HasViewAppeared);
        Assert.Equal(1f, popup.Transform.Find("Container")!.LocalScale.X, 3);
    }

    [Fact]
    public void Opening_with_close_last_closes_the_others_but_not_those_opened_with_dont_close_nor_itself()
    {
        m_Scene.AddScreen(EnumUIForm.MainView, "Low", Form("Home", "TestFormEx"));
        m_Scene.AddScreen(EnumUIForm.ShopView, "Middle", Form("Shop", "TestFormEx"));
        m_Scene.AddScreen(EnumUIForm.IslandsView, "Middle", Form("Islands", "TestFormEx"));
        Open<TestFormEx>(EnumUIForm.MainView, dontClose: true);
        Open<TestFormEx>(EnumUIForm.ShopView);
        m_Scene.Host.RunFrames(2);
        // Confirms that opening the shop left both forms in place, so its later absence can only
        // come from the closeLast call.
        Assert.True(UIExtension.HasUIForm(m_Scene.UI, EnumUIForm.ShopView));

        // The call spans groups: the shop shares the Middle group with the new form and goes,
        // while the main view in Low stays because it was opened with dontClose.
        Open<TestFormEx>(EnumUIForm.IslandsView, closeLast: true);
        m_Scene.Host.RunFrames(2);
        Assert.True(UIExtension.HasUIForm(m_Scene.UI, EnumUIForm.MainView));
        Assert.False(UIExtension.HasUIForm(m_Scene.UI, EnumUIForm.ShopView));
        Assert.True(UIExtension.HasUIForm(m_Scene.UI, EnumUIForm.IslandsView));
    }

    [Fact]
    public void A_reopened_screen_binds_its_buttons_once_keeps_its_opener_and_closing_twice_is_harmless()
    {
        m_Scene.AddScreen(EnumUIForm.ShopView, "Middle", Form("Shop", "TestFormEx"));
        var payload = new object();
        UIExtension.OpenUIForm(m_Scene.UI, EnumUIForm.ShopView, "home", payload);
        var form = Assert.IsType<TestFormEx>(UIExtension.GetUIForm(m_Scene.UI, EnumUIForm.ShopView));
        Assert.Equal(("home", payload), (form.From, form.UserData));
        form.Close();
        // The second close finds the form already closed and must do nothing. The check for an
        // empty error log at the end covers this call too.
        form.Close();
        // The frame lets the closed form be recycled, which clears its open data and makes the
        // instance available to the next opening.
        m_Scene.Host.RunFrames(1);
        Assert.Null(form.OpenData);

        UIExtension.OpenUIForm(m_Scene.UI, EnumUIForm.ShopView, "level");
        Assert.Same(form, UIExtension.GetUIForm(m_Scene.UI, EnumUIForm.ShopView));
        Assert.Equal((1, "level"), (form.ButtonBindings, form.From));
        Assert.Empty(m_Scene.Errors);
    }

    [Fact]
    public void A_duplicate_subscription_is_logged_and_refused_and_every_subscription_goes_with_the_close()
    {
        m_Scene.AddScreen(EnumUIForm.ShopView, "Middle", Form("Shop", "TestFormEx"));
        var form = Open<TestFormEx>(EnumUIForm.ShopView);
        EventHandler<GameEventArgs> handler = (_, _) => { };
        Assert.Throws<FrameworkException>(() => form.SubscribeTwice(4711, handler));
        Assert.Contains(m_Scene.Errors, e => e.Contains("Subscribe duplicate handler:4711"));
        // Refusing the duplicate must not cost the first subscription, which stays until the form
        // closes.
        Assert.True(form.HasEvent(4711, handler));

        form.Close();
        // Closing has to remove the handler from the event component as well as from the form's
        // own record, or events would still reach a closed screen.
        Assert.False(m_Scene.Event.Check(4711, handler));
        Assert.False(form.HasEvent(4711, handler));
    }

    [Fact]
    public void A_popup_template_without_its_dimming_background_fails_naming_the_screen_and_the_path()
    {
        m_Scene.AddScreen(EnumUIForm.LevelStartView, "Middle", Form("Broken", "TestPopUp"));
        // Calls UIExtension directly because the Open helper would assert on the result. The
        // failure shows up in the error log, and one message must hold both the screen name and
        // the missing path.
        UIExtension.OpenUIForm(m_Scene.UI, EnumUIForm.LevelStartView, "test");
        Assert.Contains(m_Scene.Errors, e => e.Contains("Broken") && e.Contains("'Bg'"));
    }
}
