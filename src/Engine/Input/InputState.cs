namespace Engine.Input;

/// <summary>Keys the game reacts to; the host maps its own key codes onto these.</summary>
public enum Key
{
    None = 0,
    Escape, Enter, Backspace, Delete, Tab, Space, Left, Right, Up, Down, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    BackQuote,
    // Modifiers and letters of the designer tools' shortcuts; Control stands for Command on a Mac keyboard too.
    Shift, Control, D, R, Z,
}

/// <summary>
/// The input of one frame: the mouse as the single touch, in logical (1080x1920) coordinates with y down,
/// keys pressed this frame and characters typed. The host writes it before the frame; game code reads it.
/// Edges are never lost: a press and release between two frames both reach the next frame (down before up), and
/// edges of a frame that no game frame read (the loop held it) carry over to the next frame that runs.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly List<Key> pressedThisFrame = new();
    private readonly List<Key> releasedThisFrame = new();
    private readonly List<char> typed = new();
    private readonly Queue<bool> pendingEdges = new();
    private bool pendingHeld;
    private Vector2 pendingPosition;
    private float pendingScroll;
    private bool read = true;

    /// <summary>When false, every read reports no input (the UI module turns input off while a form loads).</summary>
    public bool Enabled { get; set; } = true;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld => Enabled && rawHeld;
    public bool PointerDown => Enabled && rawDown;
    public bool PointerUp => Enabled && rawUp;
    public float ScrollDelta => Enabled ? rawScroll : 0f;
    public IReadOnlyList<Key> KeysPressed => Enabled ? pressedThisFrame : Array.Empty<Key>();
    public IReadOnlyList<Key> KeysReleased => Enabled ? releasedThisFrame : Array.Empty<Key>();
    public IReadOnlyList<char> TypedCharacters => Enabled ? typed : Array.Empty<char>();

    /// <summary>True while the pointer is over the game's screen area (not over the letterbox bars).</summary>
    public bool PointerInside { get; set; } = true;

    private bool rawHeld, rawDown, rawUp;
    private bool pendingSecondary, rawSecondaryHeld, rawSecondaryDown, rawSecondaryUp;

    /// <summary>The second mouse button (right), which only the designer tools read; the game's touch is the first.</summary>
    public bool SecondaryHeld => Enabled && rawSecondaryHeld;
    public bool SecondaryDown => Enabled && rawSecondaryDown;
    public bool SecondaryUp => Enabled && rawSecondaryUp;

    public void SetSecondaryButton(bool held) => pendingSecondary = held;
    private float rawScroll;

    public bool IsKeyHeld(Key key) => Enabled && held.Contains(key);
    public bool WasKeyPressed(Key key) => Enabled && pressedThisFrame.Contains(key);

    // ---- written by the host (or a test) between frames ----

    public void SetPointer(Vector2 logicalPosition, bool buttonHeld)
    {
        pendingPosition = logicalPosition;
        if (buttonHeld != pendingHeld) pendingEdges.Enqueue(buttonHeld);
        pendingHeld = buttonHeld;
    }

    /// <summary>A press and release within one frame, as a quick click reaches the game.</summary>
    public void TapPointer(Vector2 logicalPosition)
    {
        SetPointer(logicalPosition, true);
        SetPointer(logicalPosition, false);
    }

    public void AddScroll(float delta) => pendingScroll += delta;

    private readonly List<(Key Key, bool Down)> pendingKeys = new();
    private readonly List<char> pendingChars = new();

    public void PressKey(Key key) => pendingKeys.Add((key, true));
    public void ReleaseKey(Key key) => pendingKeys.Add((key, false));

    /// <summary>A press and release within one frame, as a typed key reaches the game.</summary>
    public void TapKey(Key key)
    {
        pendingKeys.Add((key, true));
        pendingKeys.Add((key, false));
    }

    public void TypeText(string text) => pendingChars.AddRange(text);

    /// <summary>Turns what the host wrote since the last frame into this frame's state.</summary>
    public void BeginFrame()
    {
        PointerDelta = pendingPosition - PointerPosition;
        PointerPosition = pendingPosition;
        if (read)
        {
            rawDown = rawUp = false;
            rawScroll = 0;
            pressedThisFrame.Clear();
            releasedThisFrame.Clear();
            typed.Clear();
        }
        read = false;
        TakePointerEdges();
        rawScroll += pendingScroll;
        pendingScroll = 0;
        var wasSecondary = rawSecondaryHeld;
        rawSecondaryHeld = pendingSecondary;
        rawSecondaryDown = rawSecondaryHeld && !wasSecondary;
        rawSecondaryUp = !rawSecondaryHeld && wasSecondary;

        foreach (var (key, down) in pendingKeys)
        {
            if (down)
            {
                held.Add(key);
                pressedThisFrame.Add(key);
            }
            else
            {
                held.Remove(key);
                releasedThisFrame.Add(key);
            }
        }
        pendingKeys.Clear();
        typed.AddRange(pendingChars);
        pendingChars.Clear();
    }

    // A down and the up after it go in one frame (a quick click); an up followed by a new down, or a second
    // click, waits for the next frame, so each frame's edges read in order: down, then up.
    private void TakePointerEdges()
    {
        while (pendingEdges.Count > 0)
        {
            var down = pendingEdges.Peek();
            if (down ? rawDown || rawUp : rawUp) break;
            pendingEdges.Dequeue();
            if (down) rawDown = true;
            else rawUp = true;
            rawHeld = down;
        }
        if (pendingEdges.Count == 0) rawHeld = pendingHeld;
    }

    /// <summary>A frame read this input; the next frame starts from new edges.</summary>
    public void EndFrame() => read = true;
}
