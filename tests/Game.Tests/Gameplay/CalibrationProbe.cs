/*
 * Measures at which hole level, from 1 to 10, each product can first be swallowed, and prints one
 * line per product. It asserts nothing about the result. Each try builds a new rig with flat
 * ground and one product, sets the level and steers the hole at it for up to 400 frames. A product
 * that no level swallows gets a line with its id alone.
 */
using System.Numerics;
using Game.Gameplay;
using Game.Gameplay.Level;
using Game.Tests.Gameplay.Support;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Gameplay;

public sealed class CalibrationProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var tables = LevelTables.Load(LevelRig.Content)!;
        foreach (var pid in tables.Products.Keys.OrderBy(k => k))
        {
            var line = $"{pid}:";
            for (var level = 1; level <= 10; level++)
            {
                var model = new LevelModel();
                for (var x = 40; x < 60; x++) for (var y = 40; y < 60; y++) model.terrainModel.tiles.Add(new Vector3Int(x, y, 0));
                model.levelConfigModel.timeLimit = 100;
                model.levelConfigModel.startPos = new Vector3(-8, 0, -1);
                model.desktopModel.desktopSingleModels.Add(new DesktopSingleModel { productId = pid, positions = { new Vector3(0, 0, -1) }, rotations = { new Vector3(0, 30, 0) } });
                using var rig = new LevelRig(tables, model);
                rig.Hole.Growth.SetLevel(level);
                rig.Hole.SetLevel(animate: false);
                for (var i = 0; i < 400 && rig.Session.EatenCount == 0; i++)
                {
                    var to = new Vector3(0, 0, -1) - rig.Hole.Transform.Position;
                    // Within 0.1 of the product the stick is let go. Otherwise Steer sets the
                    // direction first, and the raw input is then cut to half of it.
                    if (to.Length() < 0.1f) rig.Stick.Steer(Vector3.Zero); else { rig.Stick.Steer(to); rig.Stick.RawInput = rig.Stick.Direction * 0.5f; }
                    rig.Host.RunFrames(1);
                }
                if (rig.Session.EatenCount > 0) { line += $" {level}"; break; }
            }
            output.WriteLine(line);
        }
    }
}
