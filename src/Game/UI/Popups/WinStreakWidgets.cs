namespace Game.UI.Popups;

/// <summary>The win streak as the popups show it: counted up to three.</summary>
public static class WinStreakDisplay
{
    public const int Max = 3;

    public static int Shown(int winStreak) => Math.Clamp(winStreak, 0, Max);
}

/// <summary>
/// The win-streak panel of the level start popup: the bag of the current streak and its progress, or a lock with
/// the unlock level before streaks count. The info button opens the explanation popup.
/// </summary>
public sealed class LevelStreakInfo : Behaviour
{
    public const string UnlockKey = "Unlock at lv.{0}";

    private readonly GameObject?[] m_Bags = new GameObject?[4];
    private GameObject? m_LockBag, m_InfoPanel;
    private Button? m_Tip;
    private Image? m_Progress;
    private Label? m_ProgressText, m_UnlockLevel;
    private bool m_Bound;

    public System.Numerics.Vector3 TipPosition => m_Tip?.Transform.Position ?? Transform.Position;

    /// <summary>The bag shown now (0..3), or -1 while locked.</summary>
    public int ShownBag { get; private set; } = -1;

    public void OnInit()
    {
        Bind();
        if (m_Tip != null) m_Tip.Clicked += OnTipClicked;
    }

    public void OnOpen() => SetUI();

    public void OnClose() { }

    public void SetUI()
    {
        Bind();
        var player = GameCenter.UserGameData;
        var can = player?.CanShowStreak ?? false;
        m_LockBag?.SetActive(!can);
        m_UnlockLevel?.GameObject.SetActive(!can);
        m_InfoPanel?.SetActive(can);
        if (!can)
        {
            var limit = PopupServices.Settings(Runtime).StreakLimitLevel;
            PopupUi.SetText(m_UnlockLevel, UnlockKey, PopupUi.N(limit));
            foreach (var bag in m_Bags) bag?.SetActive(false);
            ShownBag = -1;
            return;
        }
        var n = WinStreakDisplay.Shown(player!.WinStreak);
        if (m_Progress != null) m_Progress.FillAmount = Math.Clamp(n / 3f, 0f, 1f);
        if (m_ProgressText != null) m_ProgressText.Text = string.Create(CultureInfo.InvariantCulture, $"{n}/3");
        for (var i = 0; i < m_Bags.Length; i++) m_Bags[i]?.SetActive(i == n);
        ShownBag = n;
    }

    private void OnTipClicked()
    {
        GameCenter.Event?.Fire(this, StreakTipInfoClickedEventArgs.Create(null));
        PopupUi.Open(EnumUIForm.LevelStreakTipView, "level_start", closeLast: false);
    }

    private void Bind()
    {
        if (m_Bound) return;
        m_Bound = true;
        for (var i = 0; i < m_Bags.Length; i++) m_Bags[i] = Transform.Find("Info/Bag" + i)?.GameObject;
        m_LockBag = Transform.Find("LockBag")?.GameObject;
        m_InfoPanel = Transform.Find("Info")?.GameObject;
        m_Tip = Transform.Find("Tip")?.GameObject.GetComponent<Button>();
        m_Progress = Transform.Find("Info/Bar/Fill")?.GameObject.GetComponent<Image>();
        m_ProgressText = Transform.Find("Info/Bar/Text")?.GameObject.GetComponent<Label>();
        m_UnlockLevel = Transform.Find("Unlock")?.GameObject.GetComponent<Label>();
    }
}

/// <summary>The bag icon of the win-streak loss pages: the bag of the streak about to be lost.</summary>
public sealed class LevelWinStreak : Behaviour
{
    protected override void OnEnable()
    {
        var icon = Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        if (icon == null) return;
        icon.Sprite = PopupSprites.Popup("TuffasBag_" + WinStreakDisplay.Shown(GameCenter.UserGameData?.WinStreak ?? 0));
    }
}

/// <summary>Form 1029: explains the win streak with three numbered bags, the current one highlighted.</summary>
public sealed class LevelStreakTipView : GuiFormPopUp
{
    public const string CurrentMaterial = "Mikado-Black 238701FF";
    public const string OtherMaterial = "Mikado-Black 0A4CAFFF";

    private Button? m_Continue, m_Close;

    /// <summary>The highlighted bag (0..2), or -1 without a streak.</summary>
    public int Current { get; private set; } = -1;

    protected override void AddButtonListener()
    {
        m_Continue = TryBind<Button>("Container/Continue");
        m_Close = TryBind<Button>("Container/Close");
        if (m_Continue != null) m_Continue.Clicked += () => { PopupUi.PlayClick(); Close(); };
        if (m_Close != null) m_Close.Clicked += Close;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Current = WinStreakDisplay.Shown(GameCenter.UserGameData?.WinStreak ?? 0) - 1;
        for (var i = 0; i < 3; i++)
        {
            TryBind<Image>($"Container/Bags/Bag{i}/Effect")?.GameObject.SetActive(i == Current);
            var isCur = i == Current;
            if (TryBind<Label>($"Container/Bags/Bag{i}/Index/Text") is { } label)
                label.Text = $"<material={(isCur ? CurrentMaterial : OtherMaterial)}>{i + 1}</material>";
            if (TryBind<Image>($"Container/Bags/Bag{i}/Index") is { } bg) bg.Sprite = PopupSprites.Popup(isCur ? "Position_Bg_2" : "Position_Bg_1");
        }
    }
}

/// <summary>The size-up banner's number: every digit as an inline sprite, then the trailing symbol.</summary>
public static class SizeUpTipText
{
    public const int TrailingSprite = 16;

    public static string For(int level)
    {
        var text = new StringBuilder(" ");
        foreach (var digit in level.ToString(CultureInfo.InvariantCulture))
            if (char.IsAsciiDigit(digit)) text.Append("<sprite=").Append(digit).Append('>');
        return text.Append("<sprite=").Append(TrailingSprite).Append('>').ToString();
    }
}
