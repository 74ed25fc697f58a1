using System.Numerics;
using Game.Gameplay.Products;

namespace Game.Tests.Gameplay.Support;

/// <summary>
/// Plays a level as a patient player would: drives to the nearest remaining target that fits the hole (else the
/// nearest product that fits, to grow), waits over it, and gives a product up until the next level-up when it
/// does not fall in.
/// </summary>
public sealed class LevelBot
{
    private const float HoverSeconds = 1.5f;
    private readonly LevelRig m_Rig;
    private readonly Dictionary<Product, int> m_GivenUp = new();
    private Product? m_Chosen;
    private float m_Hover;

    public LevelBot(LevelRig rig) => m_Rig = rig;

    /// <summary>Runs frames until the level ends (or the frame budget runs out); true when its targets are cleared.</summary>
    public bool Play(int maxFrames)
    {
        var session = m_Rig.Session;
        for (var i = 0; i < maxFrames; i++)
        {
            if (session.Status is Game.Gameplay.GameStatus.Completed or Game.Gameplay.GameStatus.Failed) break;
            Steer(1f / 60f);
            m_Rig.Host.RunFrames(1);
        }
        return session.Status == Game.Gameplay.GameStatus.Completed;
    }

    private void Steer(float dt)
    {
        var hole = m_Rig.Hole;
        var holePosition = hole.Transform.Position;
        // Once wholly below the ground a product is on its way down: go for the next one.
        if (m_Chosen == null || !m_Rig.Desktop.GetProducts(m_Chosen.TypeId).Contains(m_Chosen) || m_Chosen.IsSupported || GivenUp(m_Chosen))
        {
            m_Chosen = Choose(holePosition);
            m_Hover = 0;
        }
        if (m_Chosen == null)
        {
            m_Rig.Stick.Direction = m_Rig.Stick.RawInput = Vector3.Zero;
            m_GivenUp.Clear();
            return;
        }
        var to = (m_Chosen.Transform.Position - holePosition) with { Y = 0 };
        var distance = to.Length();
        if (distance < 0.15f)
        {
            m_Rig.Stick.Direction = m_Rig.Stick.RawInput = Vector3.Zero;
            m_Hover += dt;
            if (m_Hover > (m_Chosen.IsSinking ? 3 * HoverSeconds : HoverSeconds)) m_GivenUp[m_Chosen] = hole.Level;
            return;
        }
        var direction = to / distance;
        var step = hole.PhysicLevelData.Speed * HoleSpeedBoost * dt;
        var share = MathF.Min(1f, distance / step);
        m_Rig.Stick.Direction = direction * share;
        m_Rig.Stick.RawInput = share >= 1f ? direction * 2f : direction * share;
    }

    private const float HoleSpeedBoost = 1.3f;

    private bool GivenUp(Product p) => m_GivenUp.TryGetValue(p, out var level) && level == m_Rig.Hole.Level;

    private Product? Choose(Vector3 holePosition)
    {
        var physic = m_Rig.Hole.PhysicLevelData;
        var targets = m_Rig.Session.HoleData!.GetTargetIdList();
        Product? Nearest(IEnumerable<Product> candidates) => candidates
            .Where(p => !p.IsEaten && !p.IsSupported && !GivenUp(p) && p.Fits(physic))
            .MinBy(p => Vector3.DistanceSquared(p.Transform.Position, holePosition));
        return Nearest(targets.SelectMany(id => m_Rig.Desktop.GetProducts(id)))
               ?? Nearest(m_Rig.Products);
    }
}
