namespace Game.UI.Widgets;

/// <summary>
/// A counter widget: an icon (the target of flying rewards), a count and an optional add button. The owning screen
/// calls <see cref="Init"/> when it opens and <see cref="Close"/> when it closes; events are held only in between.
/// </summary>
public abstract class AbstractCurrencyPanel : Behaviour
{
    protected Action? m_onClick;

    public Image? IconImage { get; set; }
    public Image? AddImage { get; set; }
    public Label? NumLabel { get; set; }
    public Button? AddButton { get; set; }

    /// <summary>The icon's world position, where fly animations land; the panel's own when it has no icon.</summary>
    public Vector3 Position => IconImage != null && IconImage.IsAlive() ? IconImage.Transform.Position : Transform.Position;

    /// <summary>The transform that breathes when something lands.</summary>
    public Transform IconTransform => IconImage != null && IconImage.IsAlive() ? IconImage.Transform : Transform;

    public bool IsInitialised { get; private set; }

    private bool m_PartsFound;

    protected override void Start() => EnsureParts();

    /// <summary>
    /// Parts not set by reference are found by child name ("Icon", "Num", "Add" with its "+" image "Add/Plus"), so a
    /// screen can embed the panel without naming paths from its own root. The add handler is bound once.
    /// </summary>
    protected void EnsureParts()
    {
        if (m_PartsFound) return;
        m_PartsFound = true;
        IconImage ??= Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        NumLabel ??= Transform.Find("Num")?.GameObject.GetComponent<Label>();
        AddButton ??= Transform.Find("Add")?.GameObject.GetComponent<Button>();
        // The add button's badge: hidden, the whole button goes (its plus is a label on it), so nothing is drawn
        // over the widget's Full.
        AddImage ??= Transform.Find("Add")?.GameObject.GetComponent<Image>();
        FindParts();
        AddButtonListener();
    }

    /// <summary>Finds the parts a kind of panel adds.</summary>
    protected virtual void FindParts() { }

    protected override void OnDestroy()
    {
        if (IsInitialised) Close();
    }

    public virtual void Init(Action? onClick)
    {
        EnsureParts();
        m_onClick = onClick;
        if (!IsInitialised) SubscribeEvent();
        IsInitialised = true;
    }

    public virtual void Close()
    {
        if (IsInitialised) UnsubscribeEvent();
        IsInitialised = false;
    }

    /// <summary>Shows or hides the "+" and makes the add button usable or not; nothing without a button.</summary>
    public virtual void SetAddActive(bool active)
    {
        if (AddButton == null) return;
        AddImage?.GameObject.SetActive(active);
        AddButton.Interactable = active;
    }

    protected abstract void AddButtonListener();

    /// <summary>A tap on the add button runs the owner's click, then opens <paramref name="form"/> from <paramref name="from"/>.</summary>
    protected void OpenOnAdd(EnumUIForm form, string from)
    {
        if (AddButton == null) return;
        AddButton.Clicked += () =>
        {
            m_onClick?.Invoke();
            if (GameCenter.UI is { } ui) UIExtension.OpenUIForm(ui, form, from);
        };
    }

    protected abstract void SubscribeEvent();
    protected abstract void UnsubscribeEvent();

    /// <summary>Subscribes each pair on the event component; nothing without one.</summary>
    protected static void Subscribe((int EventId, EventHandler<GameEventArgs> Handler)[] listeners)
    {
        var events = GameCenter.Event;
        if (events == null) return;
        foreach (var (id, handler) in listeners) events.Subscribe(id, handler);
    }

    /// <summary>Takes back each pair still subscribed; nothing once the event component is gone (shutdown).</summary>
    protected static void Unsubscribe((int EventId, EventHandler<GameEventArgs> Handler)[] listeners)
    {
        var events = GameCenter.Event;
        if (events == null || !events.IsAlive()) return;
        foreach (var (id, handler) in listeners)
            if (events.Check(id, handler)) events.Unsubscribe(id, handler);
    }

    protected void SetCount(string text)
    {
        if (NumLabel != null) NumLabel.Text = text;
    }
}
