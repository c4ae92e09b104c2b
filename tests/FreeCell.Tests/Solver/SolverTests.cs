using FreeCell.Persistence;
using FreeCell.Rules;
using FreeCell.Solver;
using FreeCell.Tests.Table;
using RulesBoard = FreeCell.Rules.Board;

namespace FreeCell.Tests.Solver;

/// <summary>The solver's three answers, its solutions played out apart from it, and its limits.</summary>
public sealed class SolverTests
{
    private static SolverCard C(string name)
    {
        var (suit, number) = Cards.Parse(name);
        return new SolverCard(number, (int)suit);
    }

    /// <summary>A position from text: eight columns from the bottom ("-" for an empty one), the cells, foundations by suit.</summary>
    private static SolverLayout Position(string[] columns, string?[] cells, int[] upBySuit)
    {
        var layout = new SolverLayout();
        for (int c = 0; c < 8; c++)
            if (columns[c] != "-") layout.Columns[c].AddRange(columns[c].Split(' ').Select(C));
        for (int i = 0; i < 4; i++) layout.Cells[i] = cells[i] == null ? null : C(cells[i]!);
        upBySuit.CopyTo(layout.FoundationBySuit, 0);
        Assert.Null(layout.Problem());
        return layout;
    }

    /// <summary>The position on the game's plain board (suit s on foundation s).</summary>
    internal static RulesBoard BoardOf(SolverLayout layout)
    {
        var board = new RulesBoard();
        for (int c = 0; c < 8; c++)
            foreach (var card in layout.Columns[c]) board.AddToColumn(c, new Card((CardSuit)card.Suit, card.Number));
        for (int i = 0; i < 4; i++)
            if (layout.Cells[i] is { } card) board.SetCell(i, new Card((CardSuit)card.Suit, card.Number));
        for (int s = 0; s < 4; s++)
            if (layout.FoundationBySuit[s] > 0) board.SetFoundationTop(s, new Card((CardSuit)s, layout.FoundationBySuit[s]));
        return board;
    }

    /// <summary>A move of the notation on the plain board: "h" is the foundation the card goes to by itself.</summary>
    private static Move ToMove(in RulesBoard board, SolverMove move)
    {
        if (move.From == SolverMove.Foundation)
            return new Move(Place.Foundation(SolverMove.FoundationHolding(board, move.Suit)), Place.FromCode(move.To), 1);
        var from = Place.FromCode(move.From);
        if (move.To != SolverMove.Foundation) return new Move(from, Place.FromCode(move.To), move.Count);
        var card = from.Kind == PlaceKind.Column ? board.Exposed(from.Index) : board.Cell(from.Index);
        return new Move(from, Place.Foundation(Math.Max(0, board.CollectTarget(card))), 1);
    }

    /// <summary>The solution played move by move on the game's plain board, each move checked by its rules, to the win.</summary>
    private static void AssertWinsOnPlainTable(SolverLayout start, SolverResult result)
    {
        Assert.Equal(SolverVerdict.Winnable, result.Verdict);
        var board = BoardOf(start);
        for (int i = 0; i < result.Moves.Count; i++)
        {
            var move = ToMove(board, result.Moves[i]);
            Assert.True(board.CanMove(move), $"move {i + 1} ({result.Moves[i]}) is refused on\n{board}");
            board.Apply(move);
        }
        Assert.True(board.IsWon, "the solution leaves cards off the foundations:\n" + board);
    }

    public static TheoryData<int> SampleDeals()
    {
        var random = new Random(1302);
        var data = new TheoryData<int> { 0, 617, 1000000 };
        for (int i = 0; i < 12; i++) data.Add(random.Next(0, 1000001));
        return data;
    }

    [Theory]
    [MemberData(nameof(SampleDeals))]
    public void A_deal_s_solution_plays_to_the_win_on_a_plain_table(int deal)
    {
        var result = new FreeCellSolver().Solve(deal);
        AssertWinsOnPlainTable(SolverLayout.FromDeal(deal), result);
        // the tool's line reads back into the same moves
        var words = result.Line(deal).Split(' ');
        Assert.Equal(new[] { deal.ToString(), "winnable", result.Moves.Count.ToString() }, words[..3]);
        Assert.Equal(result.Moves, words[3..].Select(w => SolverMove.TryParse(w, out var m) ? m : throw new FormatException(w)));
    }

    // Hearts and diamonds are up; spades and clubs from 6 to king are left, all black, so nothing builds on
    // anything. One free cell is empty; the king of clubs on the jack of clubs may still go there.
    internal static SolverLayout OneMoveFromADeadEnd() => Position(
        new[] { "6S 9S", "6C 9C", "7S TS", "7C TC", "8S", "8C", "JS", "JC KC" },
        new string?[] { "QS", "QC", "KS", null },
        new[] { 13, 13, 5, 5 });

    [Fact]
    public void Filling_the_last_free_cell_at_the_wrong_place_loses_a_won_game()
    {
        var before = OneMoveFromADeadEnd();
        var won = new FreeCellSolver().Solve(before);
        AssertWinsOnPlainTable(before, won);

        // the king of clubs into the last cell: every cell full, no empty column, nothing fits anywhere
        var after = before.Clone();
        Assert.Null(SolutionCheck.Play(after, new SolverMove(7, SolverMove.FirstCell + 3)));
        var lost = new FreeCellSolver().Solve(after);
        Assert.Equal(SolverVerdict.CannotBeWon, lost.Verdict);
        Assert.Empty(lost.Moves);

        // the nine of spades there instead frees the six of spades, and the game goes on to the win
        var other = before.Clone();
        Assert.Null(SolutionCheck.Play(other, new SolverMove(0, SolverMove.FirstCell + 3)));
        AssertWinsOnPlainTable(other, new FreeCellSolver().Solve(other));
    }

    [Fact]
    public void A_game_won_only_by_taking_a_card_back_from_a_foundation_is_winnable()
    {
        // The red nines are up, the cells are full and no column is empty: nothing moves, except a card taken
        // back. The nine of hearts onto the ten of clubs takes the eight of spades, which frees the sevens.
        var start = Position(
            new[] { "7C 7S 8S", "JH TC", "TH 9S", "TD 8C", "JD 9C", "KS QS JS TS", "KC QC", "JC" },
            new string?[] { "KH", "KD", "QH", "QD" },
            new[] { 9, 9, 6, 6 });
        var plain = BoardOf(start);
        Span<Move> legal = stackalloc Move[RulesBoard.MoveBufferSize];
        int count = plain.LegalMoves(legal);
        Assert.NotEqual(0, count);
        for (int i = 0; i < count; i++) Assert.True(legal[i].From.IsFoundation, $"{legal[i]} moves without a card taken back");

        var result = new FreeCellSolver().Solve(start);
        AssertWinsOnPlainTable(start, result);
        Assert.Contains(result.Moves, m => m.From == SolverMove.Foundation);
        // the tool's line reads back into the same moves, the card taken back named by its suit
        var line = string.Join(" ", result.Moves);
        Assert.Equal(result.Moves, line.Split(' ').Select(w => SolverMove.TryParse(w, out var m) ? m : throw new FormatException(w)));
    }

    [Fact]
    public void A_position_two_moves_from_the_win_gets_a_two_move_solution()
    {
        var start = Position(new[] { "-", "-", "KS", "-", "-", "-", "-", "-" }, new string?[] { "KH", null, null, null }, new[] { 12, 13, 12, 13 });
        var result = new FreeCellSolver().Solve(start);
        AssertWinsOnPlainTable(start, result);
        Assert.Equal(new[] { "3h", "ah" }, result.Moves.Select(m => m.ToString()));
    }

    [Fact]
    public void A_won_position_needs_no_move()
    {
        var start = Position(Enumerable.Repeat("-", 8).ToArray(), new string?[4], new[] { 13, 13, 13, 13 });
        var result = new FreeCellSolver().Solve(start);
        Assert.Equal(SolverVerdict.Winnable, result.Verdict);
        Assert.Empty(result.Moves);
    }

    [Fact]
    public async Task A_search_out_of_positions_or_cancelled_answers_unknown_never_cannot_be_won()
    {
        // deal 227607 cannot be won, and its proof takes millions of positions (a deal that can be won may be
        // found before the cancel comes)
        var small = new FreeCellSolver { MaxPositions = 2000 }.Solve(227607);
        Assert.Equal(SolverVerdict.Unknown, small.Verdict);
        Assert.InRange(small.Positions, 1, 2000 * 10);

        // cancelled before it starts, and cancelled once it is searching
        using var before = new CancellationTokenSource();
        before.Cancel();
        var early = new FreeCellSolver().Solve(227607, before.Token);
        Assert.Equal(SolverVerdict.Unknown, early.Verdict);
        Assert.True(early.Cancelled);

        using var cancel = new CancellationTokenSource();
        using var started = new ManualResetEventSlim();
        var solver = new FreeCellSolver();
        var search = Task.Run(() => { started.Set(); return solver.Solve(227607, cancel.Token); });
        Assert.True(started.Wait(TimeSpan.FromSeconds(20)));
        cancel.Cancel();
        var result = await search.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(SolverVerdict.Unknown, result.Verdict);
        Assert.True(result.Cancelled);
    }

    [Fact]
    public void A_layout_that_is_not_a_deck_is_refused()
    {
        var layout = SolverLayout.FromDeal(5);
        layout.Columns[0][0] = layout.Columns[1][0];
        Assert.Throws<ArgumentException>(() => new FreeCellSolver().Solve(layout));
    }

    [Fact]
    public void A_deal_dealt_into_a_used_layout_and_a_check_after_another_start_from_nothing_left_behind()
    {
        var used = SolverLayout.FromDeal(5);
        used.Cells[2] = used.Columns[3][^1];
        used.FoundationBySuit[1] = 4;
        var again = SolverLayout.FromDeal(617, used);
        var fresh = SolverLayout.FromDeal(617);
        Assert.Same(used, again);
        Assert.Equal(fresh.Columns.Select(c => string.Join(' ', c)), again.Columns.Select(c => string.Join(' ', c)));
        Assert.Equal(fresh.Cells, again.Cells);
        Assert.Equal(fresh.FoundationBySuit, again.FoundationBySuit);

        // the check plays on a copy it keeps: each check starts from its own position
        var solution = new FreeCellSolver().Solve(fresh).Moves;
        Assert.True(SolutionCheck.Wins(fresh, solution, out _));
        Assert.False(SolutionCheck.Wins(SolverLayout.FromDeal(1), solution, out _));
        Assert.True(SolutionCheck.Wins(fresh, solution, out string? fault), fault);
    }

    [Theory]
    // F = 0, E = 0: one card only
    [InlineData(new[] { "KS QH JS", "-", "-", "-", "-", "-", "-", "-" }, 0, 1, 1, true)]
    [InlineData(new[] { "KS QH JS", "KC", "x", "x", "x", "x", "x", "x" }, 0, 1, 2, false)]
    // one free cell, no empty column: two cards onto a card
    [InlineData(new[] { "KS QH JS", "KC", "x", "x", "x", "x", "x", "x" }, 1, 1, 2, true)]
    // one free cell and one empty column: two cards into the empty column, not three
    [InlineData(new[] { "KS QH JS TH", "-", "x", "x", "x", "x", "x", "x" }, 1, 1, 2, true)]
    [InlineData(new[] { "KS QH JS TH", "-", "x", "x", "x", "x", "x", "x" }, 1, 1, 3, false)]
    public void The_capacity_rule_limits_runs(string[] columns, int freeCells, int to, int count, bool legal)
    {
        // fill the "x" columns and the taken cells with cards that block nothing here
        var spare = new Queue<string>(new[] { "AH", "AD", "AC", "2H", "2D", "2C", "3H", "3D", "3C", "4H", "4D", "4C" });
        var layout = new SolverLayout();
        for (int c = 0; c < 8; c++)
        {
            if (columns[c] == "x") layout.Columns[c].Add(C(spare.Dequeue()));
            else if (columns[c] != "-") layout.Columns[c].AddRange(columns[c].Split(' ').Select(C));
        }
        for (int i = freeCells; i < 4; i++) layout.Cells[i] = C(spare.Dequeue());
        var board = BoardOf(layout);
        var fault = SolutionCheck.Play(layout, new SolverMove(0, to, count));
        Assert.Equal(legal, fault == null);
        // the game's own board agrees
        Assert.Equal(legal, board.CanMove(new Move(Place.Column(0), Place.FromCode(to), count)));
    }

    [Theory]
    [InlineData("37:3", 2, 6, 3)]
    [InlineData("ah", 12, 8, 1)]
    [InlineData("1h", 0, 8, 1)]
    [InlineData("8d", 7, 15, 1)]
    [InlineData("b5", 13, 4, 1)]
    [InlineData("h3/s", 8, 2, 1, 2)]
    [InlineData("hc/h", 8, 14, 1, 0)]
    public void Moves_are_written_and_read_in_the_tool_s_notation(string text, int from, int to, int count, int suit = -1)
    {
        Assert.True(SolverMove.TryParse(text, out var move));
        Assert.Equal(new SolverMove(from, to, count, suit), move);
        Assert.Equal(text, move.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("9h")]
    [InlineData("hh")]
    [InlineData("h3")]
    [InlineData("h3/x")]
    [InlineData("11")]
    [InlineData("1a:2")]
    [InlineData("37:1")]
    [InlineData("37:x")]
    public void Notation_that_is_no_move_is_refused(string text) => Assert.False(SolverMove.TryParse(text, out _));
}
