using System.Globalization;
using System.Text;
using Ragblade.Engine.Hosting;

namespace Ragblade.Bench;

/// <summary>Reading an input file of 100,000 lines written in reverse frame order (sorting is the cost).</summary>
public static class InputScriptBenchmark
{
    public static void Run()
    {
        var text = new StringBuilder();
        for (int frame = 100_000; frame > 0; frame--) text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(" move 10 20\n");
        string file = text.ToString();
        (double ms, _) = Measure.Median(() => InputScript.Parse(file, "reversed.txt"), warmup: 2, samples: 7);
        Console.WriteLine($"input-parse-100k-reversed-ms: {ms.ToString("F1", CultureInfo.InvariantCulture)}");
    }
}
