using Game.Activity.Events;
using Game.Data.PlayerState;
using Game.UI.Popups;

namespace Game.Activity.DailySign;

/// <summary>
/// The seven-day sign-in (form 1030): a card per day of the current cycle, today's claim (plain, or doubled after a
/// video when the configuration offers it) and the make-up of a missed day by video. The rules are the player
/// state's; the screen shows them and grants what they hand out.
/// </summary>
public sealed class DailySignView : GuiFormEx
{
    public const string PagePhase = "dailySignView";
    public const string NormalItem = "SignDayItem";
    public const string HigherItem = "SignBigDayItem";
    public const string VideoPlace = "DailySign";

    private readonly List<Transform> _signParents = new();
    private readonly List<BaseSignItem> _signItems = new();
    private Button? CloseBtn;
    private Button? ClaimBtn;
    private Button? AdClaimBtn;
    private Button? SingleClaimBtn;
    private Label? _tmpClaimX2;

    public IReadOnlyList<BaseSignItem> Cards => _signItems;
    internal static DailySignStore? Sign => GameCenter.UserGameData?.Sign;

    /// <summary>The sign-in's record for analytics and rewards: its name and the days unlocked.</summary>
    internal static EmptyActivity Tag() => new() { Name = DailySignStore.DailySignName, StageValue = Sign?.DailySignUnLockDays ?? 0 };

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        for (var i = 1; i <= 7; i++)
            if (Transform.GetObjInAllChildren(string.Format(CultureInfo.InvariantCulture, "Item_{0}", i)) is { } slot) _signParents.Add(slot.Transform);
    }

    protected override void AddButtonListener()
    {
        CloseBtn = TryBind<Button>("Container/Close");
        ClaimBtn = TryBind<Button>("Container/Claim");
        AdClaimBtn = TryBind<Button>("Container/AdClaim");
        SingleClaimBtn = TryBind<Button>("Container/SingleClaim");
        _tmpClaimX2 = TryBind<Label>("Container/AdClaim/Text");
        if (CloseBtn != null) CloseBtn.Clicked += () => { Report("close"); Close(); };
        if (ClaimBtn != null) ClaimBtn.Clicked += OnClaim;
        if (SingleClaimBtn != null) SingleClaimBtn.Clicked += OnClaim;
        if (AdClaimBtn != null) AdClaimBtn.Clicked += OnAdClaim;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Report("show");
        SetView();
    }

    /// <summary>Builds the cards once, refreshes them and the buttons; the popup queue calls it on an open screen.</summary>
    public void SetView()
    {
        while (_signItems.Count < _signParents.Count)
        {
            var i = _signItems.Count;
            var path = UiTemplates.PathOf("Popup", i < 6 ? NormalItem : HigherItem);
            var card = UiTemplates.Instantiate(Runtime, path, _signParents[i])?.GetComponent<BaseSignItem>();
            if (card == null) return;
            card.OnCreated();
            _signItems.Add(card);
        }
        for (var i = 0; i < _signItems.Count; i++) _signItems[i].Init(i, From);
        _tmpClaimX2?.SetLocalText("Claim x{0}", "2");
        // The claim buttons follow the rule at once: today can be claimed from the first showing.
        ShowBtn();
    }

    private void ShowBtn()
    {
        var signed = Sign?.CheckTodayIsSign() ?? true;
        var video = Game.Config.RemoteConfigCache.Instance.RemoteConfig.game_config.video_config?.daily_sign ?? false;
        PopupUi.SetActive(SingleClaimBtn, !video && !signed);
        PopupUi.SetActive(ClaimBtn, video && !signed);
        PopupUi.SetActive(AdClaimBtn, video && !signed);
    }

    private void OnClaim()
    {
        PopupUi.PlayClick();
        Report("claim");
        Collect(false);
    }

    private void OnAdClaim()
    {
        PopupUi.PlayClick();
        Report("ad_claim");
        SetButtons(false);
        PopupServices.Ads(Runtime).TryToShowRewardedVideo(VideoPlace, () =>
        {
            SetButtons(true);
            Collect(true);
        }, () => SetButtons(true));
    }

    private void SetButtons(bool interactable)
    {
        foreach (var b in new[] { ClaimBtn, AdClaimBtn, SingleClaimBtn })
            if (b != null) b.Interactable = interactable;
    }

    private void Collect(bool doubled)
    {
        var sign = Sign;
        if (sign == null || !sign.TodaySign(doubled, out var rewards) || rewards == null) return;
        SetView();
        RewardUtility.GetRewards(rewards, "dailySign", "", true);
        GameCenter.Setting?.Save();
        PopupUi.Open(EnumUIForm.CommonRewardsView, "dailySign", rewards);
    }

    internal static void Report(string action, string from, bool result = true, string reason = "")
        => BehaviorTrackerUtil.Instance.EventPage("event_page", action, from, result, reason, PagePhase, Tag());

    private void Report(string action) => Report(action, From);
}

/// <summary>One day's card: its day number, rewards and whether it was signed.</summary>
public abstract class BaseSignItem : Behaviour
{
    private readonly List<DailySignRewardItem> rewardPool = new();

    public Button? MainBtn { get; set; }
    public Label? DaysNumText { get; set; }
    public Transform? Content { get; set; }
    public GameObject? CollectedTrans { get; set; }

    public int ID { get; private set; }
    public ESignStatus status { get; private set; }
    public bool isToday { get; private set; }
    public int DayNumber { get; private set; }
    protected string itemFrom = "";

    public IReadOnlyList<DailySignRewardItem> Rewards => rewardPool;

    public virtual void OnCreated() { }

    public virtual void Init(int index, string from)
    {
        var sign = DailySignView.Sign;
        itemFrom = from;
        ID = index;
        status = sign?.GetOneDayStatus(index) ?? ESignStatus.Lock;
        DayNumber = index + (sign?.GetSignRound() ?? 0) * DailySignStore.DaysPerRound + 1;
        DaysNumText?.SetLocalText("Day {0}", DayNumber.ToString(CultureInfo.InvariantCulture));
        // Today moves with the day; a card that stays on screen over midnight must not stay highlighted.
        isToday = DayNumber == (sign?.DailySignUnLockDays ?? 0);
        var rewards = sign?.GetRewardOfOneDay(ID) ?? new List<Vector2Int>();
        while (rewardPool.Count < rewards.Count && Content != null)
        {
            var item = UiTemplates.Instantiate(Runtime, UiTemplates.PathOf("Popup", DailySignRewardItem.Template), Content)?.GetComponent<DailySignRewardItem>();
            if (item == null) break;
            rewardPool.Add(item);
        }
        for (var i = 0; i < rewardPool.Count && i < rewards.Count; i++) rewardPool[i].Init(rewards[i].X, rewards[i].Y, rewards.Count > 1);
        var collected = status == ESignStatus.Collected;
        CollectedTrans?.SetActive(collected);
        // A claimed day shows its check mark alone: its rewards would read through the dimmed panel behind it.
        Content?.GameObject.SetActive(!collected);
    }
}

/// <summary>Days one to six: today's highlight, and the video mark of a missed day that a video makes up.</summary>
public sealed class NormalDailySignItem : BaseSignItem
{
    public GameObject? ADIcon { get; set; }
    public GameObject? SelectedImage { get; set; }
    public Label? DaysNumText1 { get; set; }
    private bool m_MakingUp;

    public override void OnCreated()
    {
        MainBtn ??= GetComponent<Button>();
        if (MainBtn != null) MainBtn.Clicked += MakeUp;
    }

    public override void Init(int index, string from)
    {
        base.Init(index, from);
        DaysNumText1?.SetLocalText("Day {0}", DayNumber.ToString(CultureInfo.InvariantCulture));
        ADIcon?.SetActive(status == ESignStatus.SupllyCollected);
        SelectedImage?.SetActive(isToday);
    }

    private void MakeUp()
    {
        if (status != ESignStatus.SupllyCollected || m_MakingUp) return;
        m_MakingUp = true;
        PopupServices.Ads(Runtime).TryToShowRewardedVideo(DailySignView.VideoPlace, () =>
        {
            m_MakingUp = false;
            DailySignView.Report("resign", itemFrom);
            var sign = DailySignView.Sign;
            if (sign == null || !sign.SupplySign(ID, false, out var rewards) || rewards == null) return;
            RewardUtility.GetRewards(rewards, "SupplyDailySign", "", true);
            GameCenter.Setting?.Save();
            PopupUi.Open(EnumUIForm.CommonRewardsView, "SupplyDailySign", rewards);
            Init(ID, itemFrom);
        }, () =>
        {
            m_MakingUp = false;
            DailySignView.Report("resign", itemFrom, false, "video_failed");
        });
    }
}

/// <summary>Day seven: the larger card, without a button of its own.</summary>
public sealed class HigherDailySignItem : BaseSignItem;

/// <summary>One reward on a day's card.</summary>
public sealed class DailySignRewardItem : Behaviour
{
    public const string Template = "SignRewardItem";

    public Image? _propIcon { get; set; }
    public Label? _countText { get; set; }
    public GameObject? _bgEff { get; set; }

    public void Init(int id, int count, bool many)
    {
        _bgEff?.SetActive(many);
        if (_propIcon != null) _propIcon.Sprite = RewardUtility.GetRewardSprite(id);
        if (_countText == null) return;
        _countText.Text = RewardUtility.GetRewardCountStr(id, count, "x");
        if (_countText.Transform is RectTransform rt)
        {
            var x = id == (int)EnumRewardItem.Coin || RewardUtility.CheckRewardIsTime(id) ? 0f : 35f;
            rt.AnchoredPosition = rt.AnchoredPosition with { X = x };
        }
    }
}
