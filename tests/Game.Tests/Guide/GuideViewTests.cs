/*
 * Opens each guide screen directly, without its guide, and checks what it shows, what closes it
 * and which page events it logs. The constructor runs the game until the hole exists and then
 * installs a recording logger. A test opens a screen through Open, fires game events or presses
 * buttons, and runs frames so that animations and closing can finish before it looks. Pages then
 * turns the recorded log into short lines to compare. Other tests here probe touches by raycasting
 * the screen, to see whether a guide blocks them.
 */
using System.Numerics;
using Engine.Platform;
using Game.Analytics.Logger;
using Game.Events;
using Game.Gameplay;
using Game.Startup;
using Game.Tests.Analytics;
using Game.Tests.Startup;
using Game.UI;
using Game.UI.Guide;
using Guide;

namespace Game.Tests.Guide;

/// <summary>The guide screens over the real game, headless: level 1 is shown, so there is a hole and its camera.</summary>
public sealed class GuideViewTests : IDisposable
{
    private readonly FakePlatform m_Platform = new();
    private readonly StartupScene m_Scene;
    private readonly RecordingLogger m_Logger = new();

    public GuideViewTests()
    {
        m_Scene = new StartupScene(m_Platform);
        Assert.True(m_Scene.RunUntil(() => GameController.Instance?.Hole != null && GameCenter.UI != null, 1200), "level 1 did not show");
        // Installed only once the level is up, so page events logged during startup are missing
        // from what Pages returns.
        VLLoggerSDK.Use(m_Logger);
    }

    public void Dispose()
    {
        m_Scene.Dispose();
        m_Platform.Dispose();
    }

    /// <summary>
    /// Opens the form, gives it two frames to appear and fetches it by type. A form that is missing
    /// by then fails here with its name, instead of as a null reference later in the test.
    /// </summary>
    private T Open<T>(EnumUIForm form, object? payload = null) where T : class
    {
        GuideScreens.Open(form, payload, dontClose: true, closeLast: false);
        m_Scene.Host.RunFrames(2);
        return GuideScreens.Get<T>(form) ?? throw new Xunit.Sdk.XunitException($"{form} did not open");
    }

    /// <summary>
    /// Keeps only the guide_page events and joins three of their JSON fields, which gives lines
    /// such as "second_level page_1 show" in the order they were logged.
    /// </summary>
    private List<string> Pages() => m_Logger.Events.Where(e => e.Name == "guide_page").Select(e =>
    {
        var json = System.Text.Json.JsonDocument.Parse(e.Json).RootElement;
        return $"{json.GetProperty("type").GetString()} {json.GetProperty("page").GetString()} {json.GetProperty("action").GetString()}";
    }).ToList();

    private static void Fire(Framework.Event.GameEventArgs e) => GameCenter.Event!.Fire(null, e);

    [Fact]
    public void The_first_level_guide_follows_the_hole_darkens_the_level_and_closes_five_seconds_after_a_target()
    {
        var view = Open<FirstLevelGuideView>(EnumUIForm.FirstLevelGuideView);
        m_Scene.Host.RunFrames(30);
        Assert.True(view.MoveBubble!.GameObject.ActiveSelf);
        Assert.False(view.CollectBubble!.GameObject.ActiveSelf);
        Assert.Contains(GuideViewUtils.EmphasisOpen + "Swipe" + GuideViewUtils.EmphasisClose, view.MoveText);
        Assert.Equal(0f, view.MaskImage!.Color.A);

        // The bubble stays over the hole while it moves.
        var hole = GameController.Instance!.Hole!;
        var before = view.MoveBubble.AnchoredPosition;
        hole.Transform.Position += new Vector3(3, 0, 0);
        m_Scene.Host.RunFrames(1);
        // Moving the hole 3 units along x must carry the bubble more than 10 units of its own
        // anchored position within a single frame.
        Assert.True(view.MoveBubble.AnchoredPosition.X > before.X + 10, $"{before} -> {view.MoveBubble.AnchoredPosition}");

        view.OnGameStart();
        m_Scene.Host.RunFrames(60);
        Assert.False(view.MoveBubble.GameObject.ActiveSelf);
        Assert.True(view.CollectBubble.GameObject.ActiveSelf);
        Assert.Equal(FirstLevelGuideView.MaskAlpha, view.MaskImage!.Color.A, 3);

        Fire(ForceCompleteGuideEventArgs.Create(null));
        m_Scene.Host.RunFrames(70);
        Assert.False(view.CollectBubble.GameObject.ActiveSelf);
        Assert.True(view.TargetBubble!.GameObject.ActiveSelf);
        Assert.Null(view.Mask);
        // Counted from the event, the screen is still open after 70 + 240 = 310 frames and gone
        // after 370, so the automatic close has to fall between those two points.
        m_Scene.Host.RunFrames(60 * 4);
        Assert.True(GuideScreens.IsOpen(EnumUIForm.FirstLevelGuideView));
        m_Scene.Host.RunFrames(60);
        Assert.False(GuideScreens.IsOpen(EnumUIForm.FirstLevelGuideView));
        // Page 1 showed when the level's start asked the guides, before this test's recording began.
        Assert.Equal(new[] { "first_level page_2 show", "first_level page_2 close" }, Pages());
    }

    [Fact]
    public void The_first_level_mask_never_outlives_its_screen()
    {
        var view = Open<FirstLevelGuideView>(EnumUIForm.FirstLevelGuideView);
        // The reference is taken before the close, because the check is on the mask object itself
        // and not on what the view says about it afterwards.
        var mask = view.Mask!;
        GuideScreens.Close(EnumUIForm.FirstLevelGuideView);
        m_Scene.Host.RunFrames(1);
        Assert.True(mask.IsDestroyed);
    }

    [Fact]
    public void The_second_level_guide_closes_on_the_level_up()
    {
        var view = Open<SecondLevelGuideView>(EnumUIForm.SecondLevelGuideView);
        Assert.Contains(GuideViewUtils.EmphasisOpen + "Level UP" + GuideViewUtils.EmphasisClose, view.TipText);
        Fire(HoleLevelUpEventArgs.Create(2));
        m_Scene.Host.RunFrames(30);
        Assert.False(GuideScreens.IsOpen(EnumUIForm.SecondLevelGuideView));
        Assert.Equal(new[] { "second_level page_1 show", "second_level page_1 close" }, Pages());
    }

    [Fact]
    public void The_bubble_pops_in_and_out_on_its_scale()
    {
        var view = Open<SecondLevelGuideView>(EnumUIForm.SecondLevelGuideView);
        var tip = view.TipBubble!;
        var done = 0;
        GuideViewUtils.PlayBubbleAnim(tip, true, () => done++);
        Assert.Equal(GuideViewUtils.BubbleSmallScale, tip.LocalScale.X, 3);
        // The pop overshoots: it starts at the small scale, is above 1 after 8 frames and has
        // settled at exactly 1 by frame 18. An easing without overshoot would fail the check in
        // the middle.
        m_Scene.Host.RunFrames(8);
        Assert.True(tip.LocalScale.X > 1f);
        m_Scene.Host.RunFrames(10);
        Assert.Equal(1f, tip.LocalScale.X, 3);
        GuideViewUtils.PlayBubbleAnim(tip, false, () => done++);
        m_Scene.Host.RunFrames(18);
        // One callback from popping in and one from popping out; the second pop also has to leave
        // the bubble inactive.
        Assert.Equal(2, done);
        Assert.False(tip.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(EnumTool.Scope, "TipScope", "Shows where the targets are.")]
    [InlineData(EnumTool.Frozen, "TipFrozen", "Stops the clock for a while.")]
    public void The_tool_guide_ignores_other_tools_and_closes_on_its_own_or_when_forced(EnumTool tool, string tip, string says)
    {
        var view = Open<InGameToolGuideView>(EnumUIForm.InGameToolGuideView, tool);
        Assert.Equal(tip, view.Tip!.GameObject.Name);
        Assert.Equal(says, view.Tip.GameObject.GetComponentInChildren<Engine.UI.RichLabel>()!.Text);
        // Compass and Frozen stand on the right: the finger is mirrored for them.
        Assert.Equal(tool == EnumTool.Frozen ? -1f : 1f, view.Finger!.LocalScale.X);

        // Another tool is used first: Magnet for the Scope case, Scope for the Frozen case. The
        // guide must stay open through it.
        Fire(UseToolEventArgs.Create(tool == EnumTool.Scope ? EnumTool.Magnet : EnumTool.Scope, null));
        m_Scene.Host.RunFrames(30);
        Assert.True(GuideScreens.IsOpen(EnumUIForm.InGameToolGuideView));

        // The two cases split the two ways to end: Scope closes on the use of its own tool, Frozen
        // on the forced completion.
        Fire(tool == EnumTool.Scope ? UseToolEventArgs.Create(tool, null) : ForceCompleteGuideEventArgs.Create(null));
        m_Scene.Host.RunFrames(30);
        Assert.False(GuideScreens.IsOpen(EnumUIForm.InGameToolGuideView));
        var name = tool.ToString().ToLowerInvariant();
        Assert.Equal(new[] { $"{name} page_1 show", $"{name} page_1 close" }, Pages());
    }

    [Fact]
    public void The_tool_guide_takes_every_touch_but_the_lifted_button_s()
    {
        var view = Open<InGameToolGuideView>(EnumUIForm.InGameToolGuideView, EnumTool.Scope);
        var screen = Engine.UI.UiScreen.Of(m_Scene.Runtime);
        // A button on a canvas under the guide, as the display's are.
        var hud = Engine.UI.UiObjects.CreateCanvas(m_Scene.Runtime, "Hud", 0);
        var button = Engine.UI.UiObjects.Place(Engine.UI.UiObjects.Create(hud.Transform, "Tool"), new Vector2(200, 200), new Vector2(200, 200), Vector2.Zero);
        button.GameObject.AddComponent(new Engine.UI.Image { RaycastTarget = true });
        m_Scene.Host.RunFrames(1);
        // The button is placed at y 200 but probed at LogicalHeight - 200, since placement and
        // raycast count y from opposite ends of the screen.
        var at = new Vector2(200, Engine.Scene.EngineRuntime.LogicalHeight - 200);
        Assert.Equal("Overlay", screen.RaycastScreen(at)?.GameObject.Name);
        Assert.Equal("Overlay", screen.RaycastScreen(new Vector2(540, 960))?.GameObject.Name);

        var tool = button.GameObject.AddComponent<Game.UI.Level.ToolButton>();
        // The lift is relative to the guide's own canvas, so the button lands above the overlay
        // whatever sorting order the guide was given.
        tool.SetOverrideLayer(true, view.GetComponent<Engine.UI.Canvas>()!.SortingOrder + GuideHud.LiftAboveGuide);
        m_Scene.Host.RunFrames(1);
        Assert.True(tool.OverrideLayer);
        Assert.Equal("Tool", screen.RaycastScreen(at)?.GameObject.Name);
        Assert.Equal("Overlay", screen.RaycastScreen(new Vector2(540, 960))?.GameObject.Name);

        tool.SetOverrideLayer(false, 0);
        m_Scene.Host.RunFrames(1);
        // Dropping the lift must also remove the canvas from the button; a leftover one could keep
        // it on a layer of its own.
        Assert.Null(button.GameObject.GetComponent<Engine.UI.Canvas>());
        Assert.Equal("Overlay", screen.RaycastScreen(at)?.GameObject.Name);
        GuideScreens.Close(EnumUIForm.InGameToolGuideView);
        m_Scene.Host.RunFrames(1);
        // With the guide gone the same point reaches the button again without any lift, so it was
        // only the overlay that held the touch back.
        Assert.Equal("Tool", screen.RaycastScreen(at)?.GameObject.Name);
    }

    [Fact]
    public void The_first_level_guide_takes_no_touch_so_the_swipe_reaches_the_hole()
    {
        Open<FirstLevelGuideView>(EnumUIForm.FirstLevelGuideView);
        m_Scene.Host.RunFrames(30);
        var screen = Engine.UI.UiScreen.Of(m_Scene.Runtime);
        foreach (var at in new[] { new Vector2(540, 960), new Vector2(540, 1400), new Vector2(200, 700) })
        {
            var hit = screen.RaycastScreen(at);
            // A touch may hit nothing or some other object of the level. It fails only when the
            // hit lies inside the guide view or is the object named "Mask", which is checked by
            // name as well as by parent.
            Assert.True(hit == null || hit.GetComponentInParent<FirstLevelGuideView>() == null && hit.GameObject.Name != "Mask", hit?.GameObject.Name);
        }
    }

    /// <summary>
    /// Life has no group of its own on this screen: nothing is shown for it, yet Play still closes
    /// the screen, reports the tool and logs both page events.
    /// </summary>
    [Theory]
    [InlineData(EnumTool.Lightning, new[] { "LightningItem", "LightningBubble", "LightningFinger" })]
    [InlineData(EnumTool.SandGlass, new[] { "SandGlassItem", "SandGlassBubble", "SandGlassFinger" })]
    [InlineData(EnumTool.Life, new string[0])]
    public void The_booster_guide_shows_only_its_booster_and_its_play_button_hands_it_on(EnumTool tool, string[] shown)
    {
        var clicked = new List<EnumTool>();
        GameCenter.Event!.Subscribe(OutToolGuidePlayClickedEventArgs.EventId, (_, e) => clicked.Add(((OutToolGuidePlayClickedEventArgs)e).ToolType));
        var view = Open<OutGameToolGuideView>(EnumUIForm.OutGameToolGuideView, tool);
        m_Scene.Host.RunFrames(30);
        Assert.Equal(shown, view.Shown.ToArray());
        if (tool == EnumTool.SandGlass) Assert.Contains(GuideViewUtils.EmphasisOpen + "+30S game time" + GuideViewUtils.EmphasisClose, view.SandGlassText);

        view.PlayButton!.Press();
        m_Scene.Host.RunFrames(2);
        Assert.False(GuideScreens.IsOpen(EnumUIForm.OutGameToolGuideView));
        Assert.Equal(new[] { tool }, clicked);
        var name = tool.ToString().ToLowerInvariant();
        Assert.Equal(new[] { $"{name} page_1 show", $"{name} page_1 close" }, Pages());
    }

    [Fact]
    public void The_streak_finger_stands_by_its_tip_and_the_event_finger_follows_its_entry_and_reports_its_close()
    {
        var streak = Open<WinStreakGuideView>(EnumUIForm.WinStreakGuideView, new Vector3(600, 900, 0));
        // This screen gets a fixed position as its payload, while the activity guide below gets a
        // transform and has to read it again as it moves.
        Assert.Equal(new Vector3(600, 900, 0) + WinStreakGuideView.FingerOffset, streak.Finger!.Position);

        var entry = Engine.UI.UiObjects.Create(m_Scene.Runtime, "Entry");
        entry.Position = new Vector3(100, 800, 0);
        var closed = 0;
        var view = Open<ActivityGuideView>(EnumUIForm.ActivityGuideView, new NewActivityGuideModel(entry, () => closed++));
        var finger = view.Transform.Find("Finger")!;
        Assert.Equal(entry.Position + ActivityGuideView.FingerOffset, finger.Position);
        entry.Position = new Vector3(300, 700, 0);
        m_Scene.Host.RunFrames(1);
        Assert.Equal(entry.Position + ActivityGuideView.FingerOffset, finger.Position);
        GuideScreens.Close(EnumUIForm.ActivityGuideView);
        m_Scene.Host.RunFrames(1);
        // The callback passed in the model must run once for the close, not on opening or while
        // following the entry.
        Assert.Equal(1, closed);
    }
}
