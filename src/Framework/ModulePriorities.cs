namespace Framework;

/// <summary>
/// The order the base component drives the modules in each frame, highest first; modules of one priority run in
/// creation order and every module not named here stands at <see cref="Default"/>. Events come first so a frame's
/// queued events reach their handlers before anything else moves; the procedure comes last so a start-up step
/// sees every module already updated. Each module's <c>Priority</c> answers its value from this table.
/// </summary>
public static class ModulePriorities
{
    public const int Event = 7;
    public const int ObjectPool = 6;
    public const int Download = 5;
    public const int Fsm = 1;
    public const int Default = 0;
    public const int Debugger = -1;
    public const int Procedure = -2;
}
