using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;

namespace KillSoak;

/// <summary>
/// dotnet run -c Release --project tools/KillSoak -- soak [--kills N] [--seed S]
/// Kills a child that writes the player state N times (default 300) at random moments and checks after each kill
/// that the reopened state is the last acknowledged one. Exit codes: 0 every round held, 1 a round failed, 2 bad
/// arguments. ("child FOLDER FIRSTSTEP" is the child's own mode.)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["child", var folder, var first])
            return ChildProgram.Run(folder, int.Parse(first, CultureInfo.InvariantCulture));
        if (args.Length == 0 || args[0] != "soak")
        {
            EngineLog.Error("usage: dotnet run -c Release --project tools/KillSoak -- soak [--kills N] [--seed S]");
            return 2;
        }
        var kills = 300;
        var seed = Environment.TickCount;
        for (var i = 1; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--kills") kills = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        var folder2 = Directory.CreateTempSubdirectory("kill-soak-").FullName;
        try
        {
            var random = new Random(seed);
            var failed = 0;
            var steps = new List<int>();
            var next = 0;
            var watch = Stopwatch.StartNew();
            for (var round = 1; round <= kills; round++)
            {
                var outcome = KillRound.Run(folder2, random);
                steps.Add(outcome.StepsWritten);
                if (outcome.Passed && outcome.Reopened != outcome.LastAcknowledged) next++;
                if (!outcome.Passed)
                {
                    failed++;
                    EngineLog.Error($"round {round}: {outcome.Problem}");
                }
            }
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"kill soak (seed {seed}): {kills} kills, {failed} failed, {next} found the step in flight, {steps.Sum()} steps written, {watch.Elapsed.TotalSeconds:F1} s"));
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder2, true);
        }
    }
}
