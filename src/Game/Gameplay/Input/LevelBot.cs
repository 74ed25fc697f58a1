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

    private Product? Choose(Vector3 holePosition)
    {
        var physic = m_Session.Hole!.PhysicLevelData;
        var desktop = m_Session.Desktop!;
        var targets = m_Session.HoleData!.GetTargetIdList();
        Product? Nearest(IEnumerable<Product> candidates) => candidates
            .Where(p => !p.IsEaten && !p.IsSupported && !GivenUp(p) && p.Fits(physic))
            .MinBy(p => Vector3.DistanceSquared(p.Transform.Position, holePosition));
        var all = desktop.Index.Values.SelectMany(l => l);
        // The collection event's tokens count only when eaten before the level is won: it picks them up first.
        return Nearest(all.Where(p => p.ProductType == ProductType.ProgressBarCollection))
               ?? Nearest(targets.SelectMany(id => desktop.GetProducts(id)))
               ?? Nearest(all);
    }
}
