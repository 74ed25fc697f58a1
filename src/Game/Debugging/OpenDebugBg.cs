using ToolPackage.Debugger;

namespace Game.Debugging;

/// <summary>
/// The console's hidden way in, placed on a button of a screen: 30 quick taps show a password field; the
/// password of the remote configuration (never built in, never logged) then lets 5 quick taps open the console,
/// and from then on every tap shows it again. A pause of more than 3 seconds ends a series of taps.
/// </summary>
public sealed class OpenDebugBg : Behaviour
{
    public const int DefaultMaxCount = 30;
    public const int DefaultMinCount = 5;
    public const float DefaultRefreshTime = 3f;

    internal Button? btn;
    internal InputField? input;
    private int count;
    private int maxCount = DefaultMaxCount;
    private int minCount = DefaultMinCount;
    private float nowTime;
    private float refreshTime = DefaultRefreshTime;
    private bool isPasswordCorrect;
    private bool _hasDebuggerOpened;

    public int Count => count;
    public bool IsPasswordCorrect => isPasswordCorrect;
    public bool InputShown => input != null && input.GameObject.ActiveSelf;

    protected override void Start()
    {
        nowTime = 0f;
        isPasswordCorrect = false;
        _hasDebuggerOpened = false;
        maxCount = DefaultMaxCount;
        minCount = DefaultMinCount;
        input?.GameObject.SetActive(false);
        if (btn != null) btn.Clicked += OnClick;
    }

    protected override void Update()
    {
        nowTime += Time.DeltaTime;
        if (nowTime <= refreshTime) return;
        count = 0;
        nowTime = 0f;
    }

    /// <summary>One tap of the button.</summary>
    public void OnClick()
    {
        if (_hasDebuggerOpened)
        {
            ShowDebugger();
            return;
        }
        nowTime = 0f;
        count++;
        if (isPasswordCorrect)
        {
            if (count < minCount) return;
            count = 0;
            _hasDebuggerOpened = true;
            ShowDebugger();
            return;
        }
        if (count < maxCount) return;
        count = 0;
        ShowInput();
    }

    private void ShowDebugger()
    {
        if (Debugger.IsInstantiated) Debugger.ShowEntry();
        else Debugger.Show(Runtime);
    }

    private void ShowInput()
    {
        if (input == null) return;
        input.GameObject.SetActive(true);
        input.SetTextWithoutNotify(string.Empty);
        input.EndEdit -= CheckPassword;
        input.EndEdit += CheckPassword;
        input.ActivateInputField();
    }

    /// <summary>The typed text against the remote password: an exact match of a password that is not empty.</summary>
    public void CheckPassword(string text)
    {
        var password = RemoteConfigCache.For(Runtime).RemoteConfig.debug_config?.password;
        isPasswordCorrect = !string.IsNullOrEmpty(password) && string.Equals(password, text, StringComparison.Ordinal);
        count = 0;
        if (input == null) return;
        input.EndEdit -= CheckPassword;
        input.SetTextWithoutNotify(string.Empty);
        input.GameObject.SetActive(false);
    }
}
