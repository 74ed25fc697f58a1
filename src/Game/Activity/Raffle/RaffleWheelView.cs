/*
 * Runs the lucky wheel screen from opening to claim. OnOpen builds the slots and CheckRaffleState
 * picks the button; a tap goes through TryRaffle to Raffle, directly or after a video. Raffle
 * draws and grants, then PlaySpin, OnSpinStopped and OnRaffleAnimEnd follow one another through
 * timeline callbacks, and the claim screen's completion calls CheckRaffleState again. m_Spinning
 * blocks new spins and the close button from the draw to the end of the highlight. The fields
 * _angle and m_WheelAngle must be reset together, or the wheel stops at the wrong slot.
 */
using Game.Data.PlayerState;
using Game.UI.Popups;

namespace Game.Activity.Raffle;

/// <summary>
/// The lucky wheel (form 1031): six slots, a free first spin a day, then spins after a rewarded video up to the day's
/// total. A spin draws and grants its slot before the wheel starts turning; the turn only shows the drawn slot
/// arriving under the pointer, and its claim screen shows what was granted.
/// </summary>
public sealed class RaffleWheelView : GuiFormEx
{
    // The screen's own timelines: a screen above it closing must not stop them, only this screen's closing.
    private readonly ScreenTweens m_Tweens = new();
    public const string VideoPlace = "lucky_wheel";
    public const string ItemTemplate = "RaffleRewardItem";
    public const float SlotAngle = 60f;

    private Button? _closeBtn;
    private Button? _btnSpin;
    private Button? _btnSpinAd;
    private Button? _btnFinish;
    private Label? _desc;
    private Transform? _tsfRewardsContent;
    private Transform? _tsfWheel;
    private Transform? _tsfPointer;
    private Transform? _tsfWheelBg;
    private Transform? _tsfLight;
    private Image? _imgMask;
    private Image? _imgLightStar;
    private readonly List<RaffleRewardItem> _items = new();
    /// <summary>
    /// True when the next spin needs a video; CheckRaffleState sets it from the store's state, and
    /// Raffle passes it to the draw.
    /// </summary>
    private bool _isAd;
    /// <summary>
    /// Offset of the last drawn slot, index × 60; PlaySpin needs the previous value as well to find
    /// how far to turn.
    /// </summary>
    private float _angle;
    /// <summary>
    /// The rotation set on the disc. It is not reduced to one turn, so it keeps falling from spin
    /// to spin; at rest it equals -_angle modulo 360.
    /// </summary>
    private float m_WheelAngle;
    private Vector2Int _reward;
    private int _index = -1;
    private bool m_Spinning;

    internal static LuckyWheelStore? Wheel => GameCenter.UserGameData?.Wheel;

    public IReadOnlyList<RaffleRewardItem> Items => _items;
    public bool IsSpinning => m_Spinning;
    public int LastIndex => _index;
    public Vector2Int LastReward => _reward;

    /// <summary>The wheel's turn in degrees; the drawn slot i rests under the pointer at -(i × 60) modulo a turn.</summary>
    public float WheelAngle => m_WheelAngle;

    protected override void AddButtonListener()
    {
        _closeBtn = TryBind<Button>("Close");
        _btnSpin = TryBind<Button>("Buttons/Spin");
        _btnSpinAd = TryBind<Button>("Buttons/SpinAd");
        _btnFinish = TryBind<Button>("Buttons/Finished");
        _desc = TryBind<Label>("Count");
        _tsfRewardsContent = TryBind<Transform>("Wheel/Disc/Slots");
        _tsfWheel = TryBind<Transform>("Wheel/Disc");
        _tsfPointer = TryBind<Transform>("Wheel/Pointer");
        _tsfWheelBg = TryBind<Transform>("Wheel");
        _tsfLight = TryBind<Transform>("Wheel/Disc/Light");
        _imgMask = TryBind<Image>("Bg");
        _imgLightStar = TryBind<Image>("Wheel/Lights");
        if (_closeBtn != null) _closeBtn.Clicked += () => { if (!m_Spinning) Close(); };
        if (_btnSpin != null) _btnSpin.Clicked += TryRaffle;
        if (_btnSpinAd != null) _btnSpinAd.Clicked += TryRaffle;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        PopupUi.Play(EnumSound.RaffleWheelPopup);
        InitRaffle(false);
        CheckRaffleState();
        BehaviorTrackerUtil.Instance.SpinPage("show", "");
    }

    private void InitRaffle(bool isRefresh)
    {
        _items.Clear();
        _angle = 0;
        SetWheel(0);
        // Without a store the list is empty and the disc is left bare.
        var rewards = Wheel?.GetCurRaffleRewards() ?? new List<Vector3Int>();
        if (_tsfRewardsContent == null) return;
        _tsfRewardsContent.DestroyAllChildren();
        for (var i = 0; i < rewards.Count; i++)
        {
            var item = UiTemplates.Instantiate(Runtime, UiTemplates.PathOf("Popup", ItemTemplate), _tsfRewardsContent)?.GetComponent<RaffleRewardItem>();
            if (item == null) continue;
            item.SetReward(new Vector2Int(rewards[i].X, rewards[i].Y), isRefresh, i);
            // Slot i sits i × 60° round the disc, so turning the disc by the negative of that
            // brings it to the pointer: slot 2 at 120° needs -120°.
            item.Transform.LocalRotation = ZRotation(i * SlotAngle);
            _items.Add(item);
        }
    }

    /// <summary>The buttons of the wheel's state: a free spin, a video spin, or finished for the day.</summary>
    public void CheckRaffleState()
    {
        var wheel = Wheel;
        // A missing store counts as finished, which hides both spin buttons.
        var state = wheel?.raffleState ?? DailyRaffleState.Finished;
        _isAd = state == DailyRaffleState.Ongoing;
        _desc?.SetLocalText("Daily spin count: {0}{1}{2}", "", string.Create(CultureInfo.InvariantCulture, $"{wheel?.RaffleSpinCount ?? 0}/{wheel?.TotalSpinCount ?? 0}"), "");
        PopupUi.SetActive(_btnSpin, state == DailyRaffleState.Prepare);
        PopupUi.SetActive(_btnSpinAd, state == DailyRaffleState.Ongoing);
        PopupUi.SetActive(_btnFinish, state == DailyRaffleState.Finished);
        // The m_Spinning test keeps a refresh during a turn from enabling the buttons again.
        SetSpinBtnState(state != DailyRaffleState.Finished && !m_Spinning);
    }

    private void SetSpinBtnState(bool enabled)
    {
        foreach (var b in new[] { _btnSpin, _btnSpinAd, _btnFinish })
            if (b != null) b.Interactable = enabled;
    }

    private void TryRaffle()
    {
        if (m_Spinning) return;
        PopupUi.PlayClick();
        if (!_isAd)
        {
            BehaviorTrackerUtil.Instance.SpinPage("spin", "free");
            Raffle();
            return;
        }
        BehaviorTrackerUtil.Instance.SpinPage("spin", "video");
        // Off while the video is pending, so a second tap can't ask for another. The first
        // callback goes on to Raffle, which keeps them off for the spin; the second turns them on
        // again.
        SetSpinBtnState(false);
        PopupServices.Ads(Runtime).TryToShowRewardedVideo(VideoPlace, Raffle, () => SetSpinBtnState(true));
    }

    /// <summary>Draws, grants at once, then turns the wheel so the drawn slot arrives under the pointer.</summary>
    public void Raffle()
    {
        var wheel = Wheel;
        if (m_Spinning || wheel == null) return;
        var reward = wheel.Raffle(_isAd, out var index);
        // A negative index means nothing was drawn: the buttons are brought back in line with the
        // store, and neither grant nor turn follows.
        if (index < 0)
        {
            CheckRaffleState();
            return;
        }
        _reward = reward;
        _index = index;
        // Granted and saved before the turn starts, so the reward does not depend on the animation
        // reaching its end.
        RewardUtility.GetRewards(new[] { reward }, VideoPlace, "", false);
        GameCenter.Setting?.Save();
        // Must be read before _angle is overwritten on the next line.
        var previous = _angle;
        _angle = index * SlotAngle;
        m_Spinning = true;
        SetSpinBtnState(false);
        PlaySpin(previous);
    }

    private void PlaySpin(float previous)
    {
        var tweens = TweenManager.For(Runtime);
        var s = tweens.Sequence();
        var start = m_WheelAngle;
        // The 8° swings before and after the main turn are cancelled here, and 720° adds two full
        // turns. From rest at 0 with slot 2 drawn: -(120 - 0 + 736) = -856, and 0 + 8 - 856 + 8 =
        // -840, which is -120 modulo 360. If slot 1 comes next: -(60 - 120 + 736) = -676, ending
        // at -1500, which is -60.
        var mainTurn = -(_angle - previous + 720f + 8f + 8f);
        s.Insert(0, Turn(start, start + 8f, 0.5f, Ease.InOutSine));
        s.InsertCallback(7 / 12f, () => PopupUi.Play(EnumSound.TurntableStart));
        s.Insert(7 / 12f, Turn(start + 8f, start + 8f + mainTurn, 148 / 60f, Ease.OutQuart));
        s.Insert(3.25f, Turn(start + 8f + mainTurn, start + 16f + mainTurn, 26 / 60f, Ease.InOutSine));
        if (_tsfPointer != null)
        {
            var p = _tsfPointer;
            s.Insert(0, Pointer(p, -24f, 0.5f, Ease.InOutSine));
            s.Insert(35 / 60f, Pointer(p, 40f, 8 / 60f, Ease.OutSine));
            // Seven flicks of 14/60 s, 6/60 to 20° and 8/60 back to 40°, so one ends as the next
            // begins. The last ends at (50 + 84 + 8) / 60 = 142/60 s, where the tween after the
            // loop takes over.
            for (var k = 0; k <= 6; k++)
            {
                s.Insert((44 + 14 * k) / 60f, Pointer(p, 20f, 0.1f, Ease.InSine));
                s.Insert((50 + 14 * k) / 60f, Pointer(p, 40f, 8 / 60f, Ease.OutSine));
            }
            s.Insert(142 / 60f, Pointer(p, 20f, 0.1f, Ease.InSine));
            s.Insert(148 / 60f, Pointer(p, 33f, 38 / 60f, Ease.OutSine));
            s.Insert(3.25f, Pointer(p, 0f, 26 / 60f, Ease.InOutSine));
        }
        if (_imgLightStar != null)
        {
            var lights = _imgLightStar;
            var a0 = lights.Color.A;
            // Starting at 4/60 s, 22 passes of 1/6 s end at about 3.733 s, just when the callback
            // below puts the exact starting alpha back. The number of passes is even, so the last
            // one already heads for that alpha.
            s.Insert(4 / 60f, tweens.To(() => lights.Color.A, v => lights.Color = lights.Color with { A = v }, 0.6f, 1 / 6f).SetLoops(22, LoopType.Yoyo));
            s.InsertCallback(3.7333f, () => lights.Color = lights.Color with { A = a0 });
        }
        // Appended after the latest inserted tween, so the stop is handled 0.25 s after the motion
        // ends, at about 3.98 s when the lights are bound.
        s.AppendInterval(0.25f);
        s.AppendCallback(OnSpinStopped);
        m_Tweens.Add(s);
    }

    /// <summary>
    /// Both lambdas capture the parameter from, which serves as the tween's own running value. The
    /// turns are all built before the disc moves, so their starting angles have to be calculated by
    /// the caller and can't be read from m_WheelAngle.
    /// </summary>
    private Tween Turn(float from, float to, float duration, Ease ease)
    {
        var tweens = TweenManager.For(Runtime);
        return tweens.To(() => from, v => { from = v; SetWheel(v); }, to, duration).WithEase(ease);
    }

    private Tween Pointer(Transform pointer, float degrees, float duration, Ease ease)
        => pointer.TweenLocalRotation(new Vector3(0, 0, degrees), duration).WithEase(ease);

    private void SetWheel(float degrees)
    {
        m_WheelAngle = degrees;
        if (_tsfWheel != null) _tsfWheel.LocalRotation = ZRotation(degrees);
    }

    private void OnSpinStopped()
    {
        // The light is a child of the disc, so it takes the slot's own positive angle and the
        // disc's rotation carries it to the pointer.
        if (_tsfLight != null) _tsfLight.LocalRotation = ZRotation(_index * SlotAngle);
        PopupUi.Play(EnumSound.SingleConfetti);
        // The highlight pulses on the won slot, then its claim screen opens.
        var s = TweenManager.For(Runtime).Sequence();
        if (_tsfLight != null)
        {
            _tsfLight.GameObject.SetActive(true);
            s.Append(_tsfLight.TweenScale(1.08f, 0.2f).WithEase(Ease.InOutSine));
            s.Append(_tsfLight.TweenScale(1f, 0.2f).WithEase(Ease.InOutSine));
        }
        s.AppendInterval(0.3f);
        s.AppendCallback(OnRaffleAnimEnd);
        m_Tweens.Add(s);
    }

    /// <summary>The won slot has been shown: its claim screen opens, and closing it gives the wheel its next state.</summary>
    public void OnRaffleAnimEnd()
    {
        // Cleared before the claim screen can complete, because CheckRaffleState enables the spin
        // buttons only when this is false; they have been off since Raffle.
        m_Spinning = false;
        _tsfLight?.GameObject.SetActive(false);
        // Slot 0 is the jackpot slot. CheckRaffleState goes along as the model's OnComplete, so
        // the buttons change only after the claim.
        PopupUi.Open(EnumUIForm.RaffleClaimView, "luck_wheel", new RaffleClaimModel(_reward, _index == 0, CheckRaffleState), dontClose: false, closeLast: false);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // Killed before the resets below, so that no running turn writes to the wheel after them.
        m_Tweens.KillAll();
        base.OnClose(isShutdown, userData);
        _isAd = false;
        _items.Clear();
        _angle = 0;
        m_Spinning = false;
        SetSpinBtnState(true);
        SetWheel(0);
        if (_imgMask != null) _imgMask.Color = _imgMask.Color with { A = 212 / 255f };
        if (_tsfWheelBg != null) _tsfWheelBg.LocalScale = Vector3.One;
        BehaviorTrackerUtil.Instance.SpinPage("close", "");
    }

    /// <summary>
    /// The quaternion call takes radians: 60° becomes about 1.047.
    /// </summary>
    internal static Quaternion ZRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}

/// <summary>One slot of the wheel: its reward's icon and count, in the slot's colour.</summary>
public sealed class RaffleRewardItem : Behaviour
{
    /// <summary>
    /// Count colour by slot index; SetReward leaves the label's colour alone for an index outside
    /// the array.
    /// </summary>
    private static readonly string[] _index2Color = { "#A75016", "#A25D0C", "#4E7D1A", "#2A65AE", "#5D33BF", "#86333E" };

    public Image? _imgIcon { get; set; }
    public Label? _tmpCount { get; set; }
    public Vector2Int _rewards { get; private set; }

    public void SetReward(Vector2Int reward, bool withAnim, int index)
    {
        _rewards = reward;
        if (_imgIcon != null) _imgIcon.Sprite = RewardUtility.GetRewardSprite(reward.X);
        if (_tmpCount != null)
        {
            _tmpCount.Text = RewardUtility.GetRewardCountStr(reward.X, reward.Y, "x");
            if (index >= 0 && index < _index2Color.Length && Engine.Color.TryParseHex(_index2Color[index], out var colour)) _tmpCount.Color = colour;
        }
        if (!withAnim || _imgIcon == null) return;
        var icon = _imgIcon.Transform;
        // The resting scale is read before the pulse, which grows to 1.2 times it and then returns
        // to the same value.
        var scale = icon.LocalScale;
        var s = TweenManager.For(Runtime).Sequence();
        s.Append(icon.TweenScale(scale * 1.2f, 0.15f).WithEase(Ease.InOutSine));
        s.AppendInterval(0.1f);
        s.Append(icon.TweenScale(scale, 0.2f).WithEase(Ease.InOutSine));
    }
}
