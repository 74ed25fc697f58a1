/*
 * Tests the static helpers that open, find, close, fade and clear screens, and the toasts shown
 * through TipController. Each test works on a ScreenScene, adds the screens it needs, acts through
 * the helpers and checks the UI component, the screen instance or the captured errors. Because the
 * clock is fake, time is counted in frames, 60 to the second. Closed screens and finished toasts
 * go back to a pool, and the tests run one more frame before they expect the same instance again.
 */
using Engine.Routines;
using Engine.Scene;
using Engine.UI;
using FrameworkRuntime;
using Game.UI;
using Game.UI.Animation;

namespace Game.Tests.UI;

public sealed class UIExtensionTests : IDisposable
{
    private readonly ScreenScene m_Scene = new();

    public void Dispose() => m_Scene.Dispose();

    [Fact]
    public void A_screen_opened_by_id_is_found_gets_its_open_record_and_is_reused_from_the_pool_after_closing()
    {
        m_Scene.AddScreen(EnumUIForm.ShopView, "Middle");
        var payload = new object();
        // Both flags are set against the values a plain call gives, so the record checked below
        // shows that the arguments were really carried over.
        var id = UIExtension.OpenUIForm(m_Scene.UI, EnumUIForm.ShopView, "home", payload, dontClose: true, closeLast: false);
        Assert.NotNull(id);
        var screen = Assert.IsType<TestScreen>(UIExtension.GetUIForm(m_Scene.UI, EnumUIForm.ShopView));
        Assert.True(UIExtension.HasUIForm(m_Scene.UI, EnumUIForm.ShopView));
        Assert.True(UIExtension.HasUIForm(m_Scene.UI, screen));
        Assert.Equal(("home", true, false), (screen.Data!.From, screen.Data.DontClose, screen.Data.CloseLast));
        Assert.Same(payload, screen.Data.UserData);
        Assert.Equal(id, screen.UIForm.SerialId);

        UIExtension.CloseUIForm(m_Scene.UI, EnumUIForm.ShopView);
        Assert.False(UIExtension.HasUIForm(m_Scene.UI, EnumUIForm.ShopView));
        Assert.False(UIExtension.HasUIForm(m_Scene.UI, screen));
        // Lookups stop finding the screen as soon as it is closed, but the instance returns to the
        // pool only with the next frame. Without this frame the reopening could not be expected to
        // reuse it.
        m_Scene.Host.RunFrames(1);
        UIExtension.OpenUIForm(m_Scene.UI, EnumUIForm.ShopView, "home");
        Assert.Same(screen, UIExtension.GetUIForm(m_Scene.UI, EnumUIForm.ShopView));
        Assert.Equal(2, screen.Opens);
        // The second opening left out closeLast, so this pins its default of true and also shows
        // that the record was replaced on reuse.
        Assert.True(screen.Data!.CloseLast);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_single_instance_screen_opens_once_and_a_multi_instance_one_each_time(bool allowMulti, int expected)
    {
        var row = m_Scene.AddScreen(EnumUIForm.CommonRewardsView, "Middle", allowMulti);
        var first = UIExtension.OpenUIForm(m_Scene.UI, EnumUIForm.CommonRewardsView, "auto");
        var second = UIExtension.OpenUIForm(m_Scene.UI, EnumUIForm.CommonRewardsView, "auto");
        Assert.NotNull(first);
        // For a screen that allows one instance, the second call answers null and leaves the first
        // form open. With allowMulti it returns a second id, and two forms share one asset path.
        Assert.Equal(allowMulti, second != null);
        Assert.Equal(expected, m_Scene.UI.GetUIForms(row.AssetPath).Length);
    }

    [Fact]
    public void Unknown_ids_and_groups_answer_empty_without_throwing()
    {
        m_Scene.AddScreen(EnumUIForm.MainView, "Low");
        // This row exists but names a group the scene doesn't have, while 9999 has no row at all.
        // Opening must answer null in both cases.
        m_Scene.Table.Add(new UIFormRow(4242, ScreenScene.Root + "Nowhere/X.template", "Nowhere", false, false));
        Assert.Null(UIExtension.OpenUIForm(m_Scene.UI, 9999, "auto"));
        Assert.Null(UIExtension.OpenUIForm(m_Scene.UI, 4242, "auto"));
        Assert.Null(UIExtension.GetUIForm(m_Scene.UI, 9999));
        Assert.False(UIExtension.HasUIForm(m_Scene.UI, 9999));
        UIExtension.CloseUIForm(m_Scene.UI, 9999);
        UIExtension.OpenUIForm(m_Scene.UI, EnumUIForm.MainView, "launch");
        Assert.NotNull(UIExtension.GetUIForm(m_Scene.UI, EnumUIForm.MainView, "Low"));
        // A group name narrows the search: the main view is open in Low, so asking in High finds
        // nothing, and neither does a group that doesn't exist.
        Assert.Null(UIExtension.GetUIForm(m_Scene.UI, EnumUIForm.MainView, "High"));
        Assert.Null(UIExtension.GetUIForm(m_Scene.UI, EnumUIForm.MainView, "NoSuchGroup"));
        Assert.False(UIExtension.HasUIForm(m_Scene.UI, EnumUIForm.MainView, "NoSuchGroup"));
        Assert.True(UIExtension.TryGetMainView(m_Scene.UI, out var main));
        Assert.NotNull(main);
        Assert.False(UIExtension.HasGameView(m_Scene.UI));
    }

    [Fact]
    public void A_screen_is_covered_only_by_groups_strictly_deeper_than_the_depth_asked()
    {
        m_Scene.AddScreen(EnumUIForm.RateUsView, "Middle");
        Assert.False(UIExtension.IsUIFormCovered(m_Scene.UI, UIExtension.AutoPopupDepth - 1));
        UIExtension.OpenUIForm(m_Scene.UI, EnumUIForm.RateUsView, "auto");
        // Middle has depth 30. It lies deeper than 29 and so covers it, but it does not cover 30
        // itself because the comparison is strict.
        Assert.True(UIExtension.IsUIFormCovered(m_Scene.UI, 29));
        Assert.False(UIExtension.IsUIFormCovered(m_Scene.UI, 30));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    public void Fading_reaches_the_target_alpha_exactly(float duration, float halfway)
    {
        var go = UiObjects.Create(m_Scene.Runtime, "Faded").GameObject;
        var group = go.AddComponent<CanvasGroup>();
        var runner = go.AddComponent<Runner>();
        // A fade of 0.5 s takes 30 frames. After 15 the alpha should be near 0.5, and after 45 the
        // fade is over and must sit on the target exactly. With a duration of zero only the end
        // value is checked.
        runner.StartRoutine(UIExtension.FadeToAlpha(group, 0f, duration));
        m_Scene.Host.RunFrames(15);
        if (duration > 0) Assert.InRange(group.Alpha, halfway - 0.1f, halfway + 0.1f);
        m_Scene.Host.RunFrames(30);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Clearing_children_destroys_every_child_and_keeps_the_parent()
    {
        var parent = UiObjects.Create(m_Scene.Runtime, "Parent");
        for (var i = 0; i < 3; i++) UiObjects.Create(parent, $"Child {i}");
        UIExtension.ClearChildren(parent);
        // The children are counted after a frame, so the result doesn't depend on whether
        // destruction happens at once or at the end of the frame.
        m_Scene.Host.RunFrames(1);
        Assert.Equal(0, parent.ChildCount);
        Assert.True(parent.GameObject.IsAlive());
    }

    /// <summary>
    /// An empty behaviour whose only use is to run the fade routine on the faded object.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }
}

public sealed class UIExtensionLoadingTests
{
    [Fact]
    public void A_single_instance_screen_still_loading_is_not_opened_a_second_time()
    {
        using var scene = new ScreenScene();
        // The loader now holds back its results until CompletePending, which keeps the first form
        // in the loading state while the second call is made.
        scene.Loader.Deferred = true;
        var row = scene.AddScreen(EnumUIForm.LevelStartView, "Middle");
        var first = UIExtension.OpenUIForm(scene.UI, EnumUIForm.LevelStartView, "home");
        Assert.True(scene.UI.IsLoadingUIForm(first!.Value));
        // Refusing must also count forms that are still loading. If only open forms were checked,
        // both calls would pass and two instances would appear.
        Assert.Null(UIExtension.OpenUIForm(scene.UI, EnumUIForm.LevelStartView, "home"));
        scene.Loader.CompletePending();
        Assert.True(UIExtension.HasUIForm(scene.UI, EnumUIForm.LevelStartView));
        Assert.Single(scene.UI.GetUIForms(row.AssetPath));
    }
}

public sealed class TipTests : IDisposable
{
    private readonly ScreenScene m_Scene = new();

    public void Dispose() => m_Scene.Dispose();

    /// <summary>
    /// Only for toasts made by ShowTip. A purchase failure toast is of another type, and the cast
    /// would throw.
    /// </summary>
    private TipAnimation Tip(int serialId) => (TipAnimation)m_Scene.Anim.GetAnimation(serialId);

    [Fact]
    public void A_toast_draws_above_the_screens_of_every_group_with_its_success_look_and_then_recycles()
    {
        m_Scene.AddScreen(EnumUIForm.MainView, "Low");
        m_Scene.AddScreen(EnumUIForm.LoadingView, "High");
        UIExtension.OpenUIForm(m_Scene.UI, EnumUIForm.LoadingView, "launch");
        UIExtension.OpenUIForm(m_Scene.UI, EnumUIForm.MainView, "launch");
        var id = TipController.ShowTip(1, "Saved!", TipType.Success);
        var tip = Tip(id);
        m_Scene.Host.RunFrames(20);
        Assert.Equal(TipType.Success, tip.Look);
        Assert.Equal("Saved!", tip.GrayTip!.Text);
        // The toast's alpha changes while it plays, so the expected colour takes over the current
        // alpha and only red, green and blue are compared.
        Assert.Equal(tip.YellowColor with { A = tip.GrayTip.Color.A }, tip.GrayTip.Color);
        Assert.True(tip.GrayObj!.ActiveSelf);

        var order = m_Scene.Screen.GraphicsInDrawOrder();
        var firstTip = order.ToList().FindIndex(g => g.Transform.IsChildOf(tip.Transform));
        // An index above zero rules out two cases: -1, where no toast graphic is drawn, and 0,
        // where no screen graphic lies beneath it. The two checks below then require that the
        // toast's graphics form one unbroken block at the end of the draw order.
        Assert.True(firstTip > 0);
        Assert.All(order.Take(firstTip), g => Assert.False(g.Transform.IsChildOf(tip.Transform)));
        Assert.All(order.Skip(firstTip), g => Assert.True(g.Transform.IsChildOf(tip.Transform)));

        // 63/60 s on the 60 frames a second of the fake clock, whatever the duration asked for
        Assert.True(m_Scene.Host.RunUntil(() => !m_Scene.Anim.HasAnimation(id), 80));
        // The finished toast is put away and switched off by this frame, and the next toast must
        // take the same instance from the pool.
        m_Scene.Host.RunFrames(1);
        Assert.False(tip.GameObject.ActiveSelf);
        Assert.Same(tip, Tip(TipController.ShowTip(0, "Again")));
        Assert.Empty(m_Scene.Errors);
    }

    [Fact]
    public void The_failure_look_differs_from_success_and_an_unknown_type_shows_nothing_but_completes()
    {
        var failId = TipController.ShowTip(0, "No network");
        var fail = Tip(failId);
        m_Scene.Host.RunFrames(20);
        // The cast makes both sides of the tuple comparison nullable, as Look is null for a toast
        // type without a look.
        Assert.Equal((TipType?)TipType.Fail, fail.Look);
        Assert.Equal(fail.BlueColor with { A = fail.GrayTip!.Color.A }, fail.GrayTip.Color);
        Assert.NotEqual(fail.YellowColor, fail.BlueColor);
        Assert.True(m_Scene.Host.RunUntil(() => !m_Scene.Anim.HasAnimation(failId), 80));

        // The value 7 stands for a type that has no look. The toast stays invisible but must still
        // run out, because toasts wait for one another and one that never ended would hold up the
        // rest.
        var odd = TipController.ShowTip(0, "?", (TipType)7);
        var oddTip = Tip(odd);
        m_Scene.Host.RunFrames(20);
        Assert.Null(oddTip.Look);
        Assert.False(oddTip.GrayObj!.ActiveSelf);
        Assert.True(m_Scene.Host.RunUntil(() => !m_Scene.Anim.HasAnimation(odd), 80));
    }

    [Fact]
    public void Toasts_queue_one_after_another_and_never_stack()
    {
        var first = TipController.ShowTip(0, "One");
        // A toast that has to wait has no animation yet, so the call answers 0 instead of a serial
        // id.
        Assert.Equal(0, TipController.ShowPurchaseFailedTip(0, "Two"));
        Assert.Equal(0, TipController.ShowTip(0, "Three"));
        Assert.Equal(0, TipController.ShowTip(0, "Three")); // the same text waits once
        var shown = new List<string>();
        // Five seconds of frames, enough for three toasts in a row. The check runs after each
        // frame, so even a one-frame overlap would be seen.
        for (var frame = 0; frame < 300; frame++)
        {
            m_Scene.Host.RunFrames(1);
            var live = m_Scene.Runtime.FindObjectsOfType<AnimationBase>().Where(a => a.IsPlaying).ToList();
            Assert.True(live.Count <= 1, "two toasts on screen at once");
            foreach (var a in live)
            {
                // The two toast classes keep their label in different members, so the text is read
                // according to the type.
                var text = a is TipAnimation t ? t.GrayTip!.Text : ((PurchaseFailedTipAnimation)a).Tip!.Text;
                // A toast plays for many frames, so its text is noted only when it differs from
                // the last one noted. The list then holds the order of appearance.
                if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
            }
        }
        Assert.Equal(new[] { "One", "Two", "Three" }, shown);
        Assert.False(m_Scene.Anim.HasAnimation(first));
    }

    [Fact]
    public void Without_a_template_a_toast_is_logged_and_nothing_throws()
    {
        // The call still returns an id although no animation exists for it. The only traces are
        // the failed lookup and a logged error that names the template file.
        var id = m_Scene.Anim.CreateAnimation("NoSuchTip", TipController.TipLayer, 0f, null, new TipConfig { tip = "x" });
        Assert.False(m_Scene.Anim.HasAnimation(id));
        Assert.Contains(m_Scene.Errors, e => e.Contains("NoSuchTip.template", StringComparison.Ordinal));
    }
}
