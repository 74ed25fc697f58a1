using Engine.Content.Models;
using Engine.Physics;
using Engine.Rendering;
using Game.Gameplay.Entities;
using Entity = Game.Gameplay.Entities.Entity; // the game's entity base, not the framework's entity
using Game.Gameplay.Holes;

namespace Game.Gameplay.Products;

/// <summary>
/// A product on the desktop: frozen until the hole wakes it, then under physics. Inside the hole's "Eat" volume
/// it sinks (extra gravity, light mass, then a push once wholly below the ground) and is eaten below the
/// swallow depth; it feels the magnet inside "InHole" and "Magnet"; a resting product against a wall is recycled.
/// </summary>
public sealed class Product : Entity, ITriggerListener
{
    public const string EatTag = "Eat";
    public const string InHoleTag = "InHole";
    public const string MagnetTag = "Magnet";
    private const float LostBelow = -60f;
    /// <summary>The smallest share of the model's bounds a part must fill to collide on its own in a compound.</summary>
    private const float CompoundPartShare = 0.01f;

    private readonly Collider[] m_Overlaps = new Collider[128];
    private Rigidbody? m_Body;
    private Collider? m_Collider;
    private readonly List<Collider> m_Colliders = new();
    private MeshRenderer? m_Renderer;
    private bool m_EatForce;
    private bool m_SupportForce;
    private bool m_InHole;
    private bool m_HasMagnetTrigger;
    private float m_Gravity = 1f;
    private bool m_Heavy;
    private bool m_Landed;

    public int TypeId => Data?.TypeId ?? 0;
    public ProductType ProductType { get; private set; }
    public bool CanUnlockOthers { get; private set; }
    public bool IsEaten { get; private set; }
    public bool IsFrozen => m_Body is { IsKinematic: true };
    public bool IsSinking => m_EatForce;
    public bool IsSupported => m_SupportForce;
    public ProductLook? Look { get; private set; }
    public Rigidbody? Body => m_Body;
    public Collider? Collider => m_Collider;

    /// <summary>World height of the lowest and highest point of the product's bounds.</summary>
    public float MinY => Bounds.Min.Y;
    public float MaxY => Bounds.Max.Y;

    /// <summary>World bounds of every collider of the product (a compound has one per part).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (m_Colliders.Count == 0) return (Transform.Position, Transform.Position);
            var (min, max) = m_Colliders[0].Bounds;
            for (var i = 1; i < m_Colliders.Count; i++)
            {
                var (a, b) = m_Colliders[i].Bounds;
                min = Vector3.Min(min, a);
                max = Vector3.Max(max, b);
            }
            return (min, max);
        }
    }

    private PhysicsWorld Physics => PhysicsWorld.Of(Runtime);
    private LevelSession? Session => Runtime.Services.TryGet<LevelSession>();
    private Hole? Hole => Session?.Hole;

    // The module pools product objects per asset, so the look, collider and body are built once per object.
    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        if (userData is not ProductData data) return;
        var row = GameCenter.Data?.GetData<DataProduct>().GetProductData(data.TypeId);
        var look = Look = ProductLooks.Current.Get(data.TypeId, GetComponent<EntityModel>()?.Description, row?.SizeVector ?? Vector3.One);
        GameObject.SetLayerRecursively(GameLayers.Of(Runtime).NameToLayer(GameLayers.Product));
        var model = new GameObject(Runtime, "model") { Layer = GameObject.Layer };
        model.Transform.SetParent(Transform, worldPositionStays: false);
        model.Transform.LocalPosition = -look.Pivot;
        m_Renderer = model.AddComponent<MeshRenderer>();
        m_Renderer.Mesh = look.Mesh;
        m_Renderer.Material = look.Material;
        // Its first show's scale and place before its shapes (as OnShow sets them): a hull made at scale 1 would be
        // made again at the table's scale, and shapes made where the pool makes its objects would overlap those of
        // every other product made there, pairs the broad phase makes only to undo them at the first step.
        Transform.LocalScale = row != null && row.Scale > 0 ? new Vector3(row.Scale) : data.Scale;
        Transform.LocalPosition = data.Position;
        Transform.LocalEulerAngles = data.Rotation;
        Transform.LocalPosition += LiftOffPivot();
        // The body before its shapes: a shape added first stands in the physics as a static body of its own, which
        // the body then takes apart and adds again, twice the broad phase's work for every product of a level.
        m_Body = GameObject.AddComponent<Rigidbody>();
        m_Body.AngularDrag = 0.5f;
        m_Collider = AddCollider(look);
        m_Colliders.AddRange(GameObject.GetComponents<Collider>());
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        if (userData is not ProductData data || m_Body == null) return;
        IsEaten = m_EatForce = m_SupportForce = m_InHole = m_HasMagnetTrigger = false;
        ProductType = data.productType;
        var row = GameCenter.Data?.GetData<DataProduct>().GetProductData(data.TypeId);
        if (row == null && ProductType is ProductType.Normal or ProductType.Bonus)
            FrameworkRuntime.Log.Error($"Product {data.TypeId} has no row in the product table.");
        CanUnlockOthers = row?.UnlockOthers ?? false;
        m_Gravity = row?.Gravity ?? 1f;
        if (row != null && row.Scale > 0) Transform.LocalScale = new Vector3(row.Scale);
        Transform.LocalPosition += LiftOffPivot();
        if (ProductType is ProductType.Lightning or ProductType.SandGlass or ProductType.ProgressBarCollection) ApplyOutlineWithCollision();
        m_Heavy = ProductMass.IsHeavy(CanUnlockOthers, ProductType);
        GameObject.SetLayerRecursively(GameLayers.Of(Runtime).NameToLayer(GameLayers.Product));
        m_Body.ExcludeLayers = 0;
        m_Body.Velocity = m_Body.AngularVelocity = Vector3.Zero;
        m_Body.Mass = ProductMass.Of(m_Heavy, light: false);
        // Normal products wait frozen for the hole; specials fall at once.
        m_Body.IsKinematic = ProductType is ProductType.Normal or ProductType.Bonus;
        m_Body.Constraints = ProductType.IsBomb() ? RigidbodyConstraints.FreezeRotation : RigidbodyConstraints.None;
        // A bomb falls without turning until it lands; other specials and boosters count as landed until thrown.
        m_Landed = !ProductType.IsBomb();
    }

    // The shown position is the level's for the model's pivot; the object stands where its model's base rests.
    private Vector3 LiftOffPivot()
        => Look == null ? Vector3.Zero : Vector3.Transform((Look.Pivot + new Vector3(0, Look.Lift, 0)) * Transform.LocalScale, Transform.LocalRotation);

    /// <summary>How far the hull of a booster or collectible reaches past its model: the width of its outline.</summary>
    public const float OutlineWidth = 0.08f;

    private bool m_ColliderExpanded;

    /// <summary>The collider has been widened by the outline width (once per object, the object is pooled).</summary>
    public bool ColliderExpanded => m_ColliderExpanded;

    // The pickups are caught by what the player sees, the outline included: their hull grows outward by its width.
    private void ApplyOutlineWithCollision()
    {
        if (m_ColliderExpanded || m_Collider is not ConvexHullCollider hull || hull.Points.Count == 0) return;
        var centre = Vector3.Zero;
        foreach (var p in hull.Points) centre += p;
        centre /= hull.Points.Count;
        hull.Points = hull.Points.Select(p => p - centre is { } d && d.LengthSquared() > 1e-12f ? p + Vector3.Normalize(d) * OutlineWidth : p).ToArray();
        m_ColliderExpanded = true;
    }

    /// <summary>Whether a special or booster has come down (a bomb turns freely from then on).</summary>
    public bool Landed => m_Landed;

    /// <summary>
    /// Throws a win-streak booster from the level start's chest: forward at 19 to 20 units a second, to the left
    /// for index 1 and to the right for index 2, through the products (layer "Booster") until it comes down.
    /// </summary>
    public void PlayBoosterAnim(int index)
    {
        if (m_Body == null) return;
        m_Landed = false;
        m_Body.IsKinematic = false;
        var random = GameController.Instance?.Random ?? Random.Shared;
        m_Body.Velocity = ProductChecks.BoosterThrowVelocity(index, (float)random.NextDouble(), (float)random.NextDouble());
        GameObject.SetLayerRecursively(GameLayers.Of(Runtime).NameToLayer(GameLayers.Booster));
    }

    // A booster in flight that comes low enough lands among the products again, its speed cut to a tenth.
    private void CheckLanding()
    {
        if (m_Body == null) return;
        if (ProductChecks.BoosterLands(ProductType, m_Landed, Transform.LocalPosition.Y))
        {
            m_Landed = true;
            GameObject.SetLayerRecursively(GameLayers.Of(Runtime).NameToLayer(GameLayers.Product));
            m_Body.Velocity *= ProductChecks.LandingSpeedFactor;
        }
        else if (ProductChecks.UnlocksSpawned(ProductType, m_Landed, Transform.Position.Y)) UnlockSpawnedProduct();
    }

    private void UnlockSpawnedProduct()
    {
        if (!ProductType.IsRandomSpawn() || m_Landed || m_Body == null) return;
        m_Landed = true;
        m_Body.Constraints = RigidbodyConstraints.None;
    }

    // The shape was chosen when the model was built; round fruit gets a sphere.
    private Collider AddCollider(ProductLook look)
    {
        var lift = -look.Pivot;
        switch (look.Collider)
        {
            case ColliderKind.Hull when look.HullSource.Length >= 4:
                // Every product of a kind shares one point set, so the physics samples its hull once.
                look.HullPoints ??= ProductLooks.Lifted(look);
                if (look.PreparedHull is { } prepared) Physics.AdoptHull(prepared);
                var hull = new ConvexHullCollider();
                hull.SetSharedPoints(look.HullPoints);
                return GameObject.AddComponent(hull);
            case ColliderKind.Compound when look.Parts.Count > 0:
                Collider? first = null;
                // Slim details (stalks, stems) take no shape of their own: they would cost a shape each for nothing.
                var volume = MathF.Max(1e-6f, look.Size.X * look.Size.Y * look.Size.Z);
                foreach (var part in look.Parts.Where(p => MathF.Abs(p.ScaleVector.X * p.ScaleVector.Y * p.ScaleVector.Z) >= CompoundPartShare * volume
                                                           || p == look.Parts[0]))
                {
                    var c = PartCollider(part, lift);
                    first ??= c;
                }
                return first!;
            default:
                return Simple(look.Collider, look.Size, look.Centre + lift);
        }
    }

    /// <summary>One part of a compound: its own primitive when it stands upright, else the box around it.</summary>
    private Collider PartCollider(ModelPart part, Vector3 lift)
    {
        var kind = part.Kind switch
        {
            PrimitiveKind.Sphere => ColliderKind.Sphere,
            PrimitiveKind.Capsule => ColliderKind.Capsule,
            PrimitiveKind.Cylinder or PrimitiveKind.Disc or PrimitiveKind.Torus or PrimitiveKind.Ring => ColliderKind.Cylinder,
            _ => ColliderKind.Box,
        };
        var single = new ModelDescription { Parts = { part } };
        var (min, max) = single.Bounds();
        if (part.RotationVector != Vector3.Zero && kind != ColliderKind.Sphere) kind = ColliderKind.Box;
        return Simple(kind, max - min, (min + max) / 2 + lift);
    }

    // Shaped and placed before it is added: a collider changed once in the physics is taken out and put back.
    private Collider Simple(ColliderKind kind, Vector3 size, Vector3 center) => kind switch
    {
        ColliderKind.Sphere => GameObject.AddComponent(new SphereCollider { Radius = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / 2, Center = center }),
        ColliderKind.Cylinder => GameObject.AddComponent(new CylinderCollider { Radius = MathF.Max(size.X, size.Z) / 2, Height = size.Y, Center = center }),
        ColliderKind.Capsule => GameObject.AddComponent(new CapsuleCollider { Radius = MathF.Max(size.X, size.Z) / 2, Height = MathF.Max(size.Y, MathF.Max(size.X, size.Z)), Center = center }),
        _ => GameObject.AddComponent(new BoxCollider { Size = size, Center = center }),
    };

    /// <summary>Whether the hole of a physical size can take this product (at most one side over the limit).</summary>
    public bool Fits(IHoleLevel physic)
        => Look != null && ProductFit.Fits(Look.Extents, Transform.LocalScale, physic.Scale);

    /// <summary>Wakes the product; a frozen one that can unlock others wakes the frozen products around it too.</summary>
    public void WakeUpSelfAndNearBy()
    {
        if (m_Body == null || IsEaten) return;
        m_Body.WakeUp();
        UnlockSpawnedProduct();
        if (!m_Body.IsKinematic) return;
        m_Body.IsKinematic = false;
        m_Body.WakeUp();
        if (!CanUnlockOthers) return;
        foreach (var other in GetNearbyProducts())
            other.WakeUpSelfAndNearBy();
    }

    /// <summary>Products whose colliders touch an upright box of about this product's footprint.</summary>
    public List<Product> GetNearbyProducts()
    {
        var list = new List<Product>();
        if (m_Collider == null) return list;
        var (min, max) = Bounds;
        var size = max - min;
        var centre = (min + max) / 2;
        var n = Physics.OverlapBox(centre, new Vector3(0.51f * size.X, 100f, 0.51f * size.Z), Quaternion.Identity, m_Overlaps,
            GameLayers.Of(Runtime).GetMask(GameLayers.Product), includeTriggers: false);
        for (var i = 0; i < n; i++)
        {
            var p = m_Overlaps[i].GetComponentInParent<Product>();
            if (p != null && p != this && !list.Contains(p)) list.Add(p);
        }
        return list;
    }

    private void AdjustMass(bool light)
    {
        if (m_Body != null) m_Body.Mass = ProductMass.Of(m_Heavy, light);
    }

    private void AdjustMassWithNeighbours(bool light)
    {
        AdjustMass(light);
        if (!CanUnlockOthers) return;
        foreach (var p in GetNearbyProducts()) p.AdjustMass(light);
    }

    // ---------------- triggers ----------------

    public void OnTriggerEnter(Collider other) => OnTriggerStay(other);

    public void OnTriggerStay(Collider other)
    {
        if (!Shown) return;
        var go = other.GameObject;
        if (go.CompareTag(EatTag)) InEat();
        else if (ProductType.IsBomb()) return; // a bomb feels neither the magnet nor the opening's pull
        else if (go.CompareTag(InHoleTag)) m_InHole = true;
        else if (go.CompareTag(MagnetTag))
        {
            m_HasMagnetTrigger = true;
            WakeUpSelfAndNearBy();
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (IsEaten && other.GameObject.CompareTag(EatTag)) this.Hide();
    }

    private void InEat()
    {
        var hole = Hole;
        if (hole == null || m_Body == null) return;
        var minY = MinY;
        var maxY = MaxY;
        if (!ProductType.IsBomb())
        {
            if (!m_EatForce && ProductSinking.StartsSinking(minY))
            {
                m_EatForce = true;
                AdjustMassWithNeighbours(light: true);
            }
            if (!m_SupportForce && ProductSinking.WhollyInside(maxY))
            {
                m_SupportForce = true;
                m_Body.ExcludeLayers = GameLayers.Of(Runtime).GetMask(GameLayers.EditorTile, GameLayers.Product);
            }
        }
        if (!IsEaten && ProductSinking.DeepEnoughToEat(maxY, hole.PhysicLevelData)) OnEat();
    }

    private void OnEat()
    {
        IsEaten = true;
        var session = Session;
        // A bomb swallowed while the level is not running, or in the grace after a revive, just disappears.
        if (ProductType.IsBomb() && (session is not { Status: GameStatus.Ongoing } || session.ReviveInvincible)) return;
        session?.Eat(this);
    }

    // ---------------- per frame and per step ----------------

    protected override void Update()
    {
        if (!Shown || m_Body == null) return;
        if (Transform.Position.Y < LostBelow)
        {
            // Fell past everything (a product that was not eaten): never leave it falling for ever. It is still
            // credited, so a target lost this way never makes the level impossible.
            if (!IsEaten)
            {
                FrameworkRuntime.Log.Warning($"Product {TypeId} (entity {Id}) fell below the floor outside the hole; it is counted as eaten.");
                OnEat();
            }
            this.Hide();
            return;
        }
        // A small product drops through the eat trigger faster than the trigger reports it, and is then out of it
        // for good: once it has begun sinking in the hole, passing the swallow depth anywhere eats it.
        if (m_EatForce && !IsEaten && Hole is { } sinkingInto && ProductSinking.DeepEnoughToEat(MaxY, sinkingInto.PhysicLevelData)) OnEat();
        if (!m_Landed) CheckLanding();
        // The cheap checks first: most products are frozen, and the session is looked up by type.
        if (ProductType != ProductType.Normal || IsEaten || m_Body.IsKinematic) return;
        var session = Session;
        if (session == null || session.Status != GameStatus.Ongoing) return;
        if (OutsideTheWalls(session))
        {
            // Thrown over the walls it can never reach the hole again: counted, so a target lost this way never
            // makes the level impossible.
            FrameworkRuntime.Log.Warning($"Product {TypeId} (entity {Id}) is outside the level's walls; it is counted as eaten.");
            OnEat();
            this.Hide();
            return;
        }
        if (m_Body.Velocity.Length() >= ProductChecks.RecycleSpeed) return;
        // The recycle reach is taken from the product's side rather than its pivot: our products are wider
        // than the reach, so a product resting against a wall would otherwise never be recycled.
        var (min, max) = Bounds;
        var reach = HoleLook.RecycleRadius + MathF.Min(max.X - min.X, max.Z - min.Z) / 2;
        var centre = new Vector3((min.X + max.X) / 2, Transform.Position.Y, (min.Z + max.Z) / 2);
        var walls = Physics.OverlapSphere(centre, reach, m_Overlaps, GameLayers.Of(Runtime).GetMask(GameLayers.AirWall), includeTriggers: false);
        if (walls == 0) return;
        OnEat();
        this.Hide();
    }

    protected override void FixedUpdate()
    {
        if (!Shown || m_Body == null || m_Body.IsKinematic || ProductType.IsBomb()) return;
        var hole = Hole;
        if (hole == null) return;
        var g = Physics.Gravity;
        var settings = hole.ForceSettings;
        if (m_EatForce)
        {
            m_Body.AddForce(ProductForces.ExtraGravity(g, m_Gravity, settings), ForceMode.Acceleration);
            if (ProductSinking.RoseOut(MinY))
            {
                m_EatForce = false;
                AdjustMassWithNeighbours(light: false);
            }
        }
        if (m_SupportForce) m_Body.AddForce(ProductForces.Support(g), ForceMode.Acceleration);
        if (m_InHole)
        {
            MagnetMove(hole);
            if (MinY < 0) m_Body.AddForce(ProductForces.InHolePush(g), ForceMode.Acceleration);
            m_InHole = false;
        }
        if (m_HasMagnetTrigger)
        {
            MagnetMove(hole);
            m_HasMagnetTrigger = false;
        }
    }

    private bool OutsideTheWalls(LevelSession session)
    {
        if (session.Terrain?.Bounds is not { } area) return false;
        var p = Transform.Position;
        var margin = Ground.Terrain.WallThickness;
        return p.X < area.Min.X - margin || p.X > area.Max.X + margin || p.Z < area.Min.Y - margin || p.Z > area.Max.Y + margin;
    }

    private void MagnetMove(Hole hole)
    {
        if (m_Body == null) return;
        var holePosition = hole.Transform.Position;
        var position = m_Body.Position;
        var target = ProductForces.MagnetTargetVelocity(holePosition, position, hole.PhysicLevelData, hole.ForceSettings);
        var pull = ProductForces.Magnet(holePosition, position, m_Body.Velocity, m_Body.Mass, target);
        m_Body.AddForce(pull.Damping + pull.Pull);
    }
}
