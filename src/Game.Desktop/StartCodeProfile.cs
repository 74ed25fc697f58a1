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
/// </summary>
public static class StartCodeProfile
{
    public const string FileName = "start.jitprofile";

    public static void Begin(string dataFolder)
    {
        if (!Directory.Exists(dataFolder)) return;
        SeedFromBuild(dataFolder, AppContext.BaseDirectory);
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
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
