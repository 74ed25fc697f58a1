using System.Globalization;
using System.Numerics;
using Engine.Content.Bundles;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using Game.Gameplay.Level;

namespace Game.Desktop;

/// <summary>
/// Shows one level from the built-in content straight away (designers, tests): the mouse steers the hole. When the
/// run ends it logs where the hole went and how much was eaten.
/// </summary>
public static class LevelView
{
    public static LevelSession? Build(EngineRuntime runtime, IPlatform platform, int level)
    {
        var library = new ContentLibrary(new ContentRoots(platform.BuiltInDataPath, platform.PersistentDataPath));
        var session = LevelScene.Build(runtime, new BundleLevelContent(library), level);
        if (session == null)
        {
            EngineLog.Error($"Level {level} cannot be shown.");
            return null;
        }
        var start = session.Hole?.Transform.Position ?? Vector3.Zero;
        runtime.Quitting += () =>
        {
            var end = session.Hole?.Transform.Position ?? Vector3.Zero;
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Level {level} played: hole moved {end.X - start.X:F2} {end.Z - start.Z:F2}, {session.EatenCount} products eaten, hole size {session.Hole?.Level ?? 0}, status {session.Status}"));
        };
        return session;
    }
}
