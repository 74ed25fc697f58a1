using Engine.Scene;
using Engine.UI;
using Game.Startup;
using ToolPackage.Sound;

namespace Game.UI.Popups;

public enum SettingButtonType
{
    Music = 0,
    Sound = 1,
    Vibration = 2,
}

/// <summary>A switch of the settings popups (music, sound, vibration): a slash shows while it is off.</summary>
public sealed class SettingButton : Behaviour
{
    private GameObject? m_Slash;
    private bool m_IsOn;
    private bool m_Bound;

    public SettingButtonType Type { get; set; }

    /// <summary>The home settings report the switch; the in-level ones do not.</summary>
    public bool IsInHome { get; set; }

    public bool IsOn
    {
        get => m_IsOn;
        set
        {
            m_IsOn = value;
            m_Slash?.SetActive(!value);
        }
    }

    protected override void Awake() => Bind();

    protected override void OnEnable()
    {
        Bind();
        var player = GameCenter.UserGameData;
        if (player == null) return;
        IsOn = Type switch { SettingButtonType.Music => player.IsMusicOn, SettingButtonType.Sound => player.IsSoundOn, _ => player.IsVibrationOn };
    }

    public void OnClick()
    {
        IsOn = !IsOn;
        var player = GameCenter.UserGameData;
        if (player == null) return;
        switch (Type)
        {
            case SettingButtonType.Music when player.IsMusicOn != IsOn:
                player.IsMusicOn = IsOn;
                // Switched on where music belongs (home or a level): the home music starts again.
                if (IsOn && (PopupUi.IsOpen(EnumUIForm.MainView) || PopupUi.IsOpen(EnumUIForm.GameView)))
                    GameCenter.Sound?.PlayMusic(EnumSound.BGMInHome);
                break;
            case SettingButtonType.Sound when player.IsSoundOn != IsOn: player.IsSoundOn = IsOn; break;
            case SettingButtonType.Vibration when player.IsVibrationOn != IsOn: player.IsVibrationOn = IsOn; break;
        }
    }

    private void Bind()
    {
        if (m_Bound) return;
        m_Bound = true;
        m_Slash = Transform.Find("Slash")?.GameObject;
        if (GetComponent<Button>() is { } button) button.Clicked += OnClick;
    }
}
