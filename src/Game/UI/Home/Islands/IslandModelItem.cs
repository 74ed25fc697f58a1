/*
 * Shows one island row in the islands list. Init stores the row, and SetUI derives everything
 * visible from it and the player's level: locked islands show their unlock level, unlocked ones
 * their progress, and SetIslandAnimation picks a model or a picture. SetUI may be called again at
 * any time to refresh the item, as the list does on each opening. A tap plays the model's
 * animation, with m_Busy keeping a second one from starting meanwhile.
 */
using ToolPackage.Feedback;

namespace Game.UI.Home.Islands;

/// <summary>
/// One island of the islands list: its name, the level that unlocks it or the progress toward the next island,
/// and its animated model (a template of its own) or, without one, its picture.
/// </summary>
public sealed class IslandModelItem : Behaviour
{
    public const string SpriteFolder = "Island";
    public const string ModelFolder = "Island";
    public const string UnlockKey = "Island_UnlockAt";
    /// <summary>
    /// Id of the extra item that announces further islands; SetIslandAnimation gives it a picture
    /// of its own.
    /// </summary>
    public const int ComingSoonId = 99;

    /// <summary>
    /// The tap sequence started last; while it is live, further taps give press feedback only.
    /// </summary>
    private Tween? m_Busy;

    public Label? _tmpName { get; set; }
    public Label? _tmpProgress { get; set; }
    public Label? _tmpUnlockLevel { get; set; }
    public Image? _imgStatic { get; set; }
    public ProgressAnimation? _progressAni { get; set; }
    public GameObject? _goUnlockLevel { get; set; }
    public GameObject? _progress { get; set; }
    public GameObject? _staticIsland { get; set; }
    public Transform? _tfIslandRoot { get; set; }
    public CustomActionButton? _button { get; set; }
    /// <summary>The button's press feedback; the item forwards the button's pointer events to it.</summary>
    public ToolPackage.UI.ButtonAnim? _btnAnim { get; set; }
    public UiModel? _animator { get; private set; }
    public GameObject? _islandAniModel { get; private set; }
    public DRIsland? Row { get; private set; }

    public bool IsLocked { get; private set; }

    public void Init(DRIsland row)
    {
        Row = row;
        SetUI();
        BindButtonActions();
    }

    public void SetUI()
    {
        var row = Row;
        if (row == null) return;
        _tmpName?.SetLocalText(row.Name);
        var level = GameCenter.UserGameData?.Level ?? 1;
        // Reaching the level is enough: for an island at level 20, level 19 is locked and level 20
        // is not.
        IsLocked = level < row.Level;
        _goUnlockLevel?.SetActive(IsLocked);
        _tmpUnlockLevel?.GameObject.SetActive(IsLocked);
        // Hidden first, because ShowProgress turns it on only when there is progress to show and
        // otherwise just returns.
        _progress?.SetActive(false);
        if (IsLocked) _tmpUnlockLevel?.SetLocalText(UnlockKey, row.Level.ToString(CultureInfo.InvariantCulture));
        else ShowProgress(row, level);
        SetIslandAnimation(!IsLocked);
    }

    /// <summary>
    /// Counts from this island's level to the next one's. With islands at 20 and 50 and the player
    /// at 35, the text is "15/30" and the bar stands at 0.5. From level 50 on, done reaches span
    /// and the bar stays hidden.
    /// </summary>
    private void ShowProgress(DRIsland row, int level)
    {
        var data = IslandTable.Data();
        var all = data?.GetAllIslands() ?? Array.Empty<DRIsland>();
        // Relies on the table ending with its highest id. The last island has no successor to
        // progress toward, and the coming-soon id stops here too while it is above the table's
        // ids.
        if (all.Length == 0 || row.Id >= all[^1].Id) return;
        var next = data!.GetIsland(row.Id + 1);
        if (next == null) return;
        var span = next.Level - row.Level;
        var done = level - row.Level;
        if (span <= 0 || done >= span) return;
        _progress?.SetActive(true);
        if (_tmpProgress != null) _tmpProgress.Text = $"{done.ToString(CultureInfo.InvariantCulture)}/{span.ToString(CultureInfo.InvariantCulture)}";
        _progressAni?.Set(done / (float)span, false, true);
    }

    /// <summary>The island's model when the content has one ("Hole_map" and the id, "00" while locked), else its picture.</summary>
    public void SetIslandAnimation(bool unlocked)
    {
        // Each refresh builds the model anew, so the old one goes first or the two would stack
        // under the root.
        if (_islandAniModel.IsAlive()) EngineObject.Destroy(_islandAniModel);
        _islandAniModel = null;
        _animator = null;
        var row = Row;
        if (row == null) return;
        // Island 3 asks for "Hole_map03"; every locked island shares "Hole_map00".
        var suffix = unlocked ? row.Id.ToString("00", CultureInfo.InvariantCulture) : "00";
        var path = UiTemplates.PathOf(ModelFolder, "Hole_map" + suffix);
        if (_tfIslandRoot != null && UiTemplates.Has(Runtime, path) && UiTemplates.Instantiate(Runtime, path, _tfIslandRoot) is { } model)
        {
            _staticIsland?.SetActive(false);
            model.Transform.LocalScale = Vector3.One;
            if (model.Transform is RectTransform rt) rt.AnchoredPosition = Vector2.Zero;
            else model.Transform.LocalPosition = Vector3.Zero;
            _islandAniModel = model;
            // Stays null if the model has no UiModel, and taps then animate nothing.
            _animator = model.GetComponentInChildren<UiModel>();
            return;
        }
        _staticIsland?.SetActive(true);
        // The picture depends on the id alone, so a locked island without a model still shows its
        // own picture.
        var sprite = row.Id == ComingSoonId ? "Island_Locked" : $"Island_{row.Id}";
        if (_imgStatic != null && Game.Activity.Rewards.SpriteLoader.GetSprite(SpriteFolder, sprite) is { } s) _imgStatic.Sprite = s;
    }

    private void BindButtonActions()
    {
        if (_button == null) return;
        // On the item, not the button: the press feedback hears only what the item forwards.
        _btnAnim ??= GameObject.GetComponent<ToolPackage.UI.ButtonAnim>()
            ?? GameObject.AddComponent(new ToolPackage.UI.ButtonAnim { Button = _button, ScaleTransform = _button.Transform });
        var anim = _btnAnim;
        // Assigned rather than added, so calling Init again replaces the handlers instead of
        // stacking them.
        _button.onPointerDown = anim.OnPointerDown;
        _button.onPointerEnter = anim.OnPointerEnter;
        _button.onPointerExit = anim.OnPointerExit;
        _button.onPointerUp = e =>
        {
            anim.OnPointerUp(e);
            // The animation starts only from the idle state and with no earlier sequence still
            // running.
            if (_animator == null || !_animator.IsInState("Idle") || m_Busy is { IsKilled: false, IsComplete: false }) return;
            _button.Interactable = false;
            var tweens = TweenManager.For(Runtime);
            // Captured because a refresh can replace the model before the callback fires; the
            // alive check then skips the old one.
            var animator = _animator;
            var seq = tweens.Sequence();
            seq.InsertCallback(0.05f, () => { if (animator.IsAlive()) animator.Play("Play"); });
            seq.InsertCallback(1f, () => { if (_button.IsAlive()) _button.Interactable = true; });
            seq.SetUnscaled(false);
            m_Busy = seq;
        };
    }

    /// <summary>
    /// Drops callbacks still waiting for a button and model that are going away.
    /// </summary>
    protected override void OnDestroy() => m_Busy?.Kill();
}
