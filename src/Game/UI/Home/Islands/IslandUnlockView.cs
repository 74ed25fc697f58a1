/*
 * Announces the island passed in as the form's user data, records its id in the player's profile,
 * and refreshes the home page's islands button so that it can show the new picture.
 */
namespace Game.UI.Home.Islands;

/// <summary>The island-reached popup (form 1037): shows the new island and records it as seen, so the home button shows it.</summary>
public sealed class IslandUnlockView : GuiFormEx
{
    private Image? _mainImg;
    private Label? _titleText;
    private Button? _btnClose;

    public DRIsland? Island { get; private set; }

    protected override void OnInit(object? userData)
    {
        _mainImg = Bind<Image>("Container/Island");
        _titleText = Bind<Label>("Container/Name");
        _btnClose = Bind<Button>("Container/Close");
        base.OnInit(userData);
    }

    protected override void AddButtonListener() => _btnClose!.Clicked += () =>
    {
        GameCenter.Sound?.PlaySound(EnumSound.ButtonClick);
        Close();
    };

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Island = UserData as DRIsland;
        if (Island == null)
        {
            // Returning here leaves the profile and the home button as they were.
            Log.Error("The island-reached popup was opened without its island.");
            return;
        }
        _titleText?.SetLocalText(Island.Name);
        if (_mainImg != null && Game.Activity.Rewards.SpriteLoader.GetSprite(IslandModelItem.SpriteFolder, $"Island_{Island.Id}") is { } s) _mainImg.Sprite = s;
        // Must be set before the button is refreshed: IslandsEntry.SetUI returns early while this
        // count is below the current island's id.
        if (GameCenter.UserGameData is { } player) player.Profile.IslandUnlockCount = Island.Id;
        // Skipped when the home screen cannot be found; the recorded id is then picked up at the
        // page's next SetUI.
        if (GameCenter.UI != null && UIExtension.TryGetMainView(GameCenter.UI, out var view) && view is MainView main) main.HomeView?.IslandsEntry?.SetUI();
        GameCenter.Sound?.PlaySound(EnumSound.IslandUnlocked);
    }
}
