using System.Globalization;
using Engine.Diagnostics;

namespace KillSoak;

/// <summary>The child of a kill round: writes step after step until it is killed, reporting each through its log.</summary>
public static class ChildProgram
{
    /// <summary>What starts a report line ("pending STEP DIGEST" before a save, "ack STEP" once storage has it).</summary>
    public const string Mark = "[Info] soak ";

    public static int Run(string dataFolder, int firstStep)
    {
        using var writer = new SaveWriter(dataFolder);
        // Step 0 is the state the start-up left; a round may kill the child before anything else is acknowledged.
        if (!writer.Save()) return 1;
        Report(0, writer.Snapshot());
        EngineLog.Info($"soak ack 0");
        for (var step = firstStep; ; step++)
        {
            // Each step is reported before its write starts, so the parent knows every state the disk may hold.
            if (SaveWriter.IsConfigStep(step))
            {
                var config = SaveWriter.NextConfig(step);
                Report(step, writer.Snapshot(Game.Config.ConfigJson.Write(config)));
                writer.Reload(config);
            }
            else
            {
                writer.Change(step);
                Report(step, writer.Snapshot());
                // Every third step is written behind by the frame, as most of the game's changes are.
                if (step % 3 == 0) writer.Frame();
                if (!writer.Save()) return 1;
            }
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"soak ack {step}"));
        }
    }

    private static void Report(int step, string digest)
        => EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"soak pending {step} {digest}"));
}
