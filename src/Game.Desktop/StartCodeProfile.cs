using System.Runtime;

namespace Game.Desktop;

/// <summary>
/// The start compiles a few thousand methods the ahead-of-time image could not hold (generic code over the
/// runtime's own types, serializer shapes) and prepares the ones it does hold, all on the main thread. Each run
/// writes down which methods it needed, in the player's data folder; the next start reads that list and has them
/// ready on a spare core before the main thread asks. A first run, or a list left by another build (the runtime
/// matches it to the assemblies by their identity) or one it cannot read, starts as before.
/// </summary>
internal static class StartCodeProfile
{
    public const string FileName = "start.jitprofile";

    public static void Begin(string dataFolder)
    {
        if (!Directory.Exists(dataFolder)) return;
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
