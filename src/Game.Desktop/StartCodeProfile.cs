using System.Runtime;

namespace Game.Desktop;

/// <summary>
/// The start compiles a few thousand methods the ahead-of-time image could not hold (generic code over the
/// runtime's own types, serializer shapes) and prepares the ones it does hold, all on the main thread. Each run
/// writes down which methods it needed, in the player's data folder; the next start reads that list and has them
/// ready on a spare core before the main thread asks. A player's very first start takes the list the build
/// recorded from a start of its own, shipped beside the executable, and so does the first start after an update.
/// A list left by another build (the runtime matches it to the assemblies by their identity), or one it cannot
/// read, only starts as before.
/// A start that hosts no local services (offline, or with services elsewhere) keeps a list of its own: the
/// build's list, and one a hosting start leaves, hold the services' start code, which such a start would compile
/// for nothing (some twenty MiB of code and loaded assemblies on the busiest level).
/// </summary>
public static class StartCodeProfile
{
    public const string FileName = "start.jitprofile";
    private const string WithoutLocalServicesFileName = "start-without-local-services.jitprofile";

    public static void Begin(string dataFolder, bool hostsLocalServices)
    {
        if (!Directory.Exists(dataFolder)) return;
        var list = Prepare(dataFolder, AppContext.BaseDirectory, hostsLocalServices);
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(list);
    }

    /// <summary>The name of the list a start of that kind reads and leaves in the data folder, seeded from the build's where it fits.</summary>
    public static string Prepare(string dataFolder, string buildFolder, bool hostsLocalServices)
    {
        if (!hostsLocalServices) return WithoutLocalServicesFileName;
        SeedFromBuild(dataFolder, buildFolder);
        return FileName;
    }

    /// <summary>
    /// Copies the build's list into a data folder that has none of its own, or only one older than the build's (left
    /// by the build before an update, which no longer fits); false when nothing was copied.
    /// </summary>
    public static bool SeedFromBuild(string dataFolder, string buildFolder)
    {
        var own = Path.Combine(dataFolder, FileName);
        var shipped = Path.Combine(buildFolder, FileName);
        if (!File.Exists(shipped) || (File.Exists(own) && File.GetLastWriteTimeUtc(own) >= File.GetLastWriteTimeUtc(shipped))) return false;
        try
        {
            File.Copy(shipped, own, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the head start is lost; the run records a list of its own.
            EngineLog.Warning($"The build's list of start code could not be copied to {dataFolder}: {e.Message}");
            return false;
        }
    }
}
