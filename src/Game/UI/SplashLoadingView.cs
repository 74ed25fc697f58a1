namespace Game.UI;

/// <summary>
/// The start-up splash (a scene object of the start, built from its template): the title over the game's picture,
/// an intro that fills the bar, download progress with a description, all in the language the start speaks, and
/// hiding itself once the start has reached the main procedure and its animation has ended. One per runtime.
/// </summary>
public sealed class SplashLoadingView : Behaviour
{
    /// <summary>Seconds of the intro on the unscaled clock; short, so a start with built-in content is not held up.</summary>
    public const float IntroSeconds = 0.2f;

    private Image? _progressBar;
    private GameObject? _progress;
    private Label? _tmpDesc;
    private Label? _tagline;
    private Engine.Rendering.Camera? _bgCamera;
    private bool _hasMainProcedureEnter;
    private Tween? m_BarTween;

    /// <summary>The splash of the running runtime, if one is shown.</summary>
    public static SplashLoadingView? Instance => EngineRuntime.Current?.Services.TryGet<SplashLoadingView>() is { } view && view.IsAlive() ? view : null;

    public bool HasAnimEnd { get; set; }

    /// <summary>Reads a language's built-in dictionary text (null when there is none); set by the scene that builds the splash.</summary>
    public Func<Framework.Localization.Language, string?>? BuiltInDictionary { get; set; }

    /// <summary>The splash's words, in the start's language from the first frame on.</summary>
    public SplashTexts Texts { get; private set; } = SplashTexts.Default;

    /// <summary>False once the splash hid itself.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    protected override void Awake()
    {
        Runtime.Services.Set(this);
        _progress = Transform.Find("Progress")?.GameObject;
        _progressBar = Transform.Find("Progress/Fill")?.GameObject.GetComponent<Image>();
        _tmpDesc = Transform.Find("Desc")?.GameObject.GetComponent<Label>();
        _tagline = Transform.Find("Tagline/Text")?.GameObject.GetComponent<Label>();
        _bgCamera = Transform.Find("BgCamera")?.GameObject.GetComponent<Engine.Rendering.Camera>();
    }

    /// <summary>The camera behind the splash; it goes with the splash.</summary>
    public Engine.Rendering.Camera? BgCamera => _bgCamera;

    protected override void Start()
    {
        // The settings have been read by now, so a language the player chose earlier is known.
        var language = Localization.LocalizationExtension.StartLanguage(Startup.GameCenter.Localization);
        Texts = new SplashTexts(language, BuiltInDictionary?.Invoke(language));
        if (_tagline != null) _tagline.Text = Texts.Get(SplashTexts.Tagline);
        if (_tmpDesc != null && _tmpDesc.Text.Length == 0) _tmpDesc.Text = Texts.Get(SplashTexts.Loading);
        // The intro fills the bar once; its end is what the preload waits for.
        AnimateBarTo(1f, IntroSeconds, OnAnimEnd);
    }

    protected override void OnDestroy() => m_BarTween?.Kill();

    public void OnAnimEnd()
    {
        HasAnimEnd = true;
        TryClose();
    }

    public void OnMainProcedureEnter()
    {
        _hasMainProcedureEnter = true;
        TryClose();
    }

    /// <summary>Says what the start waits for (the sign-in), leaving the bar and its intro alone.</summary>
    public void SetDescription(string des)
    {
        if (_tmpDesc != null && _tmpDesc.Text != des) _tmpDesc.Text = des ?? string.Empty;
    }

    /// <summary>Shows download progress: the bar eases to the fraction; a full bar counts as the animation's end.</summary>
    public void SetProgress(float progress, string des)
    {
        _progress?.SetActive(true);
        if (_tmpDesc != null) _tmpDesc.Text = des ?? string.Empty;
        var target = Math.Clamp(float.IsFinite(progress) ? progress : 0f, 0f, 1f);
        AnimateBarTo(target, 0.2f, target >= 1f ? OnAnimEnd : null);
    }

    private void AnimateBarTo(float target, float seconds, Action? done)
    {
        if (_progressBar == null)
        {
            done?.Invoke();
            return;
        }
        m_BarTween?.Kill();
        var bar = _progressBar;
        var tween = TweenManager.For(Runtime).To(() => bar.FillAmount, v => bar.FillAmount = v, target, seconds);
        tween.SetUnscaled().SetEase(Ease.OutQuad);
        if (done != null) tween.OnComplete(done);
        m_BarTween = tween;
    }

    private void TryClose()
    {
        if (!_hasMainProcedureEnter || !HasAnimEnd) return;
        GameObject.SetActive(false);
    }
}
