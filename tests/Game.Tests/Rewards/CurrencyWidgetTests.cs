/*
 * Checks the coin and life panels, the floating bar that holds the same panels, and the pressed
 * look of a button. The panel tests set the player or hook state first, then open the page or fire
 * the event the panel listens for, and run frames before reading labels that update over time. The
 * order matters: a panel takes its balance or timer from the state it finds when it opens or hears
 * the event. The button test needs no game state and runs on a bare headless host.
 */
using Game.Events;
using Game.Gameplay;
using Game.UI;
using Game.UI.Widgets;
using ToolPackage.Timers;

namespace Game.Tests.Rewards;

public class CurrencyWidgetTests
{
    [Fact]
    public void Coins_still_flying_are_not_shown_until_they_land_then_the_count_runs_up()
    {
        using var scene = new RewardsScene();
        scene.Player.Wallet.Debug_SetCoinNum(130);
        scene.Player.Wallet.CacheAnimCoin = 30;
        var panel = scene.OpenHome().CoinPanel!;
        // The balance of 130 already includes the 30 coins still in flight, so the panel shows 130
        // - 30 = 100.
        Assert.Equal(100, panel.Shown);
        scene.Event.Fire(null, MainCoinsAnimEventArgs.Create(null));
        scene.Host.RunFrames(2);
        Assert.Equal(0, scene.Player.Wallet.CacheAnimCoin);
        // The cached amount is cleared as soon as the landing is announced, but the shown number
        // climbs over several frames and must not have reached 130 yet.
        Assert.InRange(panel.Shown, 100, 129);
        scene.Runtime.Time.TimeScale = 0f; // the count runs on real time
        scene.Host.RunFrames(40);
        Assert.Equal(130, panel.Shown);
        Assert.Equal("130", panel.NumLabel!.Text);
        scene.Runtime.Time.TimeScale = 1f;
    }

    [Fact]
    public void The_life_panel_shows_full_the_countdown_or_unlimited_life()
    {
        using var scene = new RewardsScene();
        var panel = scene.OpenHome().LifePanel!;
        Assert.True(scene.Player.Lives.IsLifeFull);
        Assert.True(panel.FullLabel!.GameObject.ActiveSelf);
        Assert.False(panel.CountdownLabel!.GameObject.ActiveSelf);
        Assert.False(panel.AddButton!.Interactable);
        // "Full" stands where the plus was: the mark is hidden, not just greyed under it.
        Assert.False(panel.AddImage!.GameObject.ActiveSelf);

        // Full lives have no count-down, so a life is spent first to bring up the countdown label,
        // the number and the add button.
        scene.Player.Lives.ChangeLife(false, 1, "test");
        scene.Host.RunFrames(1);
        panel.SetLifeCountdownText(3900);
        // 3900 s is one hour and 300 s, shown as "1h 5m". Below a minute only seconds remain, as
        // with 59.
        Assert.Equal("1h 5m", panel.CountdownLabel.Text);
        panel.SetLifeCountdownText(59);
        Assert.Equal("59s", panel.CountdownLabel.Text);
        Assert.False(panel.FullLabel.GameObject.ActiveSelf);
        Assert.True(panel.AddButton.Interactable);
        Assert.True(panel.AddImage.GameObject.ActiveSelf);
        Assert.True(panel.NumLabel!.GameObject.ActiveSelf);

        var unlimited = new CountDownTimer(2 * 86400 + 3 * 3600);
        // The timer and the flag must both be in place before the event is fired, because the
        // event makes the panel switch to this timer. AssertSame below checks that it holds this
        // very object, not a copy of the time.
        scene.Hooks.Timers[EnumTool.Life] = unlimited;
        scene.Hooks.IsInfiniteLife = true;
        scene.Event.Fire(null, UseTimeToolEventArgs.Create(EnumTool.Life, null));
        scene.Host.RunFrames(1);
        Assert.False(panel.NumLabel.GameObject.ActiveSelf);
        Assert.Equal("2d 3h", panel.CountdownLabel.Text);
        Assert.False(panel.AddButton.Interactable);
        Assert.Same(unlimited, panel.LifeTimer);

        // The flag is cleared before the end event for the same reason: on hearing it, the panel
        // decides which timer to follow and returns to the player's own.
        scene.Hooks.IsInfiniteLife = false;
        scene.Event.Fire(null, TimeToolEndEventArgs.Create(EnumTool.Life, null));
        scene.Host.RunFrames(1);
        Assert.True(panel.NumLabel.GameObject.ActiveSelf);
        Assert.Same(scene.Player.Lives.LifeTimer, panel.LifeTimer);
    }

    [Fact]
    public void The_floating_bar_shows_the_panels_asked_for_and_survives_other_openings()
    {
        using var scene = new RewardsScene();
        var bars = TopCurrencyUIController.Instance;
        bars.ShowTopCurrencyUI(TopCurrencyType.Coin);
        var bar = bars.GetTopCurrencyUI()!;
        Assert.True(bar.CoinPanel!.GameObject.ActiveSelf);
        Assert.False(bar.LifePanel!.GameObject.ActiveSelf);
        // DontClose is what keeps the bar open when another form opens; opening the home page
        // further down puts that to the test.
        Assert.True(bar.OpenData!.DontClose);
        bars.ShowTopCurrencyUI(TopCurrencyType.All);
        // Asking for more panels changes the bar that is already open instead of opening a second
        // one.
        Assert.Same(bar, bars.GetTopCurrencyUI());
        Assert.True(bar.LifePanel.GameObject.ActiveSelf);
        scene.OpenHome();
        scene.Host.RunFrames(2);
        Assert.True(UIExtension.HasUIForm(scene.UI, EnumUIForm.TopCurrencyContainer));
        bars.SetAlpha(0.5f);
        Assert.Equal(0.5f, bar.BarGroup!.Alpha);
        bars.HideTopCurrencyUI();
        // Hiding removes the form at once, with no frame in between, and the controller then
        // returns null for the bar.
        Assert.False(UIExtension.HasUIForm(scene.UI, EnumUIForm.TopCurrencyContainer));
        Assert.Null(bars.GetTopCurrencyUI());
        bars.SetAlpha(1f); // nothing open: nothing happens
        Assert.Empty(scene.Errors);
    }
}

public class SpriteSwapButtonTests
{
    [Fact]
    public void A_pressed_button_sinks_its_label_and_a_disabled_one_does_not()
    {
        using var host = Engine.Hosting.HeadlessHost.CreateWithFakeClock();
        var rt = Engine.UI.UiObjects.Create(host.Runtime, "Button");
        var label = Engine.UI.UiObjects.Create(host.Runtime, "Label");
        label.SetParent(rt, false);
        label.AnchoredPosition = new System.Numerics.Vector2(0, 10);
        // The offset is added to the label's own position while the button is held: 10 - 6 = 4.
        // Releasing brings back the 10, so repeated presses do not drift.
        var button = rt.GameObject.AddComponent(new SpriteSwapButton { PressedYOffset = -6 });
        host.RunFrames(1);
        var e = new Engine.UI.PointerEventData();
        button.OnPointerDown(e);
        Assert.Equal(4f, label.AnchoredPosition.Y, 3);
        button.OnPointerUp(e);
        Assert.Equal(10f, label.AnchoredPosition.Y, 3);
        button.Interactable = false;
        // The same press on a button that is not interactable must leave the label at 10.
        button.OnPointerDown(e);
        Assert.Equal(10f, label.AnchoredPosition.Y, 3);
    }
}
