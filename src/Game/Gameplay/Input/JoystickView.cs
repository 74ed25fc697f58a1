namespace Game.Gameplay.Input;

/// <summary>
/// The pictures of the floating joystick: the base under the finger and the knob inside it, on a canvas of their
/// own just above the touch area (still under every screen) that takes no touches. It follows the joystick's state
/// each late update, so whatever moved the stick this frame is what the player sees.
/// </summary>
internal sealed class JoystickView
{
    public const string BaseSprite = "Game_Joystick_Base";
    public const string KnobSprite = "Game_Joystick_Knob";

    private readonly Canvas m_Canvas;
    private readonly RectTransform m_Base;
    private readonly RectTransform m_Knob;

    public JoystickView(EngineRuntime runtime, int sortingOrder, float baseWidth, float knobWidth)
    {
        m_Canvas = UiObjects.CreateCanvas(runtime, "Joystick", sortingOrder);
        m_Canvas.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false, Interactable = false });
        m_Base = UiObjects.Create(m_Canvas.Transform, "Base").Place(Vector2.Zero, new Vector2(baseWidth));
        m_Base.GameObject.AddComponent(new Image { Sprite = Activity.Rewards.SpriteLoader.GetSprite("GameView", BaseSprite), RaycastTarget = false });
        m_Knob = UiObjects.Create(m_Base, "Knob").Place(Vector2.Zero, new Vector2(knobWidth));
        m_Knob.GameObject.AddComponent(new Image { Sprite = Activity.Rewards.SpriteLoader.GetSprite("GameView", KnobSprite), RaycastTarget = false });
        m_Base.GameObject.SetActive(false);
    }

    /// <summary>Whether the pictures are drawn at all (a finger still steers while they are hidden).</summary>
    public bool Visible { get; set; } = true;

    public bool BaseShown => m_Base.GameObject.ActiveSelf;

    public Vector2 BaseAnchoredPosition => m_Base.AnchoredPosition;

    public Vector2 KnobAnchoredPosition => m_Knob.AnchoredPosition;

    public void Follow(FloatingJoystick stick)
    {
        var shown = Visible && stick.BaseVisible;
        if (m_Base.GameObject.ActiveSelf != shown) m_Base.GameObject.SetActive(shown);
        if (!shown) return;
        var canvas = (RectTransform)m_Canvas.Transform;
        // The canvas's local origin is its centre, where the base is anchored.
        m_Base.AnchoredPosition = canvas.ScreenToLocal(stick.CenterPosition) - canvas.Rect.Center;
        m_Knob.AnchoredPosition = new Vector2(stick.Direction.X, stick.Direction.Z) * stick.DragRadius;
    }

    public void Destroy()
    {
        if (m_Canvas.IsAlive()) EngineObject.Destroy(m_Canvas.GameObject);
    }
}
