/*
 * Runs the first mode that accepts the arguments, or else hands them to BenchmarkDotNet's
 * switcher.
 */
using BenchmarkDotNet.Running;

namespace FreeCell.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (KillDuringSave.TryRun(args)) return;
        if (StorePeak.TryRun(args)) return;
        if (HistoryPageTimes.TryRun(args)) return;
        // The mode word stays in the array, so `soak 500` reaches Soak with its game count at
        // args[1].
        if (args.Length > 0 && args[0] == "soak") Soak.Run(args);
        else if (args.Length > 0 && args[0] == "speech-latency") SpeechLatency.Run(args);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
