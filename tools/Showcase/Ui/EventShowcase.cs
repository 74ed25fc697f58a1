/*
 * Drives the running game through a fixed list of steps and takes one picture per step. Each call
 * of AfterFrame advances the current step a little: it waits for the step's condition, runs its
 * action, lets a number of frames pass, saves the picture and moves on. The step index and the two
 * frame counters carry the progress between calls. The actions work through the game's own
 * controllers, forms and buttons, and later ones rely on what earlier ones opened, so the order of
 * the list matters.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Game.Activity;
using Game.Activity.Events;
using Game.Activity.ProgressBar;
using Game.Activity.Server;
using Game.Activity.StarChest;
using Game.Config;
using Game.Gameplay;
using Game.Gameplay.Tools;
using Game.Startup;
using Game.UI;

namespace Showcase.Ui;

/// <summary>
/// `--demo events`: the game plays level 12; the Frozen tool and a sand glass show on it, then a collection event
/// opens, the level's tokens go home and the event's fly view plays, and a full star chest is opened on home. A
/// picture of each moment is written beside the screenshot path (events-NN-name.png).
/// </summary>
public sealed class EventShowcase
{
    private readonly EngineRuntime m_Runtime;
    private readonly string m_ScreenshotPath;
    private readonly List<(string Name, Func<bool> Ready, Action Act, int Wait)> m_Steps;
    private int m_Step;
    /// <summary>
    /// Negative while the current step has not acted yet; otherwise the frames left until its
    /// picture.
    /// </summary>
    private int m_Wait = -1;
    private int m_Frames;

    public EventShowcase(EngineRuntime runtime, string? screenshotPath)
    {
        m_Runtime = runtime;
        // Without a given path the pictures are named after events.png in the working directory.
        m_ScreenshotPath = Path.GetFullPath(screenshotPath ?? "events.png");
        // Each entry holds the picture name, the condition to wait for, the action, and the frames
        // between action and picture. Entries with an empty action picture a later moment of what
        // the step before started.
        m_Steps = new()
        {
            ("frozen", () => GameController.Instance?.GameStatus == GameStatus.ReadyToStart, UseFrozen, 50),
            ("sandglass", () => true, () => ToolController.Current.EatBooster(EnumTool.SandGlass), 6),
            ("sandglass-landed", () => true, () => { }, 10),
            ("home", () => true, GoHomeWithTokens, 200),
            ("flyview", () => ClosePopups() || UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.ProgressBarHomeFlyView), () => { }, 40),
            ("flyview-rewards", () => true, () => { }, 100),
            ("entry", () => true, CloseFlyView, 150),
            ("guide", () => ClosePopups() || UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.ActivityGuideView), () => { }, 30),
            ("page", () => true, OpenPage, 60),
            ("page-bubble", () => true, TapLockedRow, 12),
            ("page-closed", () => true, ClosePage, 30),
            ("offer", () => true, OpenOffer, 40),
            ("offer-closed", () => true, CloseOffer, 30),
            ("start-popup", () => true, () => UIExtension.OpenUIForm(GameCenter.UI!, EnumUIForm.LevelStartView, "showcase", null, dontClose: true, closeLast: false), 40),
            ("start-popup-closed", () => true, () => UIExtension.CloseUIForm(GameCenter.UI!, EnumUIForm.LevelStartView), 30),
            ("starchest", () => true, OpenFullChest, 70),
            ("starchest-claimed", () => true, () => { }, 20),
            ("starchest-closed", () => true, () => UIExtension.CloseUIForm(GameCenter.UI!, EnumUIForm.StarChestClaimView), 30),
            ("starchest-plain", () => !UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.StarChestClaimView), OpenPlainChest, 50),
            ("starchest-plain-claimed", () => true, ClaimPlainChest, 30),
        };
    }

    public void AfterFrame(IHost host)
    {
        m_Frames++;
        // The frame limit covers the whole run, so a condition that stays false ends in a quit
        // instead of a hang. The steps themselves need about 1,050 frames when no condition has to
        // wait.
        if (m_Step >= m_Steps.Count || m_Frames > 20000)
        {
            m_Runtime.RequestQuit();
            return;
        }
        var (name, ready, act, wait) = m_Steps[m_Step];
        if (m_Wait < 0)
        {
            // The UI check comes first because the conditions and actions use GameCenter.UI
            // without testing it for null.
            if (GameCenter.UI == null || !ready()) return;
            act();
            m_Wait = wait;
            return;
        }
        // With a wait of 50 the picture is taken on the 50th call after the one that ran the
        // action.
        if (--m_Wait > 0) return;
        var path = Rewards.RewardsShowcase.PicturePath(m_ScreenshotPath, $"{m_Step + 1:00}-{name}");
        // A picture that fails is only logged; the run goes on to the next step.
        EngineLog.Info(host.SaveScreenshot(path) ? $"Event showcase: {name} -> {path}" : $"Event showcase: {name} could not be pictured.");
        m_Wait = -1;
        m_Step++;
    }

    // The player closes what the home queue shows before the event's step (a new island, the daily sign-in).
    private static bool ClosePopups()
    {
        var ui = GameCenter.UI!;
        // Runs again on every frame the step waits, so a popup that opens only after another was
        // closed is caught too.
        foreach (var form in new[] { EnumUIForm.IslandUnlockView, EnumUIForm.DailySignView, EnumUIForm.DailyQuestView, EnumUIForm.RaffleWheelView, EnumUIForm.RateUsView, EnumUIForm.NoAdView })
            if (UIExtension.HasUIForm(ui, form)) UIExtension.CloseUIForm(ui, form);
        // The constant false lets the caller write "ClosePopups() || condition": the closing
        // happens first and the condition alone decides.
        return false;
    }

    private static void UseFrozen()
    {
        // One piece is added before the use, so the step does not depend on what the player owns.
        GameCenter.UserGameData?.Tools.AddTool(EnumTool.Frozen, 1, "showcase");
        ToolController.Current.UseTool(EnumTool.Frozen, ToolController.FromToolBar);
    }

    // A collection event opens, the level's ducks count as won and the game goes home, where the event shows them.
    private void GoHomeWithTokens()
    {
        var controller = ActivityController.For(m_Runtime);
        // The clock value is scaled by 1000 to milliseconds. The event has therefore been running
        // for one second, ends in about 22.2 hours, and its summary ends after 24 hours.
        var now = controller.Clock.GetCurUtcTime() * 1000;
        const string stages = """{"rewards":[{"goal":5,"type":0,"reward":[{"id":1,"count":100}]},{"goal":10,"type":0,"reward":[{"id":4,"count":1}]},{"goal":8,"type":0,"reward":[{"id":1,"count":300}]}]}""";
        var record = new ActivityInfoResultModel
        {
            event_id = "showcase", period = 1, status = ActivityStatus.Ongoing, start_timestamp = now - 1000, cur_timestamp = now,
            end_timestamp = now + 80_000_000, summary_end_timestamp = now + 86_400_000,
            event_info = new EventInfo { event_type = "ProgressBar", event_config = """{"productId":1}""", reward_config = stages },
        };
        // Must come before the lookup below, which finds only an opened activity. The record and
        // the config carry the same type and id.
        controller.Match(new ActivityRequestResultModel { events = new List<ActivityInfoResultModel?> { record } },
            new List<SingleActivityConfig?> { new() { activity_type = "ProgressBar", activity_id = "showcase", level_limit = 1 } });
        // The double-token tool runs: the tokens counted twice, and home and the fly view show it.
        ToolController.Current.UseTimeLimitTool(EnumTool.DoubleToken, 905, "showcase", true);
        // If the event did not open, no tokens are added and the game still goes home. Going home
        // comes last so that the tokens are already there when home appears.
        if (controller.TryGetOpenedActivity<ProgressBarActivity>(TypeOfActivity.ProgressBar, out var activity)) activity!.AddLevelTokens(17);
        GameController.Instance?.ReturnHome(true);
    }

    private static void CloseFlyView()
    {
        // Presses the background button instead of closing the form directly, so the form's own
        // tap handling runs. If any part of the path is missing, nothing happens.
        if (UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.ProgressBarHomeFlyView)?.Transform.Find("Bg")?.GameObject.GetComponent<Engine.UI.Button>() is { } tap)
            tap.Press();
    }

    private static void OpenPage()
    {
        var home = UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.MainView);
        // Calls the entry's click handler, so the page opens the way a player's tap opens it.
        home?.GetComponentInChildren<ProgressBarEntry>()?.OnClickListener();
    }

    private static void TapLockedRow()
    {
        if (UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.ProgressBarActivityView) is not ProgressBarActivityView page) return;
        // The first row whose "Lock" child is active counts as locked; with no such row nothing is
        // pressed and the picture shows the page as it is.
        var locked = page.Rows.FirstOrDefault(r => r.Transform.Find("Lock")?.GameObject.ActiveSelf == true);
        locked?.GetComponent<Engine.UI.Button>()?.Press();
    }

    private static void OpenOffer()
    {
        if (ActivityController.Instance.TryGetOpenedActivity(TypeOfActivity.ProgressBar, out var activity))
            UIExtension.OpenUIForm(GameCenter.UI!, EnumUIForm.ProgressBarDoubleTokenView, "showcase", activity, dontClose: true, closeLast: false);
    }

    private static void CloseOffer() => UIExtension.CloseUIForm(GameCenter.UI!, EnumUIForm.ProgressBarDoubleTokenView);

    // A chest form whose template carries the plain screen: the table's row names the other template.
    private void OpenPlainChest()
    {
        var tables = m_Runtime.Services;
        // Only the path in a copy of the row changes: "StarChestClaimView." becomes
        // "StarChestClaimView1.". The swapped table must be in place before the form opens, and it
        // stays registered for the rest of the run.
        if (tables.TryGet<IUIFormTable>() is { } table && table.GetUIForm((int)EnumUIForm.StarChestClaimView) is { } row)
            tables.Set<IUIFormTable>(new PlainChestTable(table, row with { AssetPath = row.AssetPath.Replace("StarChestClaimView.", "StarChestClaimView1.", StringComparison.Ordinal) }));
        OpenFullChest();
    }

    private static void ClaimPlainChest()
    {
        if (UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.StarChestClaimView)?.Transform.Find("Container/Claim")?.GameObject.GetComponent<Engine.UI.Button>() is { } claim)
            claim.Press();
    }

    /// <summary>
    /// Answers with the changed row for the chest form's id and passes other ids on to the wrapped
    /// table, so the remaining forms open as before.
    /// </summary>
    private sealed class PlainChestTable(IUIFormTable inner, UIFormRow chest) : IUIFormTable
    {
        public UIFormRow? GetUIForm(int formId) => formId == chest.Id ? chest : inner.GetUIForm(formId);
    }

    private static void ClosePage() => UIExtension.CloseUIForm(GameCenter.UI!, EnumUIForm.ProgressBarActivityView);

    private static void OpenFullChest()
    {
        var player = GameCenter.UserGameData;
        if (player == null) return;
        var required = player.StarChest.GetStarChestRequiredStarCount();
        // Adds just the missing stars, for example 7 when 20 are required and 13 are there; a full
        // chest is left alone. The plain-chest step comes through here again, so the chest is
        // refilled if it was emptied in between.
        if (player.StarChest.StarChestProgress < required) player.StarChest.ChangeStarChestProgress(required - player.StarChest.StarChestProgress, "showcase");
        UIExtension.OpenUIForm(GameCenter.UI!, EnumUIForm.StarChestClaimView, "showcase",
            new StarChestClaimViewInfo { startPos = new Vector3(200, 1300, 0) }, dontClose: true, closeLast: false);
    }
}
