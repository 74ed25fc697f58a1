using Game.Activity.ServiceTime;
using Game.Data;
using Game.Data.PlayerState;
using Game.Notification;
using ToolPackage.Localization;

namespace Game.Startup;

/// <summary>
/// The game's adapters between the framework components and the modules that read them through small interfaces.
/// The start-up calls this once per runtime, before the framework scene starts; a service already set (a test's
/// stand-in) is kept.
/// </summary>
public static class GameServices
{
    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        SetIfAbsent<IUserGroupSource>(runtime, new ControllerUserGroupSource(runtime));
        SetIfAbsent<IPlayerLevelSource>(runtime, new SavedLevelSource());
        SetIfAbsent<ISoundTable>(runtime, new DataSoundTable());
        SetIfAbsent<ILocalizedTextSource>(runtime, new LocalizationComponentTextSource());
        SetIfAbsent<IEntityInstanceFactory>(runtime, new ContentEntityFactory());
        SetIfAbsent<IGameClock>(runtime, ServiceTimeController.For(runtime));
        SetIfAbsent<INotificationScheduler>(runtime, HoleNotificationController.For(runtime));
        SetIfAbsent<Game.Data.PlayerState.IRewardGranter>(runtime, new Game.Activity.Rewards.RewardGranter());
        SetIfAbsent<Game.Activity.Rewards.IRewardToolHooks>(runtime, new Game.Activity.Rewards.GameRewardHooks());
        SetIfAbsent<IPlayerGameHooks>(runtime, new GamePlayerHooks(runtime));
        SetIfAbsent<Game.Data.Csv.IResourceTextSource>(runtime, new Game.Data.Csv.BuiltInResourceText(runtime));
    }

    private static void SetIfAbsent<T>(EngineRuntime runtime, T service) where T : class
    {
        if (!runtime.Services.Has<T>()) runtime.Services.Set(service);
    }
}
