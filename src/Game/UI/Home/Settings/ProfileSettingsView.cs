/*
 * Lets the player change their name and avatar, writing each accepted change to the profile and
 * saving it straight away, so closing has nothing left to commit. Opening the popup draws the
 * current avatar, subscribes to avatar changes, rebuilds the toggle list and fills the name field.
 * A finished edit goes through ProfileNameRules and is either stored or rolled back to _nameCache.
 * A toggle turned on stores its own index; the large picture and the other marks follow when
 * ChangeAvatarEventArgs arrives.
 */
using Engine.Diagnostics;
using Game.Data.PlayerState;
using ToolPackage.Localization;

namespace Game.UI.Home.Settings;

/// <summary>
/// The profile popup (form 1011): the player's name, checked against the name filter and the character limit
/// when editing ends, and the avatar, chosen from a list of toggles and stored at once.
/// </summary>
public sealed class ProfileSettingsView : GuiFormPopUp
{
    public const string ChangeSuccessKey = "Profile_ChangeSuccess";
    public const string InappropriateKey = "Profile_Inappropriate";
    public const string AvatarItemTemplate = "AvatarItem";

    private Image? _imgAvatar;
    private InputField? _ifName;
    private RectTransform? _rtfAvatarContainer;
    private Button? _btnClose;
    private ToggleGroup? _togGroup;
    /// <summary>
    /// The last name loaded or accepted: the baseline a new edit is compared with, and the text put
    /// back when an edit is not stored.
    /// </summary>
    private string _nameCache = string.Empty;

    public string NameCache => _nameCache;
    public InputField? NameField => _ifName;
    public IReadOnlyList<AvatarItem> AvatarItems => _rtfAvatarContainer?.GameObject.GetComponentsInChildren<AvatarItem>() ?? new List<AvatarItem>();

    protected override void OnInit(object? userData)
    {
        _imgAvatar = Bind<Image>("Container/Avatar");
        _ifName = Bind<InputField>("Container/Name");
        _rtfAvatarContainer = Bind<RectTransform>("Container/Avatars");
        _togGroup = Bind<ToggleGroup>("Container/Avatars");
        _btnClose = Bind<Button>("Container/Close");
        _ifName.CharacterLimit = ProfileNameRules.MaxLength;
        base.OnInit(userData);
        // Hooked here and not in OnOpen, so opening the same instance again does not add a second
        // handler.
        _ifName.EndEdit += OnNameEndEdit;
    }

    protected override void AddButtonListener() => _btnClose!.Clicked += () =>
    {
        Tracker.EditProfilePage("close");
        Tracker.ProfilePage(From, UserId, "close");
        Close();
    };

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Tracker.EditProfilePage("show");
        // Called by hand with nulls, since neither argument is read, to draw the avatar without
        // waiting for an event.
        OnAvatarChanged(null, null);
        Subscribe(ChangeAvatarEventArgs.EventId, OnAvatarChanged);
        SetUI();
        Tracker.ProfilePage(From, UserId, "show");
    }

    private void OnAvatarChanged(object? sender, GameEventArgs? e)
    {
        var id = GameCenter.UserGameData?.Profile.GetCurAvatarId() ?? 1;
        if (_imgAvatar != null && Game.Activity.Rewards.SpriteLoader.GetSprite("Settings", $"Avatar_{id}") is { } s) _imgAvatar.Sprite = s;
        // SetOn changes the toggle without notifying, so syncing the marks does not run
        // OnValueChanged and store the avatar again.
        foreach (var item in AvatarItems) item.SetOn(item.AvatarIndex == id);
        Tracker.EditProfilePage("avatar");
        Tracker.ProfileResult(_nameCache, id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Tracker.ProfilePage(From, UserId, "edit_profile");
    }

    private static BehaviorTrackerUtil Tracker => BehaviorTrackerUtil.Instance;

    private static string UserId => UserInfoCache.Instance.UserInfo.user_id ?? string.Empty;

    public void SetUI()
    {
        GenerateAvatarList();
        var name = GameCenter.UserGameData?.Profile.GetUserName() ?? string.Empty;
        _ifName!.SetTextWithoutNotify(name);
        // Read back from the field, so the cache matches what the field really holds after taking
        // the text.
        _nameCache = _ifName.Text;
    }

    private void GenerateAvatarList()
    {
        var container = _rtfAvatarContainer!;
        // Runs from the last child down because each immediate destroy shifts the indices of the
        // children after it.
        for (var i = container.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(container.GetChild(i).GameObject);
        var count = GameCenter.UserGameData == null ? 9 : ProfileStore.AvatarCount;
        var path = UiTemplates.PathOf("Popup", AvatarItemTemplate);
        for (var index = 1; index <= count; index++)
        {
            var go = UiTemplates.Instantiate(Runtime, path, container);
            go?.GetComponent<AvatarItem>()?.Init(index, _togGroup);
        }
    }

    /// <summary>
    /// Judge cleans the text before comparing and filtering it: with "Ann" cached, "  Ann   Lee "
    /// becomes "Ann Lee" and is stored, while " Ann " cleans to the cached name and counts as
    /// unchanged.
    /// </summary>
    private void OnNameEndEdit(string text)
    {
        Tracker.EditProfilePage("name");
        Tracker.ProfilePage(From, UserId, "edit_profile");
        var player = GameCenter.UserGameData;
        var verdict = ProfileNameRules.Judge(text, _nameCache, ProfileStore.HasSensitiveWord);
        if (player != null && verdict.Outcome == NameOutcome.Accepted)
        {
            _nameCache = verdict.Name;
            _ifName!.SetTextWithoutNotify(verdict.Name);
            player.Profile.SetUserName(verdict.Name);
            GameCenter.Setting?.Save();
            TipController.ShowTip(1, LocalizedTextResolver.Lookup(Runtime, ChangeSuccessKey), TipType.Success);
            Tracker.ProfileResult(verdict.Name, player.Profile.GetCurAvatarId().ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (verdict.Outcome == NameOutcome.Refused) TipController.ShowTip(1, LocalizedTextResolver.Lookup(Runtime, InappropriateKey), TipType.Fail);
        // Reached by refused and unchanged names, and by accepted ones when there is no user data;
        // only a refusal shows a tip.
        _ifName!.SetTextWithoutNotify(_nameCache);
    }
}

/// <summary>One avatar of the profile popup's list: on when it is the player's avatar; turning it on chooses it.</summary>
public sealed class AvatarItem : Behaviour
{
    public Toggle? _togAvatar { get; set; }
    public Image? _imgAvatar { get; set; }
    public int AvatarIndex { get; private set; }

    public void Init(int avatarIndex, ToggleGroup? group)
    {
        AvatarIndex = avatarIndex;
        _togAvatar ??= GetComponent<Toggle>();
        SetUI();
        if (_togAvatar == null) return;
        // Without user data the id compared is 0, which matches no item, as the list numbers them
        // from 1. The state is set silently and the handler added last, so building the list never
        // stores an avatar.
        _togAvatar.SetIsOnWithoutNotify(avatarIndex == (GameCenter.UserGameData?.Profile.GetCurAvatarId() ?? 0));
        _togAvatar.Group = group;
        _togAvatar.ValueChanged += OnValueChanged;
    }

    public void SetUI()
    {
        if (_imgAvatar != null && Game.Activity.Rewards.SpriteLoader.GetSprite("Settings", $"Avatar_{AvatarIndex}") is { } s) _imgAvatar.Sprite = s;
    }

    public void SetOn(bool on) => _togAvatar?.SetIsOnWithoutNotify(on);

    private void OnValueChanged(bool isOn)
    {
        // Turning off chooses nothing; only the toggle that goes on writes to the profile.
        if (!isOn) return;
        var player = GameCenter.UserGameData;
        if (player == null) return;
        player.Profile.SetAvatarId(AvatarIndex);
        GameCenter.Setting?.Save();
        // Reads the id back, so the toggle stays on only if the profile now holds this avatar.
        SetOn(AvatarIndex == player.Profile.GetCurAvatarId());
    }
}
