using Engine.Diagnostics;

namespace Game.UI.Home.Settings;

public enum SettingButtonType { Music = 0, Sound = 1, Vibration = 2 }

/// <summary>
/// A music, sound or vibration switch of the settings popups. A press flips the player's switch at once and
/// stores it; a slash over the icon shows while the switch is off.
/// </summary>
public sealed class SettingButton : Behaviour
{
    private bool m_IsOn;

    public GameObject? _goSlash { get; set; }
    public Button? _btn { get; set; }
    public SettingButtonType _type { get; set; }

    /// <summary>Only the home popup's switches report to analytics.</summary>
    public bool IsInHome { get; set; }

    public bool IsOn
    {
        get => m_IsOn;
        set
        {
            m_IsOn = value;
            _goSlash?.SetActive(!value);
        }
    }

    protected override void Awake()
    {
        // A template that names no slash has it as the switch's own child.
        _goSlash ??= Transform.Find("Slash")?.GameObject;
        _btn ??= GetComponent<Button>();
        if (_btn != null) _btn.Clicked += OnClick;
    }

    protected override void OnEnable() => IsOn = Read();

    private bool Read()
    {
        var player = GameCenter.UserGameData;
        if (player == null) return true;
        return _type switch
        {
            SettingButtonType.Music => player.Profile.IsMusicOn,
            SettingButtonType.Sound => player.Profile.IsSoundOn,
            _ => player.Profile.IsVibrationOn,
        };
    }

    public void OnClick()
    {
        IsOn = !IsOn;
        var player = GameCenter.UserGameData;
        if (player != null && Read() != IsOn)
        {
            switch (_type)
            {
                case SettingButtonType.Music:
                    player.Profile.IsMusicOn = IsOn;
                    if (IsOn && HomeOrLevelOnScreen()) GameCenter.Sound?.PlayMusic(EnumSound.BGMInHome);
                    break;
                case SettingButtonType.Sound:
                    player.Profile.IsSoundOn = IsOn;
                    break;
                default:
                    player.Profile.IsVibrationOn = IsOn;
                    break;
            }
            // A switch must survive a kill right after the press.
            GameCenter.Setting?.Save();
        }
        if (IsInHome) BehaviorTrackerUtil.Instance.SettingsPage($"{(IsOn ? "open" : "close")}_{_type.ToString().ToLowerInvariant()}", "home_page");
    }

    private static bool HomeOrLevelOnScreen()
    {
        var ui = GameCenter.UI;
        return ui != null && (UIExtension.HasUIForm(ui, EnumUIForm.MainView) || UIExtension.HasGameView(ui));
    }
}
