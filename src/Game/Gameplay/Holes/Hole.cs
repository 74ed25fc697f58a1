using Engine.Content.Models;
using Engine.Physics;
using Engine.Rendering;
using Game.Gameplay.Entities;
using Entity = Game.Gameplay.Entities.Entity; // the game's entity base, not the framework's entity
using Game.Gameplay.Input;
using Game.Gameplay.Products;
using Game.UI.Localization;

namespace Game.Gameplay.Holes;

/// <summary>
/// The player's hole: moved by the joystick with a capsule mover inside the level's walls, an opening in the
/// products' floor that follows it, the "Eat" volume below it, the wake-up of products over it, experience and
/// level-ups with the overshoot size tween and the camera ease; what it shows of all this is its <see cref="HoleView"/>.
/// </summary>
public sealed class Hole : Entity
{
    public const float FloorSize = 400f;
    /// <summary>Our camera has a wider lens than the table's follow offset was made for; this brings it closer.</summary>
    public const float ViewScale = 0.14f;
    public const float EatDepth = 12f;

    private readonly Collider[] m_Overlaps = new Collider[256];
    private HoleGrowth? m_Growth;
    private CharacterMover? m_Mover;
    private HoleGround? m_Ground;
    private CylinderCollider? m_EatTrigger;
    private CylinderCollider? m_InHoleTrigger;
    private CylinderCollider? m_MagnetTrigger;
    private HoleCutout? m_Cutout;
    private HoleView? m_View;
    /// <summary>The localization key of the size label, "Size {0}" in English.</summary>
    public const string SizeKey = "Hole_Size";

    private float m_SizeScale = 1f;
    private float m_ShownExp;

    private Tween? m_SizeTween;
    private Tween? m_CameraTween;
    private KeptTween? m_ExpFill;
    // The camera's ease to each size's distance, kept and restarted with the row's ends and time.
    private Tweener<float>? m_SizeCamera;
    private TweenManager? m_SizeCameraTweens;
    private Vector3 m_SizeCameraFrom, m_SizeCameraTo;
    private Action<float>? m_ApplySize;
    private UI.Level.SizeUpTip? m_SizeUpTip;
    private UI.Level.GameView? m_SizeUpTipView;
    private ToolPackage.Timers.DelayTimer? m_SizeUpTipHide;
    private float m_ExpFrom, m_ExpTo;

    public HoleData? HoleData => Data as HoleData;
    public IMoveInput? MoveInput { get; set; }
    public FollowCameraRig? CameraRig { get; set; }
    public Vector3 InitFollowOffset { get; set; } = HoleLook.DefaultFollowOffset * ViewScale;
    /// <summary>The force values of every product this run; the console may change them while playing.</summary>
    public ProductForceSettings ForceSettings => GameplayTuning.Of(Runtime).Forces;

    /// <summary>Radius of the magnet's pull, in opening radii; read whenever the magnet works.</summary>
    public float MagnetRadius { get; set; } = HoleLook.MagnetRadius;

    public HoleGrowth Growth => m_Growth ?? throw new InvalidOperationException("The hole is not shown.");
    public int Level => m_Growth?.Level ?? 1;

    /// <summary>What the size label over the hole shows.</summary>
    public string SizeLabelText => m_View?.LabelText ?? string.Empty;
    public IHoleLevel PhysicLevelData => Growth.PhysicLevelData;
    public IHoleLevel LogicLevelData => Growth.LogicLevelData;
    /// <summary>The radius of the opening as shown and as the floor is cut.</summary>
    public float OpeningRadius => m_SizeScale * HoleLook.BaseRadius;
    public float TempSpeed { get; private set; }
    public bool HasMoved { get; private set; }
    /// <summary>The magnet tool's pull volumes are on.</summary>
    public bool MagnetOn => m_MagnetTrigger is { GameObject.ActiveSelf: true };
    /// <summary>While set, growth leaves the camera distance alone (the level start drives it).</summary>
    public bool ManualFollow { get; set; }
    public HoleCutout? Cutout => m_Cutout;


    private LevelSession? Session => Runtime.Services.TryGet<LevelSession>();

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        if (userData is not HoleData data) return;
        var levels = HoleLevelTable.From(GameCenter.Data?.GetData<DataHole>());
        if (levels == null)
        {
            FrameworkRuntime.Log.Error("The hole table has no rows; the hole cannot grow.");
            return;
        }
        Build();
        Transform.Position = data.startPos with { Y = HoleMotion.Height };
        m_Growth = new HoleGrowth(levels);
        m_Growth.LevelUp += OnLevelUp;
        m_Growth.Reset();
        m_ShownExp = 0;
        HasMoved = false;
        ManualFollow = false;
        SetLevel(animate: false);
        SetMagnet(false);
        if (CameraRig != null)
        {
            CameraRig.FollowOffset = HoleLook.FollowOffset(InitFollowOffset, PhysicLevelData);
            CameraRig.Snap();
        }
        UpdateRing();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        m_SizeTween?.Kill();
        m_CameraTween?.Kill();
        m_SizeCamera?.Kill();
        m_ExpFill?.Kill();
    }

    private void Build()
    {
        if (m_Mover != null) return;
        var layers = GameLayers.Of(Runtime);
        GameObject.Layer = LayerRegistry.Default;
        m_Mover = GameObject.AddComponent(new CharacterMover { Height = 2f, Center = new Vector3(0, 1f, 0), CollisionMask = layers.GetMask(GameLayers.AirWall) });
        m_Cutout = GameObject.AddComponent<HoleCutout>();

        var ground = Child("ground", layers.NameToLayer(GameLayers.EditorTile));
        m_Ground = ground.AddComponent(new HoleGround { Size = new Vector2(FloorSize, FloorSize) });

        var eat = Child("Eat", LayerRegistry.Default);
        eat.Tag = Product.EatTag;
        m_EatTrigger = eat.AddComponent(new CylinderCollider { IsTrigger = true, Height = EatDepth, Radius = 1f });
        m_EatTrigger.Center = new Vector3(0, 0.5f - EatDepth / 2, 0);

        // The magnet's two pull volumes: "InHole" over the opening, "Magnet" around it; off unless the tool runs.
        m_InHoleTrigger = PullVolume(InHoleName, Product.InHoleTag);
        m_MagnetTrigger = PullVolume(MagnetName, Product.MagnetTag);
        m_View = new HoleView(GameObject, m_MagnetTrigger.GameObject);
    }

    public const string InHoleName = "InHole";
    public const string MagnetName = "Magnet";
    private const float PullHeight = 8f;

    private CylinderCollider PullVolume(string name, string tag)
    {
        var go = Child(name, LayerRegistry.Default);
        go.Tag = tag;
        var c = go.AddComponent(new CylinderCollider { IsTrigger = true, Height = PullHeight, Radius = 1f });
        c.Center = new Vector3(0, PullHeight / 2 - 1f, 0);
        return c;
    }

    private GameObject Child(string name, int layer)
    {
        var go = new GameObject(Runtime, name) { Layer = layer };
        go.Transform.SetParent(Transform, worldPositionStays: false);
        return go;
    }

    /// <summary>Adds a material of the ground to the opening's cut.</summary>
    public void CutGround(Material material)
    {
        if (m_Cutout != null && !m_Cutout.CutMaterials.Contains(material)) m_Cutout.CutMaterials.Add(material);
    }

    protected override void Update()
    {
        if (!Shown || m_Growth == null) return;
        var dt = Time.DeltaTime;
        var status = Session?.Status ?? GameStatus.Ongoing;
        if (status is GameStatus.ReadyToStart or GameStatus.Ongoing)
        {
            WakeProducts();
            Move(dt);
        }
    }

    private void Move(float dt)
    {
        if (m_Mover == null) return;
        var direction = MoveInput?.Direction ?? Vector3.Zero;
        var raw = MoveInput?.RawInput ?? Vector3.Zero;
        var step = HoleMotion.Step(direction, raw, PhysicLevelData.Speed, dt);
        TempSpeed = step.TempSpeed;
        m_View?.ShowArrow(step, m_SizeScale);
        if (!step.Moving) return;
        if (!HasMoved)
        {
            HasMoved = true;
            Session?.StartLevelTimer();
        }
        m_Mover.Move(step.Displacement with { Y = 0 });
        Transform.Position = Transform.Position with { Y = HoleMotion.Height };
    }

    /// <summary>Wakes the products over the middle of the opening that fit, or that rest on something.</summary>
    private void WakeProducts()
    {
        var physics = PhysicsWorld.Of(Runtime);
        var p = Transform.Position;
        var n = physics.OverlapCapsule(p - new Vector3(0, 1, 0), p + new Vector3(0, 100, 0), HoleLook.WakeRadius(PhysicLevelData), m_Overlaps,
            GameLayers.Of(Runtime).GetMask(GameLayers.Product), includeTriggers: false);
        var physic = PhysicLevelData;
        for (var i = 0; i < n; i++)
        {
            var product = m_Overlaps[i].GetComponentInParent<Product>();
            if (product == null || product.IsEaten) continue;
            if (ProductFit.ShouldWake(product.Fits(physic), product.MinY)) product.WakeUpSelfAndNearBy();
        }
    }

    // ---------------- what the tools ask of the hole ----------------

    /// <summary>Switches the magnet's pull volumes (and its particles) on or off.</summary>
    public void SetMagnet(bool enable)
    {
        m_InHoleTrigger?.GameObject.SetActive(enable);
        m_MagnetTrigger?.GameObject.SetActive(enable);
        if (enable) ApplyPullRadius();
        SetMagnetPs(enable);
    }

    /// <summary>The magnet is about to stop: its particles fade first, as a warning.</summary>
    public void OnMagnetNearEnd() => SetMagnetPs(false);

    private void SetMagnetPs(bool on) => m_View?.SetMagnetParticles(on);

    private void ApplyPullRadius()
    {
        if (m_InHoleTrigger != null) m_InHoleTrigger.Radius = m_SizeScale;
        if (m_MagnetTrigger != null) m_MagnetTrigger.Radius = m_SizeScale * MagnetRadius;
    }

    /// <summary>
    /// The scope's extra physical levels (0 ends them): size, speed and camera of the bigger row; experience and
    /// the logical level stay, so the ring keeps showing the real progress.
    /// </summary>
    public void SetTempSize(int levelOffset)
    {
        if (m_Growth == null) return;
        m_Growth.SetTempSize(levelOffset);
        if (levelOffset > 0)
        {
            ManualFollow = false;
            m_View?.PlayBurst();
            PlaySizeUpTip(fromTool: true);
        }
        m_View?.SetScopeLook(levelOffset > 0);
        ChangeSize(animate: levelOffset > 0);
    }

    /// <summary>Experience from a lightning booster, with its flash.</summary>
    public void ApplyLightning(int score)
    {
        AddExp(score);
        m_View?.PlayLightning();
    }

    /// <summary>What a swallowed product does to the hole; true when it was a target.</summary>
    public bool Eat(int productId, ProductType productType, Vector3 position)
    {
        var data = HoleData;
        var isTarget = data != null && data.Eat(productId);
        var score = 1;
        if (productType is ProductType.Normal or ProductType.Bonus)
        {
            var row = GameCenter.Data?.GetData<DataProduct>().GetProductData(productId);
            if (row == null) FrameworkRuntime.Log.Error($"Product {productId} has no row; it scores 1.");
            else score = row.Score;
        }
        var effect = EatEffect.For(productType, isTarget, score);
        PlayEatSound(effect);
        GameController.Instance?.HapticLight();
        if (effect.Exp > 0) AddExp(effect.Exp);
        if (effect.ShowTip)
        {
            m_View?.ShowScoreTip(effect.Exp, position, CameraRig?.GetComponent<Camera>());
            m_View?.PlayBurstOnce();
        }
        var session = Session;
        if (effect.Coins > 0) session?.AddGameCoins(effect.Coins);
        if (effect.CountsCollection) session?.AddCollectionProductCount(productId, 1);
        if (effect.AddsCollectionToken) session?.AddProgressBarCollection(1);
        if (effect.Booster is { } booster) Tools.ToolController.Current.EatBooster(booster == ProductType.Lightning ? EnumTool.Lightning : EnumTool.SandGlass, 1);
        if (effect.CountsForDailyQuest) LevelEvents.Fire(this, DailyQuestGetGoalEventArgs.Create(global::Game.Data.DailyQuestType.EatItems, 1));
        if (effect.Explodes) session?.OnEatBomb();
        return isTarget;
    }

    /// <summary>A bomb went off in the hole: its burst and a camera shake as strong as the camera is far.</summary>
    public void PlayExplosionAnim()
    {
        m_View?.PlayBurst();
        CameraRig?.AddImpulse(PhysicLevelData.CameraScale);
    }

    private static void PlayEatSound(EatEffect effect)
    {
        var sound = GameCenter.Sound;
        if (sound == null || effect.Sound == EnumSound.None) return;
        if (effect.SoundThrottled) sound.PlaySingleSound(effect.Sound, EatSounds.EatNormalInterval);
        else sound.PlaySound(effect.Sound);
    }

    /// <summary>Experience: the ring fills towards it over a tenth of a second while the levels it covers are gained at once.</summary>
    public void AddExp(float score)
    {
        if (m_Growth == null) return;
        // A fill still under way jumps to where it was going; the new one starts from there.
        if (m_ExpFill is { IsRunning: true }) ShowExp();
        m_ExpFrom = m_Growth.Exp;
        m_Growth.AddExp(score);
        m_ExpTo = m_Growth.Exp;
        // One fill kept and restarted with new ends: a swallow makes no tween.
        (m_ExpFill ??= new KeptTween(MakeExpFill)).Restart(TweenManager.For(Runtime));
    }

    private Tween MakeExpFill(TweenManager tweens)
        => tweens.Float(0f, 1f, HoleLook.ExpUpDuration, share =>
            {
                m_ShownExp = m_ExpFrom + (m_ExpTo - m_ExpFrom) * share;
                UpdateRing();
            }).WithEase(Ease.OutQuad).SetTarget(this).SetAutoKill(false)
            .OnKill(ShowExp).OnComplete(ShowExp);

    private void ShowExp()
    {
        if (m_Growth == null) return;
        m_ShownExp = m_Growth.Exp;
        UpdateRing();
    }

    /// <summary>Revived after a bomb: the hole grows back into its size with the up animation.</summary>
    public void PlayBombReviveAnim() => ChangeSize(animate: true);

    /// <summary>Puts the hole at a size level with the level-up animation, as a level-up would (the console).</summary>
    public void Debug_SetLevel(int level)
    {
        if (m_Growth == null) return;
        m_Growth.SetLevel(level);
        OnLevelUp(m_Growth.Level);
    }

    // The console's readout of the hole, each value as its text.
    public string DebugExp => (m_Growth?.Exp ?? 0).ToString(CultureInfo.InvariantCulture);
    public string DebugHoleScale => (m_View?.VisualScale ?? 0).ToString("F2", CultureInfo.InvariantCulture);
    public string DebugBaseScale => (m_Growth == null ? 0 : HoleLook.Radius(PhysicLevelData)).ToString("F2", CultureInfo.InvariantCulture);
    public string DebugFov => (CameraRig == null || InitFollowOffset.Y == 0 ? 0 : CameraRig.FollowOffset.Y / InitFollowOffset.Y).ToString("F2", CultureInfo.InvariantCulture);
    public string DebugSpeed => (m_Growth == null ? 0 : PhysicLevelData.Speed).ToString("F2", CultureInfo.InvariantCulture);
    public string DebugTempSpeed => TempSpeed.ToString("F2", CultureInfo.InvariantCulture);

    private void OnLevelUp(int level)
    {
        SetLevel(animate: true);
        GameController.Instance?.HapticMedium();
        LevelEvents.Fire(this, HoleLevelUpEventArgs.Create(level));
    }

    /// <summary>Shows the level on the label; with the animation also grows to the new physical size.</summary>
    public void SetLevel(bool animate)
    {
        if (animate) ChangeSize(animate: true);
        else
        {
            m_SizeTween?.Kill();
            var r = HoleLook.Radius(PhysicLevelData);
            if (m_Mover != null) m_Mover.Radius = r;
            ApplySize(r);
        }
        if (m_View != null) m_View.LabelText = SizeLabels.For(Runtime).Text(Level);
        if (animate) PlaySizeUpTip(fromTool: false);
    }

    /// <summary>The banner over the hole for a size gained (the number) or lent by the scope (the tool art), gone after a second.</summary>
    public void PlaySizeUpTip(bool fromTool)
    {
        var view = GameController.Instance?.GameView;
        if (view == null) return;
        var tip = KeptSizeUpTip(view);
        if (tip == null) return;
        tip.GameObject.SetActive(true);
        view.AddTip(tip.Transform);
        tip.Init(fromTool, Level);
        // A size gained while the banner still shows shows the new one for its full second.
        if (m_SizeUpTipHide != null) m_SizeUpTipHide.Restart(UI.Level.SizeUpTip.ShowSeconds);
        else m_SizeUpTipHide = ToolPackage.Timers.Timer.DelayAction(UI.Level.SizeUpTip.ShowSeconds, HideSizeUpTip, owner: this);
    }

    /// <summary>Builds the banner ahead, out of sight, so the first growth only shows it.</summary>
    public void PrepareSizeUpTip()
    {
        var view = GameController.Instance?.GameView;
        if (view == null || m_SizeUpTip.IsAlive() && m_SizeUpTipView == view) return;
        KeptSizeUpTip(view)?.GameObject.SetActive(false);
    }

    // The banner is built once per view and shown again at each size: a new one each time was a whole widget of garbage.
    private UI.Level.SizeUpTip? KeptSizeUpTip(UI.Level.GameView view)
    {
        if (m_SizeUpTip.IsAlive() && m_SizeUpTipView == view) return m_SizeUpTip;
        if (m_SizeUpTip.IsAlive()) EngineObject.Destroy(m_SizeUpTip!.GameObject);
        var widget = UI.Level.HudAssets.CreateWidget(UI.Level.SizeUpTip.WidgetName, view.Transform);
        m_SizeUpTip = widget?.AddComponent<UI.Level.SizeUpTip>();
        m_SizeUpTipView = view;
        return m_SizeUpTip;
    }

    // The banner stands under the heads-up display, which outlives the hole: it goes with the hole that made it.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_SizeUpTip.IsAlive()) EngineObject.Destroy(m_SizeUpTip!.GameObject);
        m_SizeUpTip = null;
    }

    private void HideSizeUpTip()
    {
        if (m_SizeUpTip.IsAlive()) m_SizeUpTip!.GameObject.SetActive(false);
    }

    /// <summary>
    /// Takes the size of the current physical level: with the up animation an overshoot then a settle, without it
    /// the settle alone; the camera eases to the row's distance unless <see cref="ManualFollow"/> holds it.
    /// </summary>
    private void ChangeSize(bool animate)
    {
        var row = PhysicLevelData;
        var r = HoleLook.Radius(row);
        if (m_Mover != null) m_Mover.Radius = r;
        m_SizeTween?.Kill();
        var tweens = TweenManager.For(Runtime);
        var sequence = tweens.Sequence();
        var from = m_SizeScale;
        var apply = m_ApplySize ??= ApplySize;
        if (animate)
        {
            GameCenter.Sound?.PlaySingleSound(EnumSound.BoosterSizeUp, EatSounds.SizeUpInterval);
            var peak = r * HoleLook.Overshoot;
            sequence.Append(tweens.Float(from, peak, HoleLook.OvershootSeconds, apply).WithEase(Ease.InOutSine));
            from = peak;
            m_View?.PlayBurst();
        }
        sequence.Append(tweens.Float(from, r, HoleLook.SettleSeconds, apply).WithEase(Ease.InOutSine));
        m_SizeTween = sequence.WithEase(Ease.Linear).SetTarget(this);
        if (ManualFollow || CameraRig == null) return;
        m_CameraTween?.Kill();
        m_SizeCameraFrom = CameraRig.FollowOffset;
        m_SizeCameraTo = HoleLook.FollowOffset(InitFollowOffset, row);
        if (m_SizeCamera is not { IsKilled: false } || m_SizeCameraTweens != tweens)
        {
            m_SizeCamera?.Kill();
            m_SizeCameraTweens = tweens;
            m_SizeCamera = MakeSizeCamera(tweens);
        }
        m_SizeCamera.SetDuration(MathF.Max(1e-3f, row.LevelUpDuration)).Restart();
    }

    // From where the camera was to the size's distance; the ends are read as it runs.
    private Tweener<float> MakeSizeCamera(TweenManager tweens)
    {
        var tween = tweens.Float(0f, 1f, 1f, share =>
        {
            if (CameraRig != null) CameraRig.FollowOffset = m_SizeCameraFrom + (m_SizeCameraTo - m_SizeCameraFrom) * share;
        });
        tween.WithEase(Ease.Linear).SetTarget(this).SetAutoKill(false);
        return tween;
    }

    /// <summary>The level start: the camera at once at <paramref name="rate"/> of the row's distance.</summary>
    public void SetFollowOffset(float rate)
    {
        m_CameraTween?.Kill();
        m_SizeCamera?.Pause();
        if (CameraRig != null) CameraRig.FollowOffset = HoleLook.FollowOffset(InitFollowOffset, PhysicLevelData, rate);
    }

    /// <summary>The level start's camera move: from one share of the row's distance to another over a second.</summary>
    public void ChangeFollowOffset(float startRate, float endRate)
    {
        SetFollowOffset(startRate);
        if (CameraRig == null) return;
        var camera = CameraRig;
        m_CameraTween = TweenManager.For(Runtime).To(() => camera.FollowOffset, v => camera.FollowOffset = v,
                HoleLook.FollowOffset(InitFollowOffset, PhysicLevelData, endRate), HoleLook.FollowChangeSeconds)
            .WithEase(Ease.OutQuad).SetTarget(this);
    }

    // The floor's opening and the eat volume always share one radius: an opening wider than the volume would let a
    // small product drop through the floor outside it while the size overshoots.
    private void ApplySize(float s)
    {
        m_SizeScale = s;
        if (m_Cutout != null) m_Cutout.Radius = s;
        if (m_Ground != null) m_Ground.HoleRadius = s;
        if (m_EatTrigger != null) m_EatTrigger.Radius = s;
        m_View?.ApplySize(s);
        if (MagnetOn) ApplyPullRadius();
    }

    private void UpdateRing()
    {
        if (m_View == null || m_Growth == null) return;
        m_View.SetRingProgress(m_Growth.ExpProgress(m_ShownExp));
    }
}
