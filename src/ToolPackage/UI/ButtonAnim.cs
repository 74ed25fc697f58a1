using ToolPackage.Sound;

namespace ToolPackage.UI;

/// <summary>A light haptic pulse on accepted presses; the game binds its level controller here (runtime service).</summary>
public interface IHapticPulse
{
    /// <summary>Pulses only while the player's vibration switch is on.</summary>
    void HapticLight();
}

/// <summary>
/// Press feedback of a button: shrinks on press (with the click sound and a light haptic pulse), springs back a
/// little past its size on release and settles. A finger that slides off keeps the pressed look until it lifts.
/// </summary>
public sealed class ButtonAnim : PressMotion
{
    private Button? m_Button;

    public bool EnableSound { get; set; } = true;
    public Button? Button { get => m_Button; set => m_Button = value; }
    public override PressTweenSetting DownSetting { get; set; } = new(0.1f, Engine.Tweening.Ease.OutQuad, new Vector3(0.95f, 0.95f, 1));
    public override PressTweenSetting UpSetting { get; set; } = new(0.1f, Engine.Tweening.Ease.OutQuad, new Vector3(1.02f, 1.02f, 1));
    public override PressTweenSetting SecondUpSetting { get; set; } = new(0.08f, Engine.Tweening.Ease.OutQuad, Vector3.One);
    public override bool NeedSecondUpSetting { get; set; } = true;

    protected override Selectable? Target => m_Button;

    protected override void FindTarget() => m_Button ??= GetComponent<Button>();

    protected override void OnEnable()
    {
        Activate();
        Recover();
    }

    public void SetSoundEnable(bool enable) => EnableSound = enable;

    protected override Tween Wrap(Tween tween, PressTweenSetting setting)
    {
        var sequence = TweenManager.For(Runtime).Sequence();
        sequence.Append(tween);
        Ease(sequence, setting);
        sequence.SetUnscaled().SetTarget(this);
        return sequence;
    }

    protected override void OnPressAccepted()
    {
        if (EnableSound) GameEntry.GetComponent<SoundComponent>()?.PlaySound(EnumSound.ButtonClick, null, null, 1f);
        Runtime.Services.TryGet<IHapticPulse>()?.HapticLight();
    }

    public override void OnPointerExit(PointerEventData e) { }
}

/// <summary>
/// Press feedback of any selectable control, without sound or haptics: it springs back as soon as the finger
/// slides off and presses again when it comes back.
/// </summary>
public sealed class SelectableAnim : PressMotion
{
    private Selectable? m_Selectable;

    public Selectable? Selectable { get => m_Selectable; set => m_Selectable = value; }
    public override PressTweenSetting DownSetting { get; set; } = new(0.1f, Engine.Tweening.Ease.Linear, new Vector3(0.95f, 0.95f, 1));
    public override PressTweenSetting UpSetting { get; set; } = new(0.1f, Engine.Tweening.Ease.Linear, Vector3.One);
    public override PressTweenSetting SecondUpSetting { get; set; } = new(0.08f, Engine.Tweening.Ease.OutQuad, Vector3.One);
    public override bool NeedSecondUpSetting { get; set; }

    protected override Selectable? Target => m_Selectable;

    protected override void FindTarget() => m_Selectable ??= GetComponent<Selectable>();

    protected override Tween Wrap(Tween tween, PressTweenSetting setting)
    {
        Ease(tween, setting);
        tween.SetUnscaled().SetTarget(this);
        return tween;
    }

    public override void OnPointerExit(PointerEventData e)
    {
        if (!mIsPress || !mIsEnable || !mIsStay) return;
        mIsStay = false;
        UpAnim();
    }
}
