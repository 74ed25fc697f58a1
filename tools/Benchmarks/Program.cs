/*
 * Chooses a benchmark by the first argument and passes it the rest; the result becomes the exit
 * code, with 2 for an unknown or missing name.
 */
using Benchmarks;
using Engine.Diagnostics;

var which = args.Length > 0 ? args[0] : "";
switch (which)
{
    case "physics":
        PhysicsBenchmark.Run(args.Skip(1).ToArray());
        return 0;
    case "level":
        return LevelBenchmark.Run(args.Skip(1).ToArray());
    case "startup":
        return StartupBenchmark.Run(args.Skip(1).ToArray());
    case "load":
        return LoadBenchmark.Run(args.Skip(1).ToArray());
    case "analytics":
        return AnalyticsBenchmark.Run(args.Skip(1).ToArray());
    case "minimal-endpoint":
        return MinimalEndpoint.Run(args.Skip(1).ToArray());
    case "minimal-window":
        return MinimalWindow.Run();
    case "render":
        return RenderBenchmark.Run(args.Skip(1).ToArray());
    default:
        // The two minimal modes are not listed here; other benchmarks start them as child
        // processes.
        EngineLog.Error("usage: dotnet run -c Release --project tools/Benchmarks -- physics|level|render|startup|analytics|load [--quick]");
        return 2;
}
