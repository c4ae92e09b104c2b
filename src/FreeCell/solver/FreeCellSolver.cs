using System.Buffers.Binary;
using FreeCell.Rules;
using static FreeCell.Solver.SolverState;

namespace FreeCell.Solver;

/// <summary>
/// Searches the game's own moves from a position for a win. Best first: the most promising stored position
/// is opened next, and every position is stored once (cell and column order merged), so a search that runs
/// out of positions has seen every reachable one and proves the position cannot be won. Cards the columns
/// seldom want go up by themselves inside the quick looks (aces alone in the search that runs to the end, see
/// <see cref="SolverState.IsSafeUp"/>); they still appear as moves of their own in the solution. One instance serves one search at a time; <see cref="Solve"/> may be cancelled from any thread.
/// </summary>
public sealed partial class FreeCellSolver
{
    /// <summary>
    /// At most about 110 bytes a stored position (its bytes, its links, its table slots) and 8 a waiting move,
    /// five waiting a position at most: three million stay under 512 MB (a search that used all of them
    /// peaked at 384 MB for the whole process).
    /// </summary>
    public const int DefaultMaxPositions = 3_000_000;

    /// <summary>Moves waiting to be tried, at 8 bytes each.</summary>
    private int MaxWaiting => MaxPositions * 5;

    public int MaxPositions { get; init; } = DefaultMaxPositions;

    /// <summary>
    /// Searches up to this many positions keep their memory for the next search; a larger search lets its tables go,
    /// so the many small searches that follow probe small tables.
    /// </summary>
    public int KeepPositions { get; init; } = 1 << 16;

    private readonly PositionStore store = new();
    private readonly BucketQueue queue = new();
    private readonly byte[] encoded = new byte[Math.Max(MaxEncoded + 8, MaxCompact + Stride)];
    private readonly int[] moves = new int[MaxMoves];
    private readonly SolverEstimate estimate = new();


    public SolverResult Solve(int dealNumber, CancellationToken cancel = default) => Solve(SolverLayout.FromDeal(dealNumber), cancel);

    public SolverResult Solve(SolverLayout layout, CancellationToken cancel = default)
    {
        if (layout.Problem() is { } problem) throw new ArgumentException("not a position: " + problem);
        try
        {
            // Quick looks with a few ways of weighing a position first, then one search that runs to the end:
            // a deal one estimate leads astray is often found at once by another.
            int spent = 0, stage = 0;
            foreach (var (weights, positions) in Stages)
            {
                if (positions >= MaxPositions) break;
                estimate.W = weights;
                var quick = Search(layout, cancel, positions, narrow: true);
                spent += quick.Positions;
                if (quick.Verdict != SolverVerdict.Unknown || quick.Cancelled) return quick.WithPositions(spent - quick.Positions, stage);
                stage++;
            }
            estimate.W = Stages[0].Weights;
            return Search(layout, cancel, MaxPositions).WithPositions(spent, stage);
        }
        finally
        {
            store.Trim(KeepPositions);
            queue.Trim(KeepPositions / 16);
        }
    }

    // A few ways of weighing a position (remaining, blocked, depth of the next cards, cells, empty columns,
    // moves made, cards off the card they belong on), each looked at briefly, then longer; the last search runs
    // to the end with the first.
    internal static (SolverEstimate.Weights Weights, int Positions)[] Stages =
    {
        (new(12, 3, 2, 8, 12, 3, 3), 500),
        (new(6, 0, 1, 4, 6, 1, 3), 500),
        (new(6, 0, 2, 2, 10, 1, 2), 500),
        (new(6, 3, 1, 4, 6, 1), 500),
        (new(6, 2, 2, 2, 10, 1, 1), 3000),
        (new(6, 0, 0, 4, 6, 1, 3), 10000),
        (new(8, 1, 1, 4, 6, 1, 1), 30000),
        (new(6, 4, 1, 5, 8, 2), 100000),
        (new(6, 0, 1, 4, 6, 1, 3), 300000),
        (new(12, 3, 2, 8, 12, 3, 3), 1000000),
    };

    private SolverResult Search(SolverLayout layout, CancellationToken cancel, int maxPositions, bool narrow = false)
    {
        // a narrow look stores positions as they are, told apart by a key: no canonical form to make or undo
        store.Clear(raw: narrow);
        queue.Clear();
        // s: the parent the moves are made from, c: the child being made; the two swap as the search steps on
        var parentBytes = new Bytes();
        var childBytes = new Bytes();
        var preparedBytes = new Bytes();
        Span<byte> s = parentBytes, c = childBytes, prepared = preparedBytes;
        FromLayout(layout, s);
        int safe = PlaySafe(s, acesOnly: !narrow);
        int root = Add(s, -1, 0, safe);
        if (IsWon(s)) return Finish(layout, root, !narrow);
        // moves are named in the order of the stored form, which the solution is mapped back from
        Load(root, s);
        // A waiting entry is a stored position and one of its moves: the child is made and stored only when
        // it is opened, so the many children never opened cost no storage. A move weighed without being played
        // (nothing goes up after it) is marked: a raw child's key then comes from its parent's, and a child
        // already known is passed over without its parent read back.
        // fresh: the columns to count again for the estimate, all at the start and, in the search that runs to
        // the end, after every step (its stored form orders the columns afresh); -1 after a raw jump to another
        // parent: the columns that differ from the position last prepared (kept in preparedBytes)
        int node = root, opened = 0, decoded = root, fresh = 255;
        bool jumped = false;
        while (true)
        {
            int depth = store.Depth[node];
            if (fresh < 0) fresh = ColumnsDiffering(s, prepared);
            estimate.Prepare(s, fresh);
            int count = Moves(s, moves, narrow, !narrow, estimate.Runs);
            fresh = 0;
            jumped = false;
            int back = store.Raw ? Reverse(node, depth) : -1;
            for (int m = 0; m < count; m++)
            {
                if (moves[m] == back) continue;
                // most children are weighed from the parent alone; those that change the foundations are played
                int quick = estimate.ChildOf(s, moves[m], !narrow, out bool wonQuick);
                if (quick != SolverEstimate.Unweighed && !wonQuick)
                {
                    queue.Push(Math.Max(0, quick + (depth + 1) * estimate.MoveWeight), ((long)node << 16) | Plain | (uint)moves[m]);
                    continue;
                }
                CopyState(s, c);
                int dirty = Apply(c, moves[m]);
                int d = depth + 1 + SafeAfter(c, moves[m], ref dirty, !narrow);
                int h = estimate.Child(c, dirty, out bool won);
                if (won)
                {
                    int goal = Add(c, node, moves[m], d);
                    if (goal >= 0) return Finish(layout, goal, !narrow);
                    continue;
                }
                queue.Push(Math.Max(0, h + d * estimate.MoveWeight), ((long)node << 16) | (uint)moves[m]);
            }
            // the next new position
            while (true)
            {
                // every position was opened: a proof, unless a narrow look left moves out
                if (!queue.TryPop(out long entry))
                    return new SolverResult(narrow ? SolverVerdict.Unknown : SolverVerdict.CannotBeWon, Array.Empty<SolverMove>(), store.Count);
                if ((++opened & 255) == 0 && cancel.IsCancellationRequested)
                    return new SolverResult(SolverVerdict.Unknown, Array.Empty<SolverMove>(), store.Count, cancelled: true);
                int parent = (int)(entry >> 16), move = (int)(entry & MoveBits);
                int child, changed;
                if (store.Raw && (entry & Plain) != 0)
                {
                    // known already? Told by the key alone, before the parent is read back
                    ulong key = store.KeyOf(parent) + (parent == decoded ? MoveKey(s, move) : StoredMoveKey(store.Encoding(parent), move));
                    if (store.FindRaw(key, out int slot)) continue;
                    ReadParent(parent, ref decoded, ref jumped, s, prepared);
                    CopyState(s, c);
                    changed = Apply(c, move);
                    child = store.InsertRaw(RawForm(c), key, slot, parent, move, store.Depth[parent] + 1);
                }
                else
                {
                    ReadParent(parent, ref decoded, ref jumped, s, prepared);
                    CopyState(s, c);
                    changed = Apply(c, move);
                    int d = store.Depth[parent] + 1 + SafeAfter(c, move, ref changed, !narrow);
                    child = Add(c, parent, move, d);
                    if (child < 0) continue;
                }
                if (store.Count >= maxPositions || queue.Count >= MaxWaiting)
                    return new SolverResult(SolverVerdict.Unknown, Array.Empty<SolverMove>(), store.Count);
                if (store.Raw)
                {
                    var step = s;
                    s = c;
                    c = step;
                    fresh = jumped ? -1 : changed;
                }
                else
                {
                    // the stored form orders the columns afresh
                    Decode(store.Encoding(child), s);
                    fresh = 255;
                }
                node = decoded = child;
                break;
            }
        }
    }

    // a waiting entry: the parent's index << 16, this bit for a move weighed without being played, the move
    private const long Plain = 1 << 15;
    private const long MoveBits = 0xFFF;

    /// <summary>
    /// Makes the parent of the next child the position in s. The first jump away from the position the estimate
    /// last took keeps its bytes, to tell which columns differ.
    /// </summary>
    private void ReadParent(int parent, ref int decoded, ref bool jumped, Span<byte> s, Span<byte> prepared)
    {
        if (parent == decoded) return;
        if (store.Raw && !jumped)
        {
            CopyState(s, prepared);
            jumped = true;
        }
        Load(parent, s);
        decoded = parent;
    }

    /// <summary>The columns whose cards differ between two raw positions, as bits.</summary>
    private static int ColumnsDiffering(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        int differ = 0;
        for (int col = 0, at = Cols; col < 8; col++, at += Stride)
        {
            // a column's slot as two longs and an int (the places above its end hold 0)
            ulong x = BinaryPrimitives.ReadUInt64LittleEndian(a.Slice(at)) ^ BinaryPrimitives.ReadUInt64LittleEndian(b.Slice(at));
            x |= BinaryPrimitives.ReadUInt64LittleEndian(a.Slice(at + 8)) ^ BinaryPrimitives.ReadUInt64LittleEndian(b.Slice(at + 8));
            x |= BinaryPrimitives.ReadUInt32LittleEndian(a.Slice(at + 16)) ^ BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at + 16));
            if (x != 0) differ |= 1 << col;
        }
        return differ;
    }

    /// <summary>
    /// The move that takes a raw position straight back to its parent (known already, so not worth weighing),
    /// or -1: none when the move that made it let safe cards go up, or went up itself.
    /// </summary>
    private int Reverse(int node, int depth)
    {
        int parent = store.Parent[node];
        if (parent < 0 || store.Depth[parent] + 1 != depth) return -1;
        int move = store.Move[node], from = move & 15, to = (move >> 4) & 15;
        return to == Up ? -1 : Pack(to, from, move >> 8);
    }

    /// <summary>Stores a position (compacted or canonical, as the store is kept); its index, or -1 when it was known.</summary>
    private int Add(ReadOnlySpan<byte> position, int parent, int move, int depth) => store.Raw
        ? store.AddRaw(RawForm(position), Key(position), parent, move, depth)
        : store.Add(encoded.AsSpan(0, Encode(position, encoded)), parent, move, depth);

    /// <summary>A stored position, in the order its moves are named in.</summary>
    private void Load(int index, Span<byte> into)
    {
        var stored = store.Encoding(index);
        if (!store.Raw) Decode(stored, into);
        else if (stored.Length == Size) CopyState(stored, into);
        else Expand(stored, into);
    }

    /// <summary>
    /// A quick look's first positions are stored whole (read back as they are); once it has stored this many, it
    /// stores them compacted, a third of the bytes, so a long look takes far less memory. Either way it searches alike.
    /// </summary>
    internal int CompactFrom { get; init; } = 1 << 15;

    /// <summary>The bytes a quick look stores for a position: the whole position, or compacted (told apart by their length).</summary>
    private ReadOnlySpan<byte> RawForm(ReadOnlySpan<byte> position) =>
        store.Count < CompactFrom ? position : encoded.AsSpan(0, Compact(position, encoded));

    private static ulong StoredMoveKey(ReadOnlySpan<byte> stored, int move) =>
        stored.Length == Size ? MoveKey(stored, move) : CompactMoveKey(stored, move);

    private static bool IsWon(ReadOnlySpan<byte> s) => FoundationTotal(s) == 52 || CollectsAlone(s);

    // ---- moves, in the position's own column and cell order: from | to << 4 | count << 8 ----

    private const int Up = SolverMove.Foundation;

    /// <summary>A move's source 8 to 11: the top card of the foundation of suit 0 to 3, taken back.</summary>
    private const int FromFoundation = 8;

    private static int Pack(int from, int to, int count) => from | (to << 4) | (count << 8);

    /// <summary>
    /// The safe cards a move lets go up, in a position where none was left before it: a move that put a card
    /// up may free any, another only the card it uncovered.
    /// </summary>
    private static int SafeAfter(Span<byte> s, int move, ref int dirty, bool acesOnly)
    {
        int from = move & 15, to = (move >> 4) & 15;
        if (to != Up)
        {
            if (from >= 8) return 0;
            int top = Top(s, from);
            if (top == 0 || !IsSafeUp(s, top, acesOnly)) return 0;
        }
        return PlaySafe(s, ref dirty, acesOnly);
    }

    /// <summary>Plays a move; returns a bit for each column it changed.</summary>
    internal static int Apply(Span<byte> s, int move)
    {
        int from = move & 15, to = (move >> 4) & 15, count = move >> 8;
        if (from < 8)
        {
            int len = s[Len + from], b = Cols + from * Stride;
            if (to < 8)
            {
                int tl = s[Len + to];
                int tb = Cols + to * Stride + tl, fb = b + len - count;
                for (int i = 0; i < count; i++) s[tb + i] = s[fb + i];
                s[Len + to] = (byte)(tl + count);
            }
            else if (to == Up) s[Found + Suit(s[b + len - 1])]++;
            else s[Cell + to - 12] = s[b + len - 1];
            for (int i = len - count; i < len; i++) s[b + i] = 0;
            s[Len + from] = (byte)(len - count);
            return (1 << from) | (to < 8 ? 1 << to : 0);
        }
        else
        {
            int code;
            if (from < 12)
            {
                code = (s[Found + from - FromFoundation] << 2) | (from - FromFoundation);
                s[Found + from - FromFoundation]--;
                if (to >= 12)
                {
                    s[Cell + to - 12] = (byte)code;
                    return 0;
                }
            }
            else
            {
                code = s[Cell + from - 12];
                s[Cell + from - 12] = 0;
            }
            if (to < 8)
            {
                int tl = s[Len + to];
                s[Cols + to * Stride + tl] = (byte)code;
                s[Len + to] = (byte)(tl + 1);
                return 1 << to;
            }
            s[Found + Suit(code)]++;
            return 0;
        }
    }

    // ---- the solution in the table's places ----

    private SolverResult Finish(SolverLayout layout, int goal, bool acesOnly)
    {
        // the buffers are the solver's own: a range's many short searches each make only their solution
        var path = finishPath;
        path.Clear();
        for (int at = goal; at >= 0; at = store.Parent[at]) path.Add(at);
        path.Reverse();

        var solution = finishMoves;
        solution.Clear();
        var a = finishTable;
        var p = finishStored;
        FromLayout(layout, a);
        PlaySafeNamed(a, solution, acesOnly);
        for (int k = 1; k < path.Count; k++)
        {
            Load(path[k - 1], p);
            var move = ToTable(p, a, store.Move[path[k]]);
            solution.Add(move);
            ApplyTable(a, move);
            PlaySafeNamed(a, solution, acesOnly);
        }
        CollectNamed(a, solution);
        int positions = store.Count;
        var moves = solution.ToArray();
        if (!SolutionCheck.Wins(layout, moves, out string? fault))
            throw new InvalidOperationException("the solver built a solution that does not win: " + fault);
        return new SolverResult(SolverVerdict.Winnable, moves, positions);
    }

    private readonly List<int> finishPath = new(256);
    private readonly List<SolverMove> finishMoves = new(256);
    private readonly byte[] finishTable = new byte[Size], finishStored = new byte[Size];

    /// <summary>A move of position p (in its canonical order) named in the table's places of the same position a.</summary>
    private static SolverMove ToTable(ReadOnlySpan<byte> p, ReadOnlySpan<byte> a, int move)
    {
        int from = move & 15, to = (move >> 4) & 15, count = move >> 8;
        int tableFrom = from < 8 ? ColumnWithBottom(a, s: p, from) : from < 12 ? SolverMove.Foundation : CellHolding(a, p[Cell + from - 12]);
        int tableTo;
        if (to < 8) tableTo = p[Len + to] == 0 ? FirstEmptyColumn(a) : ColumnWithBottom(a, p, to);
        else if (to == Up) tableTo = SolverMove.Foundation;
        else tableTo = SolverMove.FirstCell + FirstEmptyCell(a);
        if (tableFrom < 0 || tableTo < 0) throw new InvalidOperationException("a solution step does not match its position");
        return new SolverMove(tableFrom, tableTo, count, from is >= FromFoundation and < 12 ? from - FromFoundation : -1);
    }

    private static int ColumnWithBottom(ReadOnlySpan<byte> a, ReadOnlySpan<byte> s, int col)
    {
        int bottom = s[Cols + col * Stride];
        for (int c = 0; c < 8; c++) if (a[Len + c] > 0 && a[Cols + c * Stride] == bottom) return c;
        return -1;
    }

    private static int CellHolding(ReadOnlySpan<byte> a, int code)
    {
        for (int i = 0; i < 4; i++) if (a[Cell + i] == code) return SolverMove.FirstCell + i;
        return -1;
    }

    private static int FirstEmptyColumn(ReadOnlySpan<byte> a)
    {
        for (int c = 0; c < 8; c++) if (a[Len + c] == 0) return c;
        return -1;
    }

    private static int FirstEmptyCell(ReadOnlySpan<byte> a)
    {
        for (int i = 0; i < 4; i++) if (a[Cell + i] == 0) return i;
        return -1;
    }

    private static void ApplyTable(Span<byte> a, SolverMove move)
    {
        int to = move.To == SolverMove.Foundation ? Up : move.To;
        int from = move.From == SolverMove.Foundation ? FromFoundation + move.Suit : move.From;
        Apply(a, from | (to << 4) | (move.Count << 8));
    }

    private static void PlaySafeNamed(Span<byte> a, List<SolverMove> solution, bool acesOnly)
    {
        bool again = true;
        while (again)
        {
            again = false;
            for (int c = 0; c < 8; c++)
            {
                int top = Top(a, c);
                if (top != 0 && IsSafeUp(a, top, acesOnly))
                {
                    ApplyTable(a, new SolverMove(c, SolverMove.Foundation));
                    solution.Add(new SolverMove(c, SolverMove.Foundation));
                    again = true;
                }
            }
            for (int i = 0; i < 4; i++)
            {
                int code = a[Cell + i];
                if (code != 0 && IsSafeUp(a, code, acesOnly))
                {
                    ApplyTable(a, new SolverMove(SolverMove.FirstCell + i, SolverMove.Foundation));
                    solution.Add(new SolverMove(SolverMove.FirstCell + i, SolverMove.Foundation));
                    again = true;
                }
            }
        }
    }

    /// <summary>The end of a won position: every card that fits goes up, columns first, until all are up.</summary>
    private static void CollectNamed(Span<byte> a, List<SolverMove> solution)
    {
        while (FoundationTotal(a) < 52)
        {
            bool moved = false;
            for (int c = 0; c < 8 && !moved; c++)
            {
                int top = Top(a, c);
                if (top != 0 && FitsUp(a, top))
                {
                    ApplyTable(a, new SolverMove(c, SolverMove.Foundation));
                    solution.Add(new SolverMove(c, SolverMove.Foundation));
                    moved = true;
                }
            }
            for (int i = 0; i < 4 && !moved; i++)
            {
                int code = a[Cell + i];
                if (code != 0 && FitsUp(a, code))
                {
                    ApplyTable(a, new SolverMove(SolverMove.FirstCell + i, SolverMove.Foundation));
                    solution.Add(new SolverMove(SolverMove.FirstCell + i, SolverMove.Foundation));
                    moved = true;
                }
            }
            if (!moved) throw new InvalidOperationException("a won position would not collect");
        }
    }
}
