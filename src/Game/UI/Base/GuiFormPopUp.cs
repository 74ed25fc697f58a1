namespace Game.UI.Base;

/// <summary>
/// A modal popup: a dimming background ("Bg") and a content container ("Container") that plays a short appear
/// animation each time the popup comes on top. Only the topmost popup dims the screen.
/// </summary>
public abstract class GuiFormPopUp : GuiFormEx
{
    public const string BackgroundPath = "Bg";
    public const string ContainerPath = "Container";

    /// <summary>The name of the UI group the popups open in.</summary>
    public const string PopUpGroupName = "Popup";

    public const float DimAlpha = 0.85f;
    public const float AppearDuration = 0.0833f + 0.05f;

    private Image? m_Bg;
    private Engine.Scene.Transform? m_Container;
    private bool m_HasViewAppeared;

    /// <summary>False from opening until the appear animation of this opening has finished.</summary>
    public bool HasViewAppeared => m_HasViewAppeared;

    protected Image Background => m_Bg ?? throw new Framework.FrameworkException($"Popup '{Name}' is not initialised.");

    protected Engine.Scene.Transform Container => m_Container ?? throw new Framework.FrameworkException($"Popup '{Name}' is not initialised.");

    protected override void OnInit(object? userData)
    {
        // The template parts come first: the buttons bound by the base may live inside the container.
        m_Bg = Bind<Image>(BackgroundPath);
        m_Container = Bind<RectTransform>(ContainerPath);
        base.OnInit(userData);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (GameCenter.UI?.HasUIGroup(PopUpGroupName) != true) SetBackgroundAlpha(0f);
        m_HasViewAppeared = false;
    }

    protected override void OnCover()
    {
        base.OnCover();
        SetBackgroundAlpha(0f);
    }

    protected override void OnReveal()
    {
        base.OnReveal();
        SetBackgroundAlpha(DimAlpha);
        PlayAppearAnimation();
    }

    /// <summary>Prepares the content before it appears.</summary>
    protected virtual void OnAppearAnimStart()
    {
    }

    /// <summary>The popup has appeared; overrides that start work here call the base.</summary>
    protected virtual void OnAppearAnimCompleted() => m_HasViewAppeared = true;

    private void PlayAppearAnimation()
    {
        GameCenter.Sound?.PlaySound(EnumSound.WindowPop);
        OnAppearAnimStart();
        var container = Container;
        var bg = Background;
        container.LocalScale = new Vector3(0.95f);
        var sequence = TweenManager.For(Runtime).Sequence();
        sequence.Insert(0f, container.TweenScale(1.03f, 0.067f));
        sequence.Insert(0f, bg.TweenAlpha(DimAlpha, 0.0833f));
        sequence.Insert(0.0833f, container.TweenScale(1f, 0.05f));
        sequence.Unscaled().WhenComplete(OnAppearAnimCompleted);
        TrackSequence(sequence);
    }

    private void SetBackgroundAlpha(float alpha)
    {
        if (m_Bg != null) m_Bg.Color = m_Bg.Color with { A = alpha };
    }
}
