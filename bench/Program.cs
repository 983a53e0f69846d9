/*
 * Picks a benchmark or proof run by the first argument, passes on the remaining arguments and
 * returns the chosen run's result as the exit code. An unknown or missing name prints the usage
 * and gives 2.
 */
namespace Relay.Bench;

/// <summary>Runs one benchmark by name: <c>dotnet run -c Release --project bench -- engine</c>.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var name = args.Length > 0 ? args[0] : "";
        var rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (name)
        {
            case "engine":
                return EngineBenchmark.Run(rest);
            case "physics":
                return PhysicsBenchmark.Run(rest);
            case "draw":
                return DrawBenchmark.Run(rest);
            case "game":
                return GameBenchmark.Run(rest);
            case "soak":
                return ProofRuns.Soak(rest);
            case "fuzz":
                return ProofRuns.Fuzz(rest);
            case "chaos":
                return ProofRuns.Chaos(rest);
            case "shots":
                return Shots.Run(rest);
            case "startup":
                return StartupBenchmark.Run(rest);
            // This case and the probe's ask a method whether the name is theirs, so the command's
            // spelling is kept with its benchmark. Neither run receives the remaining arguments.
            case var cold when GameBenchmark.IsColdFirstRaceCommand(cold):
                return GameBenchmark.ColdFirstRace();
            case var probe when FirstFrameProbe.IsCommand(probe):
                return FirstFrameProbe.Run();
            case "all":
                // The single bar makes all four run even after one fails, and merges their codes
                // bit by bit: 0 only if each returned 0, while 1 and 2 give 3.
                return EngineBenchmark.Run(rest) | PhysicsBenchmark.Run(rest) | DrawBenchmark.Run(rest) | GameBenchmark.Run(rest);
            default:
                Console.Error.WriteLine("usage: Relay.Bench <benchmark> [options]");
                Console.Error.WriteLine("benchmarks: engine, physics, draw, game, all, startup [RUNS] [RELEASE], shots LEVEL_ID WxH PATH_PREFIX FRAME...; proof runs: soak [LEVELS], fuzz [FRAMES] [SEEDS], chaos [RACES]");
                return 2;
        }
    }
}
