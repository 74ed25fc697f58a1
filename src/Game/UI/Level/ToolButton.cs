using ToolPackage.Localization;

namespace Game.UI.Level;

/// <summary>
/// One in-level tool button: the tool's icon, its count or a buy badge, a lock with the unlock level, a free badge
/// for the tool's tutorial, and a ring that drains while the tool runs. A press is handed to the display.
/// </summary>
public sealed class ToolButton : Behaviour
{
    public const string LockKey = "Lv.{0}";
    public const string FreeKey = "Tool_Free";

    private Image? _imgIcon;
    private Image? _imgBg;
    private Image? _imgTimerFill;
    private GameObject? _goNum;
    private GameObject? _goAdd;
    private GameObject? _goLock;
    private GameObject? _goFree;
    private Label? _tmpNum;
    private Label? _tmpLockLv;
    private Button? _btnUse;
    private Tween? m_Fill;

    public EnumTool Type { get; private set; }

    /// <summary>The press, with the button's tool.</summary>
    public event Action<ToolButton>? Pressed;

    public bool Clickable => _btnUse?.Interactable ?? false;
    public bool ShowsLock => _goLock?.ActiveSelf ?? false;
    public bool ShowsCount => _goNum?.ActiveSelf ?? false;
    public bool ShowsBuy => _goAdd?.ActiveSelf ?? false;
    public bool ShowsFree => _goFree?.ActiveSelf ?? false;
    public bool IsRunning => _imgTimerFill?.GameObject.ActiveSelf ?? false;
    public float FillAmount => _imgTimerFill?.FillAmount ?? 0;
    public string CountText => _tmpNum?.Text ?? string.Empty;
    public string LockText => _tmpLockLv?.Text ?? string.Empty;

    public DRTool? Model => GameCenter.DataTable?.GetDataTable<DRTool>()?.GetDataRow((int)Type);

    public bool IsLocked => (GameCenter.UserGameData?.Level ?? 1) < (Model?.Level ?? 0);

    public System.Numerics.Vector3 Pos => _btnUse?.Transform.Position ?? Transform.Position;

    /// <summary>Binds the widget's parts and sets its tool.</summary>
    public void Init(EnumTool type)
    {
        Type = type;
        _imgBg = GetComponent<Image>();
        _btnUse = GetComponent<Button>();
        _imgIcon = HudAssets.Part<Image>(Transform, "Icon");
        _imgTimerFill = HudAssets.Part<Image>(Transform, "Fill");
        _goNum = Transform.Find("Num")?.GameObject;
        _goAdd = Transform.Find("Add")?.GameObject;
        _goLock = Transform.Find("Lock")?.GameObject;
        _goFree = Transform.Find("Free")?.GameObject;
        _tmpNum = HudAssets.Part<Label>(Transform, "Num/Text");
        _tmpLockLv = HudAssets.Part<Label>(Transform, "Lock/Text");
        if (HudAssets.Part<Label>(Transform, "Free/Text") is { } free) free.Text = LocalizedTextResolver.Lookup(Runtime, FreeKey);
        if (_btnUse != null) _btnUse.Clicked += () => Pressed?.Invoke(this);
        InitView();
    }

    public void InitView()
    {
        m_Fill?.Kill();
        var locked = IsLocked;
        if (_imgIcon != null) _imgIcon.Sprite = HudAssets.Sprite(Runtime, "Common/Tool_Icon_" + Type);
        SetEnable(!locked);
        _imgIcon?.GameObject.SetActive(true);
        _goLock?.SetActive(locked);
        _imgTimerFill?.GameObject.SetActive(false);
        SetBackground(false);
        if (locked && _tmpLockLv != null)
            _tmpLockLv.Text = LocalizedTextResolver.Resolve(Runtime, LockKey, new[] { (Model?.Level ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) });
        var player = GameCenter.UserGameData;
        if (player != null && Model != null && player.Level == Model.Level && player.Guides.GetGameToolGuideCount(Type) <= 0)
        {
            _goFree?.SetActive(true);
            _goNum?.SetActive(false);
            _goAdd?.SetActive(false);
            SetEnable(false);
            return;
        }
        _goFree?.SetActive(false);
        SetNum();
    }

    /// <summary>The count view: a count badge with tools left, a buy badge without; nothing while locked.</summary>
    public void SetNum()
    {
        var count = GameCenter.UserGameData?.Tools.GetToolCount(Type) ?? 0;
        var locked = IsLocked;
        _goNum?.SetActive(count > 0 && !locked);
        _goAdd?.SetActive(count == 0 && !locked);
        if (_tmpNum != null) _tmpNum.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private Canvas? m_OwnCanvas;
    private bool m_CanvasAdded, m_OldOverride;
    private int m_OldOrder;

    /// <summary>
    /// The tutorial lifts the button over its darkening overlay (the button's own canvas sorts at
    /// <paramref name="sortingOrder"/> and takes touches there) and lowers it back to how it was.
    /// </summary>
    public void SetOverrideLayer(bool lifted, int sortingOrder)
    {
        if (lifted)
        {
            if (m_OwnCanvas.IsAlive()) return;
            var existing = GameObject.GetComponent<Canvas>();
            m_CanvasAdded = existing == null;
            m_OwnCanvas = existing ?? GameObject.AddComponent<Canvas>();
            m_OldOverride = m_OwnCanvas.OverrideSorting;
            m_OldOrder = m_OwnCanvas.SortingOrder;
            m_OwnCanvas.OverrideSorting = true;
            m_OwnCanvas.Raycasts = true;
            m_OwnCanvas.SortingOrder = sortingOrder;
            return;
        }
        if (!m_OwnCanvas.IsAlive()) return;
        if (m_CanvasAdded) Engine.Scene.EngineObject.Destroy(m_OwnCanvas!);
        else
        {
            m_OwnCanvas!.OverrideSorting = m_OldOverride;
            m_OwnCanvas.SortingOrder = m_OldOrder;
        }
        m_OwnCanvas = null;
    }

    /// <summary>Whether the button is lifted above a tutorial's overlay now.</summary>
    public bool OverrideLayer => m_OwnCanvas.IsAlive() && m_OwnCanvas!.OverrideSorting;

    /// <summary>The free badge of the tool's tutorial, or back to the count view.</summary>
    public void SetFree(bool free)
    {
        if (free)
        {
            _goAdd?.SetActive(false);
            _goNum?.SetActive(false);
            _goFree?.SetActive(true);
            return;
        }
        _goFree?.SetActive(false);
        SetNum();
    }

    public void SetEnable(bool enable)
    {
        if (_btnUse != null) _btnUse.Interactable = enable;
    }

    /// <summary>The tool was used: the ring drains over its seconds and the button waits.</summary>
    public void StartRunning(float seconds)
    {
        SetNum();
        SetEnable(false);
        _goNum?.SetActive(false);
        _goAdd?.SetActive(false);
        if (seconds <= 0 || _imgTimerFill == null) return;
        _imgTimerFill.GameObject.SetActive(true);
        SetBackground(true);
        var fill = _imgTimerFill;
        fill.FillAmount = 1;
        m_Fill?.Kill();
        m_Fill = TweenManager.For(Runtime).Float(1f, 0f, seconds, v => fill.FillAmount = v).WithEase(Ease.Linear).SetTarget(this)
            .OnComplete(() =>
            {
                SetBackground(false);
                fill.GameObject.SetActive(false);
            });
    }

    private void SetBackground(bool active)
    {
        if (_imgBg != null) _imgBg.Sprite = HudAssets.Sprite(Runtime, active ? "GameView/Game_Icon_Bg_Active" : "GameView/Game_Icon_Bg") ?? _imgBg.Sprite;
    }
}
