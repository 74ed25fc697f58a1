using Game.UI.Widgets;

namespace Game.UI.Animation;

/// <summary>What the home screen offers flying rewards to land on; the main view (form 1001) implements it.</summary>
public interface IHomeFlyTargets
{
    CoinPanel? CoinPanel { get; }
    LifePanel? LifePanel { get; }
    Transform? PlayButton { get; }
}

/// <summary>A place a flying icon lands on: a widget whose live position is read every frame, or a fixed point.</summary>
public sealed class FlyTarget
{
    private readonly Func<Transform?>? m_Transform;
    private Vector3 m_LastPosition;

    private FlyTarget(Func<Transform?>? transform, Vector3 fixedPosition)
    {
        m_Transform = transform;
        m_LastPosition = fixedPosition;
    }

    public static FlyTarget Follow(Func<Transform?> transform) => new(transform, FlySpace.Origin);
    public static FlyTarget Fixed(Vector3 position) => new(null, position);

    /// <summary>The widget behind the target while it is alive; null for a fixed point or a widget that is gone.</summary>
    public Transform? Transform
    {
        get
        {
            var t = m_Transform?.Invoke();
            return t.IsAlive() ? t : null;
        }
    }

    /// <summary>The widget's current position; once the widget is gone, the last position it had.</summary>
    public Vector3 Position
    {
        get
        {
            if (Transform is { } t) m_LastPosition = t.Position;
            return m_LastPosition;
        }
    }

    public bool IsGone => m_Transform != null && Transform == null;
}

/// <summary>Finds the home screen's fly targets while the main view is open.</summary>
public static class HomeFlyTargets
{
    public static IHomeFlyTargets? Current
    {
        get
        {
            var ui = GameCenter.UI;
            if (ui == null || !UIExtension.TryGetMainView(ui, out var main) || main == null) return null;
            return main as IHomeFlyTargets ?? main.GetComponentInChildren<IHomeFlyTargets>();
        }
    }

    public static FlyTarget Coin() => Of(t => t.CoinPanel?.IconTransform);
    public static FlyTarget Life() => Of(t => t.LifePanel?.IconTransform);
    public static FlyTarget PlayButton() => Of(t => t.PlayButton);

    // The main view captured when the fly starts; the widget is looked up live, so a moving or closing one is followed.
    private static FlyTarget Of(Func<IHomeFlyTargets, Transform?> pick)
    {
        var home = Current;
        return home == null ? FlyTarget.Fixed(FlySpace.Origin) : FlyTarget.Follow(() => home is Component c && !c.IsAlive() ? null : pick(home));
    }
}
