namespace Game.UI.Home.Islands;

/// <summary>
/// The islands button of the home page: shows the current island's picture and opens the islands screen. A newly
/// reached island shows here only once its unlock popup has been seen.
/// </summary>
public sealed class IslandsEntry : Behaviour
{
    public Image? _icon { get; set; }
    public Button? _button { get; set; }

    /// <summary>The island the button shows; 0 before it showed any.</summary>
    public int ShownIslandId { get; private set; }

    protected override void Start()
    {
        _button ??= GetComponent<Button>();
        if (_button != null) _button.Clicked += OnClicked;
    }

    private void OnClicked()
    {
        if (GameCenter.UI != null) UIExtension.OpenUIForm(GameCenter.UI, EnumUIForm.IslandsView, "home", null, closeLast: true);
    }

    public void SetUI()
    {
        var current = IslandTable.Current();
        var player = GameCenter.UserGameData;
        if (current == null || player == null || player.Profile.IslandUnlockCount < current.Id) return;
        ShownIslandId = current.Id;
        if (_icon != null && Game.Activity.Rewards.SpriteLoader.GetSprite(IslandModelItem.SpriteFolder, $"Island_{current.Id}") is { } s) _icon.Sprite = s;
    }
}
