using BenchmarkDotNet.Attributes;
using FreeCell.Rules;

namespace FreeCell.Bench;

/// <summary>
/// The plain board with no table: all legal moves of a mid-game board, one move applied and taken back, the
/// hint search and the auto-complete test on it, and a copy of the board. The mid-game board is the one of
/// <see cref="RulesBench"/>: deal 617 with the aces to threes of hearts, ace and two of spades and the ace of
/// diamonds on the foundations and the exposed cards of columns 2 and 5 in free cells.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class BoardBench
{
    private Board _board;
    private readonly Move[] _moves = new Move[Board.MoveBufferSize];
    private readonly Hint[] _hints = new Hint[Board.HintBufferSize];
    private Move _move;

    [GlobalSetup]
    public void Setup()
    {
        _board = MidGame();
        int n = _board.LegalMoves(_moves);
        // a run between columns when there is one: the longest copy of the transitions
        _move = _moves.Take(n).OrderByDescending(m => m.From.IsColumn && m.To.IsColumn ? m.Count : 0).First();
        Console.WriteLine($"// mid-game board, {n} legal moves, applying {_move}:\n{_board}");
    }

    internal static Board MidGame()
    {
        var dealt = Deal.Board(617);
        var columns = Enumerable.Range(0, 8).Select(c => Enumerable.Range(0, dealt.ColumnLength(c)).Select(i => dealt.At(c, i)).ToList()).ToList();
        var board = new Board();
        string[] up = { "AH", "2H", "3H", "AS", "2S", "AD" };
        int[] foundationOf = { 0, 0, 0, 1, 1, 2 };
        for (int i = 0; i < up.Length; i++)
        {
            var card = Card.Parse(up[i]);
            foreach (var column in columns) column.Remove(card);
            board.SetFoundationTop(foundationOf[i], card);
        }
        int cell = 0;
        foreach (int c in new[] { 2, 5 })
        {
            board.SetCell(cell++, columns[c][^1]);
            columns[c].RemoveAt(columns[c].Count - 1);
        }
        for (int c = 0; c < 8; c++) foreach (var card in columns[c]) board.AddToColumn(c, card);
        return board;
    }

    [Benchmark]
    public int LegalMoves() => _board.LegalMoves(_moves);

    [Benchmark]
    public int ApplyAndUndo()
    {
        _board.Apply(_move);
        _board.Undo(_move);
        return _board.ColumnLength(_move.From.Index);
    }

    [Benchmark]
    public int FindHints() => _board.FindHints(_hints);

    [Benchmark]
    public bool CanCollectAll() => _board.CanCollectAll();

    [Benchmark]
    public int CopyBoard()
    {
        var copy = _board;
        return copy.ColumnLength(0);
    }
}
