namespace Game.Gameplay.Flow;

/// <summary>
/// The screens the level flow hands the end of an attempt to: level complete, level failed (with revive) and
/// retry. Each answers whether its screen opened; when it did not, the flow takes its own way on (a win returns
/// home credited, a failure costs its life and returns home). Registered in the runtime's services by whoever
/// provides the screens; without one the flow goes on by itself.
/// </summary>
public interface ILevelEndScreens
{
    bool OpenComplete();

    bool OpenFailed(string from, GameOverPassBackInfo info);

    bool OpenRetry(string from);
}
