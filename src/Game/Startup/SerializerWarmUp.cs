using System.Text.Json;
using Engine.Storage;
using Game.Analytics.Tracker;
using Game.Config;
using Game.Gameplay.Level;

namespace Game.Startup;

/// <summary>
/// The serializer works out how to read and write a record type the first time it meets it, by reflection over
/// the whole graph of the type: a few milliseconds to some fifteen for the sign-in's answer with the remote
/// configuration. The records the start reads and writes first are worked out here on a worker while the window
/// opens, so the main thread finds them made. The same options describe them, so what is read and written is
/// the same; a record that cannot be described is left to its first real use, which reports it.
/// </summary>
public static class SerializerWarmUp
{
    /// <summary>The start's records, by the options they are read and written with.</summary>
    public static IEnumerable<(JsonSerializerOptions Options, Type Record)> Records()
    {
        yield return (ConfigJson.Options, typeof(LoginAPIOutput));
        yield return (ConfigJson.Options, typeof(GameConfig));
        yield return (LevelJson.Options, typeof(LevelModel));
        yield return (StorageJson.Options, typeof(BehaviorTrackerDataLife));
        yield return (StorageJson.Options, typeof(BehaviorTrackerDataDaily));
        yield return (StorageJson.Options, PreferencesStore.StoredShape);
    }

    /// <summary>Starts the work on the thread pool; the start never waits for it.</summary>
    public static Task Begin() => Task.Run(Prepare);

    /// <returns>The records that could not be described (none when all is well).</returns>
    public static int Prepare()
    {
        var failed = 0;
        foreach (var (options, record) in Records())
        {
            try
            {
                // As the serializer's first call does: options without a resolver of their own take the reflecting one.
                options.MakeReadOnly(populateMissingResolver: true);
                options.GetTypeInfo(record);
            }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
            {
                failed++;
                Log.Warning($"The serializer could not describe {record.Name} ahead of its first use: {e.Message}");
            }
        }
        return failed;
    }
}
