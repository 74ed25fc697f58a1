using Game.Gameplay.Products;

namespace Game.Gameplay.Input;

/// <summary>A scripted stick: whatever direction the test sets.</summary>
public sealed class ScriptedStick : IMoveInput
{
    public Vector3 Direction { get; set; }
    public Vector3 RawInput { get; set; }

    public void Steer(Vector3 towards)
    {
        var flat = towards with { Y = 0 };
        var length = flat.Length();
        Direction = length > 1e-4f ? flat / length : Vector3.Zero;
        RawInput = Direction * 2f;
    }
}

/// <summary>
/// Plays a level as a patient player would: drives to the nearest collection-event token that fits the hole, else
/// the nearest remaining target that fits (else the nearest product that fits, to grow), waits over it, and gives a
/// product up until the next level-up when it does not fall in. A test tool (tests, benchmarks and the executable's
/// autoplay switch), not a feature of the game.
/// </summary>
public sealed class LevelBot
{
    private const float HoverSeconds = 1.5f;
    private const float HoleSpeedBoost = 1.3f;
    private readonly LevelSession m_Session;
    private readonly ScriptedStick m_Stick;
    private readonly Dictionary<Product, int> m_GivenUp = new();
    private Product? m_Chosen;
    private float m_Hover;

    public LevelBot(LevelSession session, ScriptedStick stick)
    {
        m_Session = session;
        m_Stick = stick;
    }

    /// <summary>The product the bot goes for, or hovers over; none before the first steer or when nothing fits.</summary>
    public Product? Target => m_Chosen;

    public bool Finished => m_Session.Status is GameStatus.Completing or GameStatus.Completed or GameStatus.Failing or GameStatus.Failed;

    /// <summary>Sets the stick for the coming frame.</summary>
    public void Steer(float dt)
    {
        var hole = m_Session.Hole!;
        var desktop = m_Session.Desktop!;
        var holePosition = hole.Transform.Position;
        // Once wholly below the ground a product is on its way down: go for the next one.
        if (m_Chosen == null || !desktop.GetProducts(m_Chosen.TypeId).Contains(m_Chosen) || m_Chosen.IsSupported || GivenUp(m_Chosen))
        {
            m_Chosen = Choose(holePosition);
            m_Hover = 0;
        }
        if (m_Chosen == null)
        {
            m_Stick.Direction = m_Stick.RawInput = Vector3.Zero;
            m_GivenUp.Clear();
            return;
        }
        var to = (m_Chosen.Transform.Position - holePosition) with { Y = 0 };
        var distance = to.Length();
        if (distance < 0.15f)
        {
            m_Stick.Direction = m_Stick.RawInput = Vector3.Zero;
            m_Hover += dt;
            if (m_Hover > (m_Chosen.IsSinking ? 3 * HoverSeconds : HoverSeconds)) m_GivenUp[m_Chosen] = hole.Level;
            return;
        }
        var direction = to / distance;
        var step = hole.PhysicLevelData.Speed * HoleSpeedBoost * dt;
        var share = MathF.Min(1f, distance / step);
        m_Stick.Direction = direction * share;
        m_Stick.RawInput = share >= 1f ? direction * 2f : direction * share;
    }

    private bool GivenUp(Product p) => m_GivenUp.TryGetValue(p, out var level) && level == m_Session.Hole!.Level;

    // Loops, not queries: the bot chooses again each time a product falls in, and benchmarks measure its frames.
    private Product? Choose(Vector3 holePosition)
    {
        var desktop = m_Session.Desktop!;
        // The collection event's tokens count only when eaten before the level is won: it picks them up first.
        var best = new Nearest(holePosition);
        foreach (var list in desktop.ProductLists)
            foreach (var p in list)
                if (p.ProductType == ProductType.ProgressBarCollection) Consider(ref best, p);
        if (best.Product != null) return best.Product;
        m_Targets.Clear();
        m_Session.HoleData!.GetTargetIds(m_Targets);
        foreach (var id in m_Targets)
        {
            var products = desktop.GetProducts(id);
            for (var i = 0; i < products.Count; i++) Consider(ref best, products[i]);
        }
        if (best.Product != null) return best.Product;
        foreach (var list in desktop.ProductLists)
            foreach (var p in list)
                Consider(ref best, p);
        return best.Product;
    }

    private readonly List<int> m_Targets = new();

    private void Consider(ref Nearest best, Product p)
    {
        if (p.IsEaten || p.IsSupported || GivenUp(p) || !p.Fits(m_Session.Hole!.PhysicLevelData)) return;
        var d = Vector3.DistanceSquared(p.Transform.Position, best.From);
        // Strictly nearer: of equally near products the first met stays, as a minimum search over the list would.
        if (best.Product == null || d < best.Distance) best = best with { Product = p, Distance = d };
    }

    private record struct Nearest(Vector3 From)
    {
        public Product? Product { get; init; }
        public float Distance { get; init; }
    }
}
