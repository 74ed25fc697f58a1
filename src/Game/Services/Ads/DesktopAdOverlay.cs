/*
 * Draws the simulated adverts and times them. Show builds the canvas, then calls Build and Begin
 * in that order, because Begin switches the buttons that Build creates. Update counts real time up
 * to the duration, then swaps Skip for Close and, for a rewarded advert, reports the reward. Both
 * buttons lead to Finish, which releases the pause, destroys the object and reports the close. The
 * banner is a separate strip sorted one step below the overlay, so a full-screen advert covers it.
 */
using Engine.Text;

namespace Game.Services.Ads;

/// <summary>
/// The desktop network's full-screen advert: a window-covering panel above every screen that takes all input and
/// holds game time while it shows. A rewarded advert counts down to its reward and offers a skip until then; an
/// interstitial offers its close button after a short wait. It runs on real time because game time stands still.
/// </summary>
public sealed class DesktopAdOverlay : Behaviour
{
    /// <summary>Above every UI group and toast layer.</summary>
    public const int SortingOrder = 32000;

    private Label? m_Title;
    private Label? m_Countdown;
    private Button? m_Skip;
    private Button? m_Close;
    /// <summary>
    /// The kind of advert, fixed in Begin; m_Rewarded below records whether the reward has been
    /// given.
    /// </summary>
    private bool m_IsRewarded;
    private float m_Duration;
    private float m_Elapsed;
    private bool m_Rewarded;
    private bool m_Closed;
    /// <summary>
    /// True just while this overlay holds a pause it made itself, so a pause already in force when
    /// it opened is left alone.
    /// </summary>
    private bool m_PausedGame;
    private Action? m_OnReward;
    private Action? m_OnClosed;

    public bool IsRewarded => m_IsRewarded;
    public Button? SkipButton => m_Skip;
    public Button? CloseButton => m_Close;
    public string CountdownText => m_Countdown?.Text ?? string.Empty;

    /// <summary>Builds the overlay over the whole window and starts it.</summary>
    public static DesktopAdOverlay Show(EngineRuntime runtime, bool rewarded, float duration, Action onReward, Action onClosed)
    {
        var canvas = UiObjects.CreateCanvas(runtime, "DesktopAdOverlay", SortingOrder);
        // Keeps a scene change from removing the advert halfway, which would lose its close
        // callback.
        runtime.MarkSurvivesSceneLoad(canvas.GameObject);
        var overlay = canvas.GameObject.AddComponent<DesktopAdOverlay>();
        overlay.Build(canvas.RectTransform, rewarded);
        overlay.Begin(rewarded, duration, onReward, onClosed);
        return overlay;
    }

    private void Build(RectTransform root, bool rewarded)
    {
        // The backdrop is a raycast target over the whole window, so nothing below it hears a click.
        UiObjects.Create(root, "Backdrop").Fill().GameObject.AddComponent(new Image { Color = Color.Parse("#101018F2") });
        var panel = UiObjects.Create(root, "Panel").Place(new Vector2(0, 120), new Vector2(900, 900));
        panel.GameObject.AddComponent(new Image { Color = Color.Parse(rewarded ? "#3A6FD8" : "#8A48C8"), RaycastTarget = false });
        m_Title = AddLabel(panel, "Title", new Vector2(0, 300), new Vector2(860, 160), 72, rewarded ? "Ad: rewarded" : "Ad: interstitial");
        AddLabel(panel, "Sponsor", new Vector2(0, 60), new Vector2(860, 200), 48, "A desktop test advert.\nNo real network is reached.");
        m_Countdown = AddLabel(panel, "Countdown", new Vector2(0, -220), new Vector2(860, 140), 64, string.Empty);
        m_Skip = AddButton(root, "Skip", new Vector2(-60, -80), new Vector2(260, 120), "Skip", "#5A5A66", new Vector2(1, 1));
        m_Close = AddButton(root, "Close", new Vector2(0, 260), new Vector2(480, 160), "Close", "#2E9E4F", new Vector2(0.5f, 0));
        m_Skip.Clicked += OnSkip;
        m_Close.Clicked += OnClose;
    }

    /// <summary>
    /// Labels are not raycast targets, so a button's text does not catch clicks meant for the image
    /// beneath it.
    /// </summary>
    private static Label AddLabel(RectTransform parent, string name, Vector2 position, Vector2 size, float fontSize, string text)
    {
        var rt = UiObjects.Create(parent, name).Place(position, size);
        return rt.GameObject.AddComponent(new Label
        {
            Text = text, FontSize = fontSize, Bold = true, Alignment = TextAlignment.MiddleCenter, Color = Color.White, RaycastTarget = false,
        });
    }

    private static Button AddButton(RectTransform parent, string name, Vector2 position, Vector2 size, string text, string colour, Vector2 anchor)
    {
        var rt = UiObjects.Create(parent, name).Place(position, size, anchor);
        // Using the anchor as pivot measures the position from the button's matching edge or
        // corner. Skip, at (-60, -80) with anchor (1, 1), has its top right corner 60 left of and
        // 80 below the window's.
        rt.Pivot = anchor;
        rt.GameObject.AddComponent(new Image { Color = Color.Parse(colour) });
        var button = rt.GameObject.AddComponent<Button>();
        AddLabel(rt, "Text", Vector2.Zero, size, 56, text);
        return button;
    }

    private void Begin(bool rewarded, float duration, Action onReward, Action onClosed)
    {
        m_IsRewarded = rewarded;
        // A negative duration counts as zero, and the first Update then ends the wait.
        m_Duration = Math.Max(0f, duration);
        m_OnReward = onReward;
        m_OnClosed = onClosed;
        // An interstitial starts with neither button and cannot be left until its wait is over.
        m_Skip!.GameObject.SetActive(rewarded);
        m_Close!.GameObject.SetActive(false);
        var frameworkBase = GameCenter.Base;
        if (frameworkBase != null && !frameworkBase.IsGamePaused)
        {
            frameworkBase.PauseGame();
            m_PausedGame = true;
        }
        ShowCountdown();
    }

    protected override void Update()
    {
        // An active Close button marks the wait as over, so the steps after the countdown run
        // once. m_Closed stops updates that might still arrive after Finish.
        if (m_Closed || m_Close!.GameObject.ActiveSelf) return;
        m_Elapsed += Time.UnscaledDeltaTime;
        if (m_Elapsed < m_Duration)
        {
            ShowCountdown();
            return;
        }
        // Skip disappears as Close appears, so the player never has both to choose from.
        m_Skip!.GameObject.SetActive(false);
        m_Close.GameObject.SetActive(true);
        if (m_Title != null) m_Title.Text = m_IsRewarded ? "Ad: rewarded" : "Ad: interstitial";
        if (m_IsRewarded && !m_Rewarded)
        {
            // Set before the callback, so a skip arriving from then on is ignored by OnSkip.
            m_Rewarded = true;
            if (m_Countdown != null) m_Countdown.Text = "Reward earned";
            m_OnReward?.Invoke();
        }
        else if (m_Countdown != null) m_Countdown.Text = string.Empty;
    }

    private void ShowCountdown()
    {
        // Rounding up keeps a started second on display: with a duration of 5, an elapsed 0.2
        // shows "5 s" and 4.1 shows "1 s". The text reads "0 s" just for a zero duration.
        var left = (int)Math.Ceiling(Math.Max(0f, m_Duration - m_Elapsed));
        var text = left.ToString(CultureInfo.InvariantCulture) + " s";
        if (m_Countdown != null) m_Countdown.Text = text;
        if (m_Title != null) m_Title.Text = (m_IsRewarded ? "Ad: rewarded · " : "Ad: interstitial · ") + text;
    }

    /// <summary>Leaves a rewarded advert before its reward.</summary>
    public void OnSkip()
    {
        // Finishing here never calls m_OnReward, so the network raises Hidden without
        // RewardReceived.
        if (!m_Rewarded) Finish();
    }

    public void OnClose() => Finish();

    private void Finish()
    {
        // A second click, or a call from inside the close callback, ends here, so the close is
        // reported once.
        if (m_Closed) return;
        m_Closed = true;
        if (m_PausedGame) GameCenter.Base?.ResumeGame();
        // Cleared before Destroy, so OnDestroy does not resume the game a second time and undo a
        // pause made by someone else in the meantime.
        m_PausedGame = false;
        Destroy(GameObject);
        // Comes last, when the game is already resumed, so a handler that opens another advert
        // lets that one take its own pause.
        m_OnClosed?.Invoke();
    }

    protected override void OnDestroy()
    {
        // Torn down with the scene while showing: game time must not stay held.
        if (m_PausedGame) GameCenter.Base?.ResumeGame();
        m_PausedGame = false;
    }
}

/// <summary>The desktop network's banner: a strip at the bottom centre of the window while shown.</summary>
public static class DesktopAdBanner
{
    public static readonly Vector2 Size = new(960, 150);

    public static GameObject Create(EngineRuntime runtime)
    {
        var canvas = UiObjects.CreateCanvas(runtime, "DesktopAdBanner", DesktopAdOverlay.SortingOrder - 1);
        runtime.MarkSurvivesSceneLoad(canvas.GameObject);
        var strip = UiObjects.Create(canvas.RectTransform, "Strip").Place(new Vector2(0, 0), Size, new Vector2(0.5f, 0));
        // With the pivot at the bottom centre, position zero rests the strip's lower edge on the
        // bottom of the window.
        strip.Pivot = new Vector2(0.5f, 0);
        strip.GameObject.AddComponent(new Image { Color = Color.Parse("#F2F2F2") });
        var text = UiObjects.Create(strip, "Text").Fill();
        text.GameObject.AddComponent(new Label
        {
            Text = "Ad: banner", FontSize = 48, Alignment = TextAlignment.MiddleCenter, Color = Color.Parse("#333333"), RaycastTarget = false,
        });
        // Starts hidden; DesktopAdNetwork.ShowBanner activates it and reports the revenue at that
        // moment.
        canvas.GameObject.SetActive(false);
        return canvas.GameObject;
    }
}
