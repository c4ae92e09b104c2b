using BenchmarkDotNet.Running;

namespace FreeCell.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (KillDuringSave.TryRun(args)) return;
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
