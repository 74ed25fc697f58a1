namespace Game.Gameplay.Input;

/// <summary>
/// Feeds the single touch (the mouse) into a <see cref="FloatingJoystick"/>; the hole reads <see cref="Direction"/>
/// and <see cref="RawInput"/>. The touches come from an input area that covers the screen below every other
/// canvas, so a press that lands on a widget goes to the widget and never steers the hole. Drags are passed on
/// only when the pointer moved, as touch drag events are, so a resting finger does not make the base creep.
/// </summary>
public sealed class VirtualJoystickController : Behaviour, IMoveInput
{
    public override UpdatePhase Phase => UpdatePhase.Input;

    /// <summary>The area's canvas order: under the screens, whose orders start at 0.</summary>
    public const int AreaSortingOrder = -1000;

    /// <summary>Width of the base picture and of the knob picture, in logical pixels (from the screen's template).</summary>
    public float BaseWidth = 300f;
    public float KnobWidth = 120f;

    private FloatingJoystick? joystick;
    private Canvas? area;
    private JoystickView? view;

    public FloatingJoystick Joystick => joystick ??= MakeJoystick();
    public Vector3 Direction => Joystick.Direction;
    public Vector3 RawInput => Joystick.RawInput;

    public void EnableControl(bool enable) => Joystick.EnableControl(enable);

    /// <summary>Releases the stick as a lifted finger would (pause, level flow).</summary>
    public void Release() => Joystick.PointerUp();

    /// <summary>Shows or hides the pictures of the base and the knob; steering goes on either way.</summary>
    public void SetJoystickVisible(bool visible)
    {
        if (view != null) view.Visible = visible;
    }

    /// <summary>Whether the base is drawn under a finger now (false while hidden by <see cref="SetJoystickVisible"/>).</summary>
    public bool BaseShown => view?.BaseShown ?? false;

    public Vector2 BaseAnchoredPosition => view?.BaseAnchoredPosition ?? Vector2.Zero;

    public Vector2 KnobAnchoredPosition => view?.KnobAnchoredPosition ?? Vector2.Zero;

    private FloatingJoystick MakeJoystick()
    {
        var stick = new FloatingJoystick(BaseWidth, KnobWidth);
        // Every release is told, by the finger or by the level flow, as the game's other events are: queued.
        stick.Released += () => Startup.GameCenter.Event?.Fire(this, Events.ReboundEventArgs.Create());
        return stick;
    }

    protected override void Awake()
    {
        _ = Joystick;
        UiScreen.Of(Runtime);
        area = UiObjects.CreateCanvas(Runtime, "Joystick Area", AreaSortingOrder);
        // Never drawn (a transparent full-screen picture still costs a fill every frame), but it takes the touches.
        area.GameObject.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = true });
        var surface = UiObjects.Create(area.Transform, "Touch").Fill();
        surface.GameObject.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
        surface.GameObject.AddComponent(new JoystickArea { Stick = this });
        view = new JoystickView(Runtime, AreaSortingOrder + 1, BaseWidth, KnobWidth);
    }

    protected override void LateUpdate() => view?.Follow(Joystick);

    protected override void OnDestroy()
    {
        if (area.IsAlive()) EngineObject.Destroy(area!.GameObject);
        view?.Destroy();
    }

    protected override void OnDisable()
    {
        if (joystick is { IsMoving: true }) joystick.PointerUp();
    }

    /// <summary>The screen-covering surface that receives the touches nothing above it took.</summary>
    private sealed class JoystickArea : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public VirtualJoystickController? Stick { get; init; }

        public void OnPointerDown(PointerEventData e)
        {
            if (Stick is { Enabled: true }) Stick.Joystick.PointerDown(e.ScreenPosition);
        }

        public void OnDrag(PointerEventData e)
        {
            if (Stick is not { Enabled: true } || !Stick.Joystick.IsMoving) return;
            Stick.Joystick.FollowDistance = GameplayTuning.Of(Runtime).JoystickMaxDistance;
            Stick.Joystick.Drag(e.ScreenPosition);
        }

        public void OnPointerUp(PointerEventData e) => Stick?.Joystick.PointerUp();
    }
}
