using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Game.Activity.DailyBundle;
using Game.Activity.Entries;

namespace Game.Activity;

/// <summary>The components of the live events and daily features that templates may name, with their settings.</summary>
public static class ActivityTemplateComponents
{
    public static ComponentRegistry Register(ComponentRegistry r)
    {
        Entry(r.Register("DailyBundleEntry", () => new DailyBundleEntry()));
        Preview(r.Register("ProgressBarEntry", () => new ProgressBar.ProgressBarEntry()))
            .Reference<RectTransform>("content", (c, v) => c._tsfContent = v);
        r.Register("ProgressBarHomeFlyView", () => new ProgressBar.ProgressBarHomeFlyView());
        r.Register("ProgressBarActivityView", () => new ProgressBar.ProgressBarActivityView());
        r.Register("ProgressBarTipView", () => new ProgressBar.ProgressBarTipView());
        r.Register("ProgressBarCollectionItem", () => new ProgressBar.ProgressBarCollectionItem())
            .Reference<Image>("icon", (c, v) => c.Icon = v)
            .Reference<Label>("count", (c, v) => c.TmpCount = v)
            .Reference<RectTransform>("badge", (c, v) => c.RtfDoubleIcon = v);
        return r;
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
