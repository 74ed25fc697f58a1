/*
 * Fills a ComponentRegistry so that templates can create components by name. A registration pairs
 * a name with a factory, and its Reference calls pair a template's reference name with a setter
 * that stores the control in a member of the component. Register is the way in and hands the
 * registry to the sign, quest and raffle groups. Entry, Preview and Card add references that
 * several component types share, and return the registration so a caller can chain more. The
 * strings are the contract with the templates: renaming one here means renaming it there.
 */
using Engine.Templates;
using Game.Activity.DailyBundle;
using Game.Activity.DailyQuest;
using Game.Activity.DailySign;
using Game.Activity.Entries;
using Game.Activity.Raffle;

namespace Game.Activity;

/// <summary>The components of the live events and daily features that templates may name, with their settings.</summary>
public static class ActivityTemplateComponents
{
    /// <summary>
    /// Returns the registry it was given, so the call can be chained with further registrations.
    /// </summary>
    public static ComponentRegistry Register(ComponentRegistry r)
    {
        // Entry adds the time label and button declared on ActivityEntryBase, so no further
        // reference is needed here.
        Entry(r.Register("DailyBundleEntry", () => new DailyBundleEntry()));
        // The view has no references because DailyBundleView looks its controls up by path in
        // AddButtonListener.
        r.Register("DailyBundleView", () => new DailyBundleView());
        // Without a light reference the component turns its own transform instead.
        r.Register("DailyBundleRewardItem", () => new DailyBundleRewardItem()).Reference<Transform>("light", (c, v) => c._light = v);
        RegisterSign(r);
        RegisterQuest(r);
        RegisterRaffle(r);
        // Preview itself calls Entry, so this component takes six references: time and button,
        // then lock, lockTip and animator, then its own content.
        Preview(r.Register("ProgressBarEntry", () => new ProgressBar.ProgressBarEntry()))
            .Reference<RectTransform>("content", (c, v) => c._tsfContent = v);
        r.Register("ProgressBarHomeFlyView", () => new ProgressBar.ProgressBarHomeFlyView());
        r.Register("ProgressBarActivityView", () => new ProgressBar.ProgressBarActivityView());
        r.Register("ProgressBarTipView", () => new ProgressBar.ProgressBarTipView());
        r.Register("ProgressBarRewardTip", () => new ProgressBar.ProgressBarRewardTip());
        r.Register("ProgressBarDoubleTokenView", () => new ProgressBar.ProgressBarDoubleTokenView());
        r.Register("ProgressBarDoubleToken", () => new ProgressBar.ProgressBarDoubleToken())
            .Reference<Label>("time", (c, v) => c.RemainTime = v);
        r.Register("ProgressBarCollectionItem", () => new ProgressBar.ProgressBarCollectionItem())
            .Reference<Image>("icon", (c, v) => c.Icon = v)
            .Reference<Label>("count", (c, v) => c.TmpCount = v)
            .Reference<RectTransform>("badge", (c, v) => c.RtfDoubleIcon = v);
        return r;
    }

    private static void RegisterSign(ComponentRegistry r)
    {
        // Registered without Entry or Preview, so its lock and time label go through setters of
        // its own.
        r.Register("SignEntry", () => new SignEntry())
            .Reference<GameObject>("redPoint", (c, v) => c.RedPoint = v)
            .Reference<GameObject>("lock", (c, v) => c._lock = v)
            .Reference<Label>("levelText", (c, v) => c._levelText = v)
            .Reference<Label>("timeText", (c, v) => c._timeText = v);
        r.Register("DailySignView", () => new DailySignView());
        // Card returns the registration with its concrete type, which is what lets the setters
        // below reach members of NormalDailySignItem. It ends with six references, three shared
        // and three of its own.
        Card(r.Register("NormalDailySignItem", () => new NormalDailySignItem()))
            .Reference<GameObject>("adIcon", (c, v) => c.ADIcon = v)
            .Reference<GameObject>("selected", (c, v) => c.SelectedImage = v)
            .Reference<Label>("days1", (c, v) => c.DaysNumText1 = v);
        Card(r.Register("HigherDailySignItem", () => new HigherDailySignItem()));
        r.Register("DailySignRewardItem", () => new DailySignRewardItem())
            .Reference<Image>("icon", (c, v) => c._propIcon = v)
            .Reference<Label>("count", (c, v) => c._countText = v)
            .Reference<GameObject>("bgEffect", (c, v) => c._bgEff = v);
    }

    /// <summary>
    /// The constraint lets the setters use BaseSignItem's members, while T stays the concrete card
    /// type for the caller's chain.
    /// </summary>
    private static ComponentRegistration<T> Card<T>(ComponentRegistration<T> registration) where T : BaseSignItem
        => registration
            .Reference<Label>("days", (c, v) => c.DaysNumText = v)
            .Reference<Transform>("content", (c, v) => c.Content = v)
            .Reference<GameObject>("collected", (c, v) => c.CollectedTrans = v);

    private static void RegisterQuest(ComponentRegistry r)
    {
        // The main button has no reference here; DailyQuestEntry sets it in OnAwake through
        // OpenOnTap. The title reference fills _tmpLevel, which shows the word Quest.
        r.Register("DailyQuestEntry", () => new DailyQuestEntry())
            .Reference<GameObject>("redDot", (c, v) => c._goRedDot = v)
            .Reference<GameObject>("lock", (c, v) => c._goLock = v)
            .Reference<Label>("lockTip", (c, v) => c._lockTipTmp = v)
            .Reference<Label>("title", (c, v) => c._tmpLevel = v);
        r.Register("DailyQuestView", () => new DailyQuestView());
        // DailyQuestItem checks these members for null before use, so a row template that lacks
        // one loses that part of the display and not the whole row.
        r.Register("DailyQuestItem", () => new DailyQuestItem())
            .Reference<Label>("title", (c, v) => c._tmpTitle = v)
            .Reference<Label>("progress", (c, v) => c._tmpProgress = v)
            .Reference<RectTransform>("bar", (c, v) => c._rtfProgress = v)
            .Reference<Button>("claim", (c, v) => c._btnClaim = v)
            .Reference<Button>("go", (c, v) => c._btnGo = v)
            .Reference<GameObject>("claimed", (c, v) => c._goClaimed = v)
            .Reference<Image>("rewardIcon", (c, v) => c._rewardIcon = v)
            .Reference<Label>("rewardCount", (c, v) => c._rewardCount = v)
            .Reference<Transform>("done", (c, v) => c._tfDone = v);
        r.Register("DailyQuestClaimView", () => new DailyQuestClaimView());
        // DailyQuestClaimView looks for this component on each reward it instantiates and skips an
        // instance that lacks it.
        r.Register("QuestRewardItem", () => new QuestRewardItem())
            .Reference<Image>("icon", (c, v) => c._icon = v)
            .Reference<Label>("count", (c, v) => c._count = v);
    }

    private static void RegisterRaffle(ComponentRegistry r)
    {
        // The time label goes into _textTime, not the _tmpTime that Entry would set.
        r.Register("RaffleEntry", () => new RaffleEntry())
            .Reference<GameObject>("tip", (c, v) => c._objTip = v)
            .Reference<Label>("time", (c, v) => c._textTime = v);
        r.Register("RaffleWheelView", () => new RaffleWheelView());
        r.Register("RaffleRewardItem", () => new RaffleRewardItem())
            .Reference<Image>("icon", (c, v) => c._imgIcon = v)
            .Reference<Label>("count", (c, v) => c._tmpCount = v);
        r.Register("RaffleClaimView", () => new RaffleClaimView());
    }

    /// <summary>The settings every live-event entry takes: its time label and button.</summary>
    public static ComponentRegistration<T> Entry<T>(ComponentRegistration<T> registration) where T : ActivityEntryBase
        => registration
            .Reference<Label>("time", (c, v) => c._tmpTime = v)
            .Reference<Button>("button", (c, v) => c._btnClick = v);

    /// <summary>An entry with the locked-preview look also takes its lock, lock text and idle animation.</summary>
    public static ComponentRegistration<T> Preview<T>(ComponentRegistration<T> registration) where T : ActivityEntryWithPreview
        => Entry(registration)
            .Reference<GameObject>("lock", (c, v) => c._lockObj = v)
            .Reference<Label>("lockTip", (c, v) => c._lockTip = v)
            .Reference<GameObject>("animator", (c, v) => c._animator = v);
}
