using Game.Activity.Entries;
using Game.UI.Home;

namespace Game.Activity.DailyBundle;

/// <summary>The daily bundle's home entry: counts its time down, puts its popup first in the queue, opens the offer.</summary>
public sealed class DailyBundleEntry : ActivityEntryBase
{
    public const string From = "home_click";

    private DailyBundleActivity? _dailyBundleActivity;

    public DailyBundleEntry() => _type = TypeOfActivity.DailyBundle;

    protected override void OnInit()
    {
        _dailyBundleActivity = _activity as DailyBundleActivity;
        PopupController.Instance.AddPopupType(EnumPopup.DailyBundle, true);
    }

    public override void OnClickListener()
    {
        base.OnClickListener();
        if (GameCenter.UI is { } ui && _dailyBundleActivity != null)
            UIExtension.OpenUIForm(ui, EnumUIForm.DailyBundleView, From, _dailyBundleActivity, dontClose: false, closeLast: true);
    }
}
