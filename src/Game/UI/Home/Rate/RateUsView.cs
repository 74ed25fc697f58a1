/*
 * Lets the player pick one to five stars and turns the choice into saved state that RateRule.IsDue
 * reads before the popup is queued again. Star clicks go through UpdateRateStar, which keeps the
 * chosen count, the lit stars and the submit button in step. Rate then either finishes at once or
 * waits for the store request's callback, and both ways end in Rated, which saves, thanks, reports
 * and closes. The close button saves only the current level.
 */
using Engine.Diagnostics;
using Game.Data;
using ToolPackage.Feedback;
using ToolPackage.Localization;

namespace Game.UI.Home.Rate;

/// <summary>
/// The rating popup (form 1014), opened only by the home queue: one to five stars. Five stars ask the store for
/// its review (on this desktop a logged request that opens nothing); any submit marks the player as having rated,
/// and closing without rating postpones the popup by the remote interval of levels.
/// </summary>
public sealed class RateUsView : GuiFormPopUp
{
    public const int StarCount = 5;
    public const string ThanksKey = "Rate_Thanks";

    private readonly Button[] starBtn = new Button[StarCount];
    private readonly GameObject[] lightstarObj = new GameObject[StarCount];
    private Button? submitBtn, btnClose;
    private GameObject? objLoading, objMask;
    private Label? bTMPText;
    private Action? closeAction;

    /// <summary>Label colours of the submit button while it can and cannot be pressed.</summary>
    public Color DefaultLabelColor { get; set; } = Color.White;
    public Color GrayLabelColor { get; set; } = new(0.75f, 0.75f, 0.78f);

    public int rateStar { get; private set; }
    public bool CanSubmit => submitBtn?.Interactable == true;
    public IReadOnlyList<GameObject> LitStars => lightstarObj;

    protected override void OnInit(object? userData)
    {
        for (var i = 0; i < StarCount; i++)
        {
            starBtn[i] = Bind<Button>($"Container/Stars/Star{i + 1}");
            lightstarObj[i] = Bind<RectTransform>($"Container/Stars/Star{i + 1}/Lit").GameObject;
        }
        submitBtn = Bind<Button>("Container/Submit");
        bTMPText = TryBind<Label>("Container/Submit/Text");
        btnClose = Bind<Button>("Container/Close");
        objLoading = Transform.Find("Container/Loading")?.GameObject;
        objMask = Transform.Find("Mask")?.GameObject;
        // The controls are bound before the base call because AddButtonListener dereferences them
        // without a null check.
        base.OnInit(userData);
    }

    protected override void AddButtonListener()
    {
        for (var i = 0; i < StarCount; i++)
        {
            // A copy per pass: the lambdas would otherwise share i, which is 5 after the loop, so
            // each button would choose five stars.
            var star = i + 1;
            starBtn[i].Clicked += () => UpdateRateStar(star);
        }
        submitBtn!.Clicked += Rate;
        btnClose!.Clicked += () =>
        {
            if (GameCenter.Setting is { } settings && GameCenter.UserGameData is { } player)
            {
                // RateRule.IsDue measures the interval from this level: closed at level 12 with an
                // interval of 10, the popup is due again at 22.
                SavedKeys.ShowRateLevel.Write(settings, player.Level);
                settings.Save();
            }
            Report("close");
            Close();
        };
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Any payload that is not an Action gives null, and OnClose then has nothing to run.
        closeAction = UserData as Action;
        SetUI();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        var action = closeAction;
        // Cleared before the call, so a callback that leads back here cannot run twice.
        closeAction = null;
        action?.Invoke();
    }

    public void SetUI()
    {
        UpdateRateStar(0);
        objLoading?.SetActive(false);
        objMask?.SetActive(false);
    }

    public void UpdateRateStar(int star)
    {
        // Zero means no choice yet and disables submit; 3 lights indexes 0 to 2.
        star = Math.Clamp(star, 0, StarCount);
        if (submitBtn != null) submitBtn.Interactable = star > 0;
        if (bTMPText != null) bTMPText.Color = star > 0 ? DefaultLabelColor : GrayLabelColor;
        rateStar = star;
        for (var i = 0; i < StarCount; i++) lightstarObj[i].SetActive(i < rateStar);
    }

    public void Rate()
    {
        if (rateStar <= 0) return;
        GameCenter.Sound?.PlaySound(EnumSound.ButtonClick);
        if (rateStar < StarCount)
        {
            Rated("negative_review");
            return;
        }
        objMask?.SetActive(true);
        objLoading?.SetActive(true);
        // The first callback only hides the loading sign; the rating is saved and the form closed
        // in the second.
        AppStoreRating.Rate(() => objLoading?.SetActive(false), () =>
        {
            objMask?.SetActive(false);
            Rated("good_review");
        }, null, inAppRating: true);
    }

    private void Rated(string action)
    {
        if (GameCenter.Setting is { } settings)
        {
            // Set for low ratings too; from then on RateRule.IsDue returns false at every level.
            SavedKeys.UserHasRate.Write(settings, true);
            settings.Save();
        }
        TipController.ShowTip(0, LocalizedTextResolver.Lookup(Runtime, ThanksKey), TipType.Success);
        Report(action);
        Close();
    }

    private void Report(string action) => BehaviorTrackerUtil.Instance.ShowRatePage(From, action);
}
