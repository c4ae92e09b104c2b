using FreeCell.Persistence;
using FreeCell.Rules;
using RulesBoard = FreeCell.Rules.Board;

namespace FreeCell.Tests.Rules;

/// <summary>The plain board with no table: capacity, runs, legal moves, collection, auto-complete, hints, apply and undo.</summary>
public sealed class BoardTests
{
    private static RulesBoard B(string text) => RulesBoard.Parse(text);
    private static Move M(int from, int to, int count = 1) => new(Place.FromCode(from), Place.FromCode(to), count);

    // eight columns that take part in nothing
    private const string Filler = "KS\nKH\nKD\nKC\nQS\nQD\nQC\nQH";

    [Fact]
    public void The_text_form_reads_back_to_the_same_board()
    {
        const string text = "cells: 5H . QS .\nfoundations: 3D . . AC\nKS QH JC\n.\n9D\n.\n.\n.\n.\n2S 2H";
        var b = B(text);
        Assert.Equal(text, b.ToString());
        Assert.Equal(Card.Parse("5H"), b.Cell(0));
        Assert.Equal(3, b.FoundationHeight(0));
        Assert.Equal(Card.Parse("JC"), b.Exposed(0));
        Assert.Equal(2, b.ColumnLength(7));
        Assert.Equal(3 + 1 + 2 + 2 + 3 + 1, b.CardCount);
        Assert.Throws<FormatException>(() => B("XX"));
        Assert.Throws<FormatException>(() => B("cells: AH 2H 3H 4H 5H"));
    }

    [Fact]
    public void Places_convert_to_and_from_the_stored_codes()
    {
        for (int code = 0; code < 16; code++)
        {
            var p = Place.FromCode(code);
            Assert.Equal(code, p.Code);
            var (kind, index) = code < 8 ? (PlaceKind.Column, code) : code < 12 ? (PlaceKind.Foundation, code - 8) : (PlaceKind.FreeCell, code - 12);
            Assert.Equal(kind, p.Kind);
            Assert.Equal(index, p.Index);
        }
        Assert.False(Place.TryFromCode(-1, out _));
        Assert.False(Place.TryFromCode(-2, out _));
        Assert.False(Place.TryFromCode(16, out _));
        Assert.Equal("4_13_1", M(4, 13).ToUserAction().ToString());
        Assert.True(Move.FromUserAction(new UserAction(2, 6, 5), out var m));
        Assert.Equal(M(2, 6, 5), m);
        Assert.False(Move.FromUserAction(new UserAction(-1, 6, 1), out _));
        Assert.False(Move.FromUserAction(new UserAction(2, 6, 0), out _));
    }

    [Fact]
    public void Cards_carry_rank_suit_and_colour_in_deck_order()
    {
        Assert.Equal(new Card(CardSuit.Heart, 1), Card.FromDeckIndex(0));
        Assert.Equal(new Card(CardSuit.Heart, 13), Card.FromDeckIndex(12));
        Assert.Equal(new Card(CardSuit.Diamond, 1), Card.FromDeckIndex(13));
        Assert.Equal(new Card(CardSuit.Club, 13), Card.FromDeckIndex(51));
        Assert.Equal("Red", Card.Parse("QD").ColorName);
        Assert.Equal("Black", Card.Parse("QS").ColorName);
        Assert.True(Card.None.IsNone);
        Assert.Equal(0, Card.None.Rank);
        Assert.True(Card.Parse("7h").GoesOn(Card.Parse("8S")));
        Assert.False(Card.Parse("7H").GoesOn(Card.Parse("8D")));
        Assert.False(Card.Parse("7H").GoesOn(Card.Parse("9S")));
        Assert.False(Card.Parse("7H").GoesOn(Card.None));
    }

    public static TheoryData<int, int, int, int> Capacities => new()
    {
        // empty free cells, empty columns, MaxMoveNumber, MaxNumberToEmpty
        { 0, 0, 1, 0 },
        { 4, 0, 5, 0 },
        { 1, 2, 8, 4 },
        { 0, 1, 2, 1 },
        { 3, 1, 8, 4 },
        { 4, 3, 40, 20 },
        { 2, 7, 384, 192 },
        { 4, 8, 1280, 640 },
    };

    [Theory]
    [MemberData(nameof(Capacities))]
    public void Capacity_counts_free_cells_and_empty_columns(int freeCells, int emptyColumns, int maxMove, int maxToEmpty)
    {
        var cells = string.Join(' ', new[] { "2H", "2D", "2S", "2C" }.Select((c, i) => i < 4 - freeCells ? c : "."));
        var columns = Filler.Split('\n').Select((c, i) => i < 8 - emptyColumns ? c : ".");
        var b = B("cells: " + cells + "\n" + string.Join('\n', columns));
        Assert.Equal(freeCells, b.EmptyCells);
        Assert.Equal(emptyColumns, b.EmptyColumns);
        Assert.Equal(maxMove, b.MaxMoveNumber);
        Assert.Equal(maxToEmpty, b.MaxNumberToEmpty);
    }

    public static TheoryData<string, int, int> Runs => new()
    {
        // the board, the column, where its movable run starts
        { "cells: 2H 2D 2S 2C\n" + Filler, 0, 0 },
        // no free cell, no empty column: only the exposed card moves
        { "cells: 2H 2D 2S 2C\nJS TD 9C\nKH\nKD\nKC\nQS\nQD\nQC\nQH", 0, 2 },
        // red 9, black 8, red 7, black 6 with room for two: the run starts at the red 7
        { "cells: 2H 2D 2S .\n9H 8S 7D 6C\nKH\nKD\nKC\nQS\nQD\nQC\nQH", 0, 2 },
        // room for three: it starts at the black 8 and the red 9 stays out
        { "cells: 2H 2D . .\n9H 8S 7D 6C\nKH\nKD\nKC\nQS\nQD\nQC\nQH", 0, 1 },
        // a break in colour or number ends the run
        { "cells: . . . .\nKH 9H 8S 7S 6D\nKH\nKD\nKC\nQS\nQD\nQC\nQH".Replace("KH\nKD", "KS\nKD"), 0, 3 },
        { "cells: . . . .\n.\nKD", 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_movable_run_is_the_alternating_tail_cut_to_the_capacity(string board, int column, int start)
    {
        Assert.Equal(start, B(board).RunStart(column));
    }

    public static TheoryData<string, int, int, int, bool> Drops => new()
    {
        // the board, from, to, count, legal
        // onto a card: one lower and of the other colour
        { "8S\n7H\n7S", 1, 0, 1, true },
        { "8S\n7H\n7S", 2, 0, 1, false },
        // a run within the movable run; its deepest card must fit
        { "cells: . . . .\n9H 8S 7D\nTS\nKH\nKD\nKC\nQS\nQD\nQC", 0, 1, 3, true },
        { "cells: . . . .\n9H 8S 7D\nTS\nKH\nKD\nKC\nQS\nQD\nQC", 0, 1, 2, false },
        // longer than the movable run: refused even where it would fit
        { "cells: 2H 2D 2S 2C\n9H 8S 7D\nTS\nKH\nKD\nKC\nQS\nQD\nQC", 0, 1, 3, false },
        // into an empty column: four held with one free cell and one empty column (MaxNumberToEmpty 2)
        { "cells: . 2D 2S 2C\nKS 6S 5H 4S 3H\n.\nKH\nKD\nKC\nQS\nQD\nQC", 0, 1, 4, false },
        { "cells: . 2D 2S 2C\nKS 6S 5H 4S 3H\n.\nKH\nKD\nKC\nQS\nQD\nQC", 0, 1, 2, true },
        // a whole column lifted counts as empty while held: (1 + 1) × 2^(2 − 1) = 4
        { "cells: . 2D 2S 2C\n6S 5H 4S 3H\n.\nKH\nKD\nKC\nQS\nQD\nQC", 0, 1, 4, true },
        // foundations: an ace onto an empty one, else the next of its suit; one card only
        { "foundations: . 4H\nAS\n5H\n5D", 0, 8, 1, true },
        { "foundations: . 4H\nAS\n5H\n5D", 1, 9, 1, true },
        { "foundations: . 4H\nAS\n5H\n5D", 2, 9, 1, false },
        { "foundations: . 4H\nAS\n5H\n5D", 1, 8, 1, false },
        { "foundations: . 4H\n4S 5H", 0, 9, 2, false },
        // cells hold one card
        { "cells: QS . . .\nAS\n5H 4S", 0, 12, 1, false },
        { "cells: QS . . .\nAS\n5H 4S", 0, 13, 1, true },
        { "cells: QS . . .\nAS\n5H 4S", 1, 13, 2, false },
        // off a cell and off a foundation
        { "cells: QS . . .\nKH", 12, 0, 1, true },
        { "cells: QS . . .\nKH", 12, 13, 1, true },
        { "foundations: 5H AS\n6S\n.", 8, 0, 1, true },
        { "foundations: 5H AS\n6S\n.", 8, 1, 1, true },
        { "foundations: 5H AS . .\n6S\n.", 9, 10, 1, true },
        { "foundations: 5H AS . .\n6S\n.", 8, 10, 1, false },
        // nothing to move, or no move at all
        { "cells: . . . .\n.\nKH", 0, 1, 1, false },
        { "cells: . . . .\n.\nKH", 13, 0, 1, false },
        { "cells: . . . .\nKH", 0, 0, 1, false },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Where_cards_may_go(string board, int from, int to, int count, bool legal)
    {
        var b = B(board);
        Assert.Equal(legal, b.CanMove(M(from, to, count)));
    }

    [Fact]
    public void Legal_moves_are_exactly_the_moves_the_rules_allow_on_random_positions()
    {
        var moves = new Move[RulesBoard.MoveBufferSize];
        foreach (var b in RandomPositions(seed: 12, count: 300))
        {
            int n = b.LegalMoves(moves);
            var listed = moves.AsSpan(0, n).ToArray();
            Assert.Equal(listed.Length, listed.Distinct().Count());
            var allowed = new List<Move>();
            for (int from = 0; from < 16; from++)
                for (int to = 0; to < 16; to++)
                    for (int count = 1; count <= 13; count++)
                        if (b.CanMove(M(from, to, count))) allowed.Add(M(from, to, count));
            Assert.Equal(allowed.OrderBy(Key), listed.OrderBy(Key));
        }
    }

    private static int Key(Move m) => m.From.Code * 10000 + m.To.Code * 100 + m.Count;

    [Fact]
    public void Applying_and_then_undoing_any_legal_move_gives_the_same_board_back()
    {
        var moves = new Move[RulesBoard.MoveBufferSize];
        int checkedMoves = 0;
        foreach (var b in RandomPositions(seed: 5, count: 400))
        {
            int n = b.LegalMoves(moves);
            for (int i = 0; i < n; i++)
            {
                var after = b;
                after.Apply(moves[i]);
                Assert.Equal(52, after.CardCount);
                Assert.Equal(b.CountAt(moves[i].To) + moves[i].Count, after.CountAt(moves[i].To));
                Assert.True(after.CanUndo(moves[i]), moves[i] + " on\n" + b);
                Assert.True(after.TryUndo(moves[i]));
                Assert.True(after.SameAs(b), moves[i] + " on\n" + b + "\ncame back as\n" + after);
                checkedMoves++;
            }
        }
        Assert.True(checkedMoves > 2000, checkedMoves + " moves checked");
    }

    public static TheoryData<string, int, int, int> Undos => new()
    {
        // the board after the move, from, to, count: a take-back that cannot be made changes nothing
        // the cell the card came from is taken
        { "cells: QS . . .\nKH JD", 12, 0, 1 },
        // the column holds fewer cards than the move put there
        { "cells: . . . .\nKH\nQS", 0, 1, 2 },
        // the card does not continue the foundation it would go back to
        { "foundations: 5H\n7H", 8, 0, 1 },
        // an empty cell gives nothing back
        { "cells: . . . .\nKH", 0, 13, 1 },
        // an empty foundation gives nothing back
        { "foundations: . .\nKH", 0, 9, 1 },
    };

    [Theory]
    [MemberData(nameof(Undos))]
    public void A_move_that_cannot_be_taken_back_leaves_the_board_alone(string board, int from, int to, int count)
    {
        var b = B(board);
        var before = b;
        Assert.False(b.TryUndo(M(from, to, count)));
        Assert.True(b.SameAs(before));
    }

    [Fact]
    public void A_deal_number_deals_the_numbered_layout()
    {
        var b = Deal.Board(0);
        // deal 0: the first card picked is the king of spades, the bottom card of column 0
        Assert.Equal(Card.Parse("KS"), b.At(0, 0));
        for (int c = 0; c < 8; c++) Assert.Equal(c < 4 ? 7 : 6, b.ColumnLength(c));
        var picked = Deal.PickOrder(11982);
        var again = Deal.Board(11982);
        for (int i = 0; i < 52; i++) Assert.Equal(Card.FromDeckIndex(picked[i]), again.At(i % 8, i / 8));
        Assert.Equal(52, Enumerable.Range(0, 52).Select(i => again.At(i % 8, i / 8)).Distinct().Count());
    }

    public static TheoryData<string, int[]> Collections => new()
    {
        // the board, the collection moves in order as from/to codes (each step takes the first that fits)
        // columns before cells; an ace to the first empty foundation
        { "cells: AS . . .\n2H\n.\n.\nAH", new[] { 3, 8, 0, 8, 12, 9 } },
        // nothing fits: nothing moves
        { "cells: 3S . . .\n2H\nKD", Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Collections))]
    public void Collection_takes_one_fitting_card_at_a_time(string board, int[] steps)
    {
        var b = B(board);
        var made = new List<int>();
        while (b.NextCollectMove(out var m))
        {
            made.Add(m.From.Code);
            made.Add(m.To.Code);
            b.Apply(m);
        }
        Assert.Equal(steps, made);
    }

    public static TheoryData<string, bool> AutoCompletes => new()
    {
        // a 3 of clubs below the 5 of clubs: the 5 cannot leave before the 4, the 4 not before the 3
        { "foundations: KH KD KS 2C\n4C 3C 5C\n6C 7C 8C 9C TC JC QC KC", false },
        // every column peels from its exposed card in foundation order, whatever the colours
        { "foundations: KH KD KS 2C\n5C 4C 3C\n6C 7C 8C 9C TC JC QC KC".Replace("6C 7C 8C 9C TC JC QC KC", "KC QC JC TC 9C 8C 7C 6C"), true },
        // cells take part
        { "cells: QC KC . .\nfoundations: KH KD KS TC\nJC", true },
        { "cells: KC . . .\nfoundations: KH KD KS TC\nJC QC", false },
        // a won board
        { "foundations: KH KD KS KC", true },
    };

    [Theory]
    [MemberData(nameof(AutoCompletes))]
    public void The_auto_complete_test_peels_columns_and_cells_in_passes(string board, bool all)
    {
        var b = B(board);
        var before = b;
        Span<Card> tops = stackalloc Card[4];
        Assert.Equal(all, b.CanCollectAll(tops));
        Assert.True(b.SameAs(before));
        if (all) for (int f = 0; f < 4; f++) Assert.Equal(13, tops[f].Rank);
    }

    public static TheoryData<string, string[]> HintCases => new()
    {
        // the six searches in order (the same board as the table's hint test)
        {
            "cells: AD 3S 6D .\nfoundations: AC 2S . .\nAH\nKC 9H 8S 7H\nTS\n8C\n7C\n2C\n.\n.",
            new[] { "0->10,lastcard:0", "5->8,lastcard:0", "0->5,lastcard:0", "1->2,lastcard:1",
                    "12->10,lastcard:1", "12->11,lastcard:1", "13->9,lastcard:1", "12->5,lastcard:1", "14->4,lastcard:1" }
        },
        // nothing fits, an empty cell: one glow on it
        { "cells: 5S . 5C .\nKH\nKD\nQH\nQD\nJH\nJD\nTH\nTD", new[] { "-1->13,lastcard:1" } },
        // no empty cell but an empty column: the first empty column
        { "cells: 5S 5C 4S 4C\nKH\nKD\n.\nQD\nJH\nJD\n.\nTD", new[] { "-1->2,lastcard:1" } },
        // nothing at all
        { "cells: 5S 5C 4S 4C\nKH\nKD\nQH\nQD\nJH\nJD\nTH\nTD", Array.Empty<string>() },
        // an ace in a cell with two empty foundations: one hint to each
        { "cells: AS 5C 4S 4C\nfoundations: AH . AD .\nKH\nKD\nQH\nQD\nJH\nJD\nTH\nTD", new[] { "12->9,lastcard:1", "12->11,lastcard:1" } },
    };

    [Theory]
    [MemberData(nameof(HintCases))]
    public void The_hint_search_lists_its_finds_in_order(string board, string[] expected)
    {
        var b = B(board);
        var hints = new Hint[RulesBoard.HintBufferSize];
        int n = b.FindHints(hints);
        Assert.Equal(expected, hints.Take(n).Select(h => h.ToString()).ToArray());
        Assert.Equal(n > 0, b.HasHint());
    }

    /// <summary>Positions reached by random legal play from numbered deals (moves off foundations included).</summary>
    internal static IEnumerable<RulesBoard> RandomPositions(int seed, int count)
    {
        var rng = new Random(seed);
        var moves = new Move[RulesBoard.MoveBufferSize];
        var b = Deal.Board(rng.Next(1000000));
        for (int i = 0; i < count; i++)
        {
            yield return b;
            int n = b.LegalMoves(moves);
            if (n == 0 || rng.Next(60) == 0)
            {
                b = Deal.Board(rng.Next(1000000));
                continue;
            }
            // collect now and then, so foundations fill and columns empty
            if (rng.Next(3) == 0 && b.NextCollectMove(out var collect)) b.Apply(collect);
            else b.Apply(moves[rng.Next(n)]);
        }
    }
}
