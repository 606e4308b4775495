/*
 * Maps names to benchmark entry points and turns the command line into runs and an exit code. Main
 * prints the usage, acts as the window side when WindowChild has started it with its flag, runs
 * the whole table, or runs the named benchmarks in the order given. Nothing here catches
 * exceptions, so a benchmark that throws ends the process and those after it do not run.
 */
namespace Ragblade.Bench;

/// <summary>
/// Runs benchmarks by name (`-- NAME`) or all of them (`-- --all`); each prints `figure-name: value` lines.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Action> s_benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["engine-frame"] = EngineFrameBenchmark.Run,
        ["physics-overhead"] = PhysicsOverheadBenchmark.Run,
        ["animation"] = AnimationBenchmark.Run,
        ["ragdoll"] = RagdollBenchmark.Run,
        ["level1"] = Level1Benchmark.Run,
        ["level1-enemies"] = Level1EnemiesBenchmark.Run,
        ["busiest-level"] = BusiestLevelBenchmark.Run,
        ["input-script"] = InputScriptBenchmark.Run,
        ["render"] = RenderBenchmark.Run,
        ["cold-start"] = ColdStartBenchmark.Run,
        ["soak-60min"] = SoakBenchmark.Run,
        ["campaign"] = CampaignBenchmark.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: Ragblade.Bench NAME | --all");
            Console.WriteLine("benchmarks: " + string.Join(", ", s_benchmarks.Keys));
            // Asking for help succeeds with 0, while giving no name counts as a usage error.
            return args.Length == 0 ? 2 : 0;
        }
        Ragblade.Engine.Diagnostics.Log.WriteToConsole = false;
        // Tested before the name lookup because the flag is not in the table. The flag alone falls
        // through and is reported as an unknown benchmark.
        if (args[0] == WindowChild.Flag && args.Length > 1)
        {
            // The window side of a window benchmark, started by the bench itself (see WindowChild).
            if (args[1] == "render") RenderBenchmark.RunInWindow();
            else if (args[1] == "cold-start" && args.Length > 2) ColdStartBenchmark.RunInWindow(args[2]);
            else if (args[1] == "plain-window") ColdStartBenchmark.RunPlainWindow();
            else return 2;
            return 0;
        }
        if (args[0] == "--all")
        {
            foreach (Action run in s_benchmarks.Values) run();
            return 0;
        }
        foreach (string name in args)
        {
            // Names are checked one at a time, so "ragdoll nope" runs ragdoll to the end before
            // returning 2.
            if (!s_benchmarks.TryGetValue(name, out Action? run))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", s_benchmarks.Keys)}");
                return 2;
            }
            run();
        }
        return 0;
    }
}
