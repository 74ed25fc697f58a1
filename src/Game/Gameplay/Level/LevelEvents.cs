using Framework;

namespace Game.Gameplay.Level;

/// <summary>
/// Hands the level's game events to the event module. Without one (a scene built with no framework) the event is
/// given back to its pool and the loss is logged, so play goes on.
/// </summary>
internal static class LevelEvents
{
    /// <summary>Queued: handlers hear it in the event module's next dispatch.</summary>
    public static void Fire(object sender, GameEventArgs e)
    {
        var events = GameCenter.Event;
        if (events != null) events.Fire(sender, e);
        else Drop(e);
    }

    /// <summary>Dispatched to the handlers before the call returns.</summary>
    public static void FireNow(object sender, GameEventArgs e)
    {
        var events = GameCenter.Event;
        if (events != null) events.FireNow(sender, e);
        else Drop(e);
    }

    private static void Drop(GameEventArgs e)
    {
        Log.Error($"No event component: game event {e.GetType().Name} is dropped.");
        ReferencePool.Release(e);
    }
}
