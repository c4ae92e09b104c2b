using System.Diagnostics;
using FreeCell.Rules;
using FreeCell.Solver;

namespace SolverTool;

/// <summary>
/// Answers whether deals can be won. One number prints its answer and solution; a range "a-b" classifies every
/// deal in it on all cores with a progress bar and prints a summary.
/// "--status n" times the table's answers for positions of deals 0 to n-1.
/// Options: --threads n, --budget positions, --retry-budget positions (for the deals the first left unknown), --lines (every deal's line), --board (print the dealt columns), --ms (the old Microsoft numbering, for side-by-side runs), --shortest (spend more positions on a shorter solution), --times (the median time of one deal), --unwinnable file (the list the game reads).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int threads = Environment.ProcessorCount, budget = FreeCellSolver.DefaultMaxPositions, retry = 24_000_000;
        bool lines = false, board = false, microsoft = false;
        string? listFile = null, range = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--threads": threads = int.Parse(args[++i]); break;
                case "--budget": budget = int.Parse(args[++i]); break;
                case "--retry-budget": retry = int.Parse(args[++i]); break;
                case "--lines": lines = true; break;
                case "--board": board = true; break;
                case "--ms": microsoft = true; break;
                case "--shortest": Shortest = true; break;
                case "--times": Times = true; break;
                case "--unwinnable": listFile = args[++i]; break;
                default: range = args[i]; break;
            }
        }
        Tune();
        DealInto = microsoft ? MicrosoftDeal.Layout : SolverLayout.FromDeal;
        if (args.Length > 1 && args[0] == "--status")
        {
            StatusTimes.Run(int.Parse(args[1]));
            return 0;
        }
        if (range == null || !TryRange(range, out int first, out int last))
        {
            Console.Error.WriteLine("usage: Solver <deal> | <first>-<last> [--threads n] [--budget positions] [--retry-budget positions] [--lines] [--board] [--ms] [--shortest] [--times] [--unwinnable file]");
            return 2;
        }
        if (board)
        {
            // the dealt columns, one line each from the bottom card, for other programs to read
            for (long deal = first; deal <= last; deal++)
            {
                Console.WriteLine("#" + deal);
                foreach (var column in Deal((int)deal).Columns) Console.WriteLine(string.Join(' ', column));
            }
            return 0;
        }
        if (first == last)
        {
            var result = SolveOne(new FreeCellSolver { MaxPositions = budget }, Deal(first));
            Console.WriteLine(result.Line(first));
            Console.Error.WriteLine($"{result.Positions} positions");
            return 0;
        }
        return Classify(first, last, threads, budget, retry, lines, listFile);
    }

    /// <summary>With --shortest, the search that spends more positions on a shorter solution.</summary>
    private static bool Shortest;

    /// <summary>With --times, a range also prints the median and slower times of one deal.</summary>
    private static bool Times;

    private static SolverResult SolveOne(FreeCellSolver solver, SolverLayout layout) =>
        Shortest ? solver.SolveShortest(layout) : solver.Solve(layout);

    /// <summary>The dealt position of a deal number: the game's numbering, or with --ms the old Microsoft one.</summary>
    private static SolverLayout Deal(int deal) => DealInto(deal, new SolverLayout());

    /// <summary>As <see cref="Deal"/>, into a layout of the caller's (a thread of a range deals each of its deals into one).</summary>
    private static Func<int, SolverLayout, SolverLayout> DealInto = SolverLayout.FromDeal;

    // Stages of the search, for trying others: FC_W="remaining,blocked,depth,cell,empty,moves,positions;...".
    private static void Tune()
    {
        var text = Environment.GetEnvironmentVariable("FC_W");
        if (string.IsNullOrEmpty(text)) return;
        var stages = text.Split(';').Select(stage => stage.Split(',').Select(int.Parse).ToArray())
            .Select(w => (new SolverEstimate.Weights(w[0], w[1], w[2], w[3], w[4], w[5], w.Length > 7 ? w[7] : 0), w[6])).ToArray();
        FreeCellSolver.Stages = stages;
    }

    private static bool TryRange(string text, out int first, out int last)
    {
        int dash = text.IndexOf('-', 1);
        if (dash < 0)
        {
            bool ok = int.TryParse(text, out first);
            last = first;
            return ok;
        }
        last = 0;
        return int.TryParse(text.AsSpan(0, dash), out first) && int.TryParse(text.AsSpan(dash + 1), out last) && last >= first;
    }

    private static int Classify(int first, int last, int threads, int budget, int retry, bool lines, string? listFile)
    {
        int total = last - first + 1;
        var verdicts = new SolverVerdict[total];
        var lengths = new int[total];
        var held = lines ? new byte[]?[total] : null;
        int next = 0, done = 0;
        long positionsTotal = 0;
        var positionsOf = new int[total];
        var looks = new byte[total];
        // a range's figures a deal are kept in few bytes: the million's take a fortieth of its memory
        var ticks = Times ? new long[total] : null;
        // a long range compiles its search again while its threads already solve: a warm-up would only wait
        if ((long)total / threads <= WarmUpBelow) WarmUp(first, last);
        var clock = Stopwatch.StartNew();
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            workers[t] = new Thread(() =>
            {
                var solver = new FreeCellSolver { MaxPositions = budget };
                var layout = new SolverLayout();
                while (true)
                {
                    int i = Interlocked.Add(ref next, 64) - 64;
                    if (i >= total) break;
                    for (int k = i; k < Math.Min(total, i + 64); k++)
                    {
                        long started = Stopwatch.GetTimestamp();
                        var result = SolveOne(solver, DealInto(first + k, layout));
                        if (ticks != null) ticks[k] = Stopwatch.GetTimestamp() - started;
                        verdicts[k] = result.Verdict;
                        lengths[k] = result.Moves.Count;
                        Interlocked.Add(ref positionsTotal, result.Positions);
                        positionsOf[k] = result.Positions;
                        looks[k] = (byte)result.Look;
                        if (held != null) Volatile.Write(ref held[k], CompactSolution.Of(result));
                    }
                    Interlocked.Add(ref done, Math.Min(total, i + 64) - i);
                }
            }) { IsBackground = true };
            workers[t].Start();
        }
        bool bar = !Console.IsErrorRedirected;
        // the lines go out in order as their deals are done, so a whole range's lines are never all held at once;
        // an undecided deal holds back its line and those after it until it has been tried again
        int printed = 0;
        using var output = Console.OpenStandardOutput();
        var buffer = new byte[1 << 16];
        int buffered = 0;
        void Write(int deal, byte[] line)
        {
            if (buffered + CompactSolution.MaxLine(line) > buffer.Length)
            {
                output.Write(buffer, 0, buffered);
                buffered = 0;
            }
            if (CompactSolution.MaxLine(line) > buffer.Length) Array.Resize(ref buffer, CompactSolution.MaxLine(line));
            buffered += CompactSolution.WriteLine(deal, line, buffer.AsSpan(buffered));
        }
        void Flush()
        {
            output.Write(buffer, 0, buffered);
            output.Flush();
            buffered = 0;
        }
        void PrintDone()
        {
            if (held == null) return;
            while (printed < total && Volatile.Read(ref held[printed]) is { } line
                && !(retry > budget && verdicts[printed] == SolverVerdict.Unknown))
            {
                Write(first + printed, line);
                held[printed++] = null;
            }
            Flush();
        }
        while (!workers.All(w => w.Join(bar || held != null ? 250 : 5000)))
        {
            Progress(Volatile.Read(ref done), total, clock.Elapsed, bar);
            PrintDone();
        }
        Progress(total, total, clock.Elapsed, bar);
        Console.Error.WriteLine();

        // the few deals the budget left undecided, once more with a larger one, one at a time
        int retried = 0;
        if (retry > budget)
            for (int k = 0; k < total; k++)
            {
                if (verdicts[k] != SolverVerdict.Unknown) continue;
                var result = SolveOne(new FreeCellSolver { MaxPositions = retry }, Deal(first + k));
                Console.Error.WriteLine($"{first + k}: {result.Verdict} with up to {retry} positions");
                verdicts[k] = result.Verdict;
                lengths[k] = result.Moves.Count;
                if (held != null) held[k] = CompactSolution.Of(result);
                retried++;
            }

        if (held != null)
        {
            for (; printed < total; printed++) Write(first + printed, held[printed]!);
            Flush();
        }
        int won = 0, lost = 0, unknown = 0;
        long moves = 0;
        var cannot = new List<int>();
        var undecided = new List<int>();
        for (int k = 0; k < total; k++)
        {
            switch (verdicts[k])
            {
                case SolverVerdict.Winnable: won++; moves += lengths[k]; break;
                case SolverVerdict.CannotBeWon: lost++; cannot.Add(first + k); break;
                default: unknown++; undecided.Add(first + k); break;
            }
        }
        var time = clock.Elapsed;
        Console.WriteLine($"deals {first}-{last}: {total} in {time.TotalSeconds:F1} s on {threads} threads ({retried} tried again with a larger budget)");
        Console.WriteLine($"winnable {won} (average {(won == 0 ? 0 : (double)moves / won):F1} moves), cannot be won {lost}, unknown {unknown}");
        Console.WriteLine($"{time.TotalMilliseconds * threads / total:F3} ms of one thread a deal, {positionsTotal / total} positions a deal");
        Console.WriteLine($"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (young/middle/old), paused {GC.GetTotalPauseDuration().TotalSeconds:F2} s, allocated {GC.GetTotalAllocatedBytes() >> 20} MB");
        // the process's own high-water mark (the kernel's peak resident set), not what it holds at the end
        using (var self = System.Diagnostics.Process.GetCurrentProcess())
            Console.WriteLine($"resident memory: peak {self.PeakWorkingSet64 >> 20} MB, {Environment.WorkingSet >> 20} MB at the end");
        var sorted = (int[])positionsOf.Clone();
        Array.Sort(sorted);
        long all = Math.Max(1, sorted.Sum(x => (long)x)), tail = sorted.Skip(total - total / 20).Sum(x => (long)x);
        Console.WriteLine($"the hardest 5% of deals took {100.0 * tail / all:F0}% of the positions");
        Console.WriteLine($"positions: median {sorted[total / 2]}, 90% {sorted[total * 9 / 10]}, 99% {sorted[total * 99 / 100]}, most {sorted[^1]}");
        Console.WriteLine("hardest: " + string.Join(' ', Hardest(positionsOf, 8).Select(k => $"{first + k}:{positionsOf[k]}")));
        if (cannot.Count > 0) Console.WriteLine("cannot be won: " + string.Join(' ', cannot));
        if (undecided.Count > 0) Console.WriteLine("unknown: " + string.Join(' ', undecided.Take(200)));
        int lastLook = looks.Max();
        var byLook = new long[lastLook + 1];
        var positionsByLook = new long[lastLook + 1];
        for (int k = 0; k < total; k++)
        {
            byLook[looks[k]]++;
            positionsByLook[looks[k]] += positionsOf[k];
        }
        Console.WriteLine("answered by look (deals/positions a deal): " + string.Join(' ', Enumerable.Range(0, lastLook + 1).Where(l => byLook[l] > 0)
            .Select(l => $"{l}:{byLook[l]}/{positionsByLook[l] / byLook[l]}")));
        if (Times)
        {
            var each = ticks!.Order().Select(t => t * 1000.0 / Stopwatch.Frequency).ToArray();
            Console.WriteLine($"time a deal: median {each[total / 2]:F3} ms, 90% {each[total * 9 / 10]:F3} ms, 99% {each[total * 99 / 100]:F3} ms, most {each[^1]:F3} ms");
        }
        if (listFile != null) File.WriteAllText(listFile, UnwinnableDeals.Format(cannot, $"deals {first}-{last}"));
        return 0;
    }

    /// <summary>A range of more deals a thread than this starts without a warm-up (it takes half a second, on one thread).</summary>
    private const int WarmUpBelow = 50_000;

    /// <summary>
    /// The solver's code compiled before the clock starts. The runtime compiles it twice: first to count where its
    /// branches go, then for good with what it counted (a fifth quicker for this search than compiled once up
    /// front). So deals of the range are solved, and thrown away, until no method has been compiled for a while.
    /// </summary>
    private static void WarmUp(int first, int last)
    {
        // a natively compiled tool has nothing left to compile
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        var solver = new FreeCellSolver { MaxPositions = 5000 };
        var time = Stopwatch.StartNew();
        long compiled = -1;
        int still = 0, deal = first;
        while (still < 3 && time.ElapsedMilliseconds < 3000)
        {
            for (int k = 0; k < 32; k++, deal = deal == last ? first : deal + 1) solver.Solve(Deal(deal));
            // the compiler works in the background: leave it the processor (it may have only this one)
            Thread.Sleep(60);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            still = now == compiled ? still + 1 : 0;
            compiled = now;
        }
        Console.Error.WriteLine($"warmed up in {time.ElapsedMilliseconds} ms");
    }

    /// <summary>The indices of the most values, most first, the lower index first among equals.</summary>
    private static List<int> Hardest(int[] values, int most)
    {
        var top = new List<int>(most + 1);
        for (int k = 0; k < values.Length; k++)
        {
            if (top.Count == most && values[k] <= values[top[^1]]) continue;
            int at = top.Count;
            while (at > 0 && values[top[at - 1]] < values[k]) at--;
            top.Insert(at, k);
            if (top.Count > most) top.RemoveAt(most);
        }
        return top;
    }

    private static void Progress(int done, int total, TimeSpan time, bool bar)
    {
        const int width = 40;
        int filled = (int)((long)done * width / total);
        string text = $"[{new string('#', filled)}{new string('.', width - filled)}] {done}/{total} {time.TotalSeconds:F0} s";
        if (bar) Console.Error.Write("\r" + text);
        else Console.Error.WriteLine(text);
    }
}
