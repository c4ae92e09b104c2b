using FreeCell.Persistence;
using FreeCell.Rules;

namespace FreeCell.Model;

/// <summary>The game and its stored record: the deck of a deal, and the table and undo stack of a game in progress.</summary>
public sealed partial class Game
{
    public const int DeckSize = 52;

    /// <summary>
    /// The deck of a new game, as the record stores it (the card dealt first last): a replay deals the stored deck
    /// again; any other deal orders the cards by the record's deal number and stores that order.
    /// </summary>
    public Card[] ShuffleDeck(bool replay)
    {
        var record = Record;
        var records = record.CardRecordList;
        var deck = new Card[DeckSize];
        if (replay && records.Count == DeckSize)
        {
            for (int i = 0; i < DeckSize; i++) deck[i] = new Card(records[i].CardSuit, records[i].CardNumber);
            return deck;
        }
        records.Clear();
        int[] picked = Deal.PickOrder(record.RandomDealNumber);
        for (int j = DeckSize - 1; j >= 0; j--)
        {
            var card = Card.FromDeckIndex(picked[j]);
            deck[DeckSize - 1 - j] = card;
            records.Add(new CardRecord(card.Rank, card.Suit));
        }
        return deck;
    }

    /// <summary>The board a deck deals: its last card to the bottom of column 0, the k-th from the end to column k mod 8.</summary>
    public static Board DealtBoard(IReadOnlyList<Card> deck)
    {
        var board = new Board();
        for (int i = 0; i < deck.Count; i++) board.AddToColumn(i % Board.ColumnCount, deck[deck.Count - 1 - i]);
        return board;
    }

    /// <summary>
    /// Writes the table and the undo stack into the record (columns, foundations from the ace up, free cells,
    /// moves) and stops the clock. <paramref name="shown"/> gives each card where the table shows it, face and
    /// position, before the free cells are written as text.
    /// </summary>
    public void WriteRecord(Action<CardOption> shown)
    {
        var data = Record;
        data.PokerCardOptionsLists = new List<List<CardOption>>();
        for (int i = 0; i < GameData.CardListCount; i++) data.PokerCardOptionsLists.Add(new List<CardOption>());
        for (int c = 0; c < Board.ColumnCount; c++)
            for (int k = 0; k < _board.ColumnLength(c); k++)
                data.PokerCardOptionsLists[c].Add(Option(_board.At(c, k), c, shown));
        for (int f = 0; f < Board.FoundationCount; f++)
        {
            var top = _board.FoundationTop(f);
            for (int rank = 1; !top.IsNone && rank <= top.Rank; rank++)
                data.PokerCardOptionsLists[8 + f].Add(Option(new Card(top.Suit, rank), 8 + f, shown));
        }
        var cells = new CardOption?[Board.FreeCellCount];
        for (int i = 0; i < Board.FreeCellCount; i++)
            if (!_board.Cell(i).IsNone) cells[i] = Option(_board.Cell(i), 12 + i, shown);
        data.TempCardElementList = GameData.FreeCellText(cells);
        data.StepActionList = new List<UserAction>();
        foreach (var a in _moves) data.StepActionList.Add(new UserAction(a.From, a.To, a.MoveCount));
        data.CalcTime = false;
    }

    private static CardOption Option(Card card, int code, Action<CardOption> shown)
    {
        var option = new CardOption { CardSuit = card.Suit, Number = card.Rank, Column = code };
        shown(option);
        return option;
    }

    /// <summary>
    /// Reads the game in progress from the record: the board (a foundation known by its last card) and the undo
    /// stack. Free cells that do not read are empty, and <paramref name="problem"/> says why.
    /// </summary>
    public Board ReadRecord(out string? problem)
    {
        var data = Record;
        problem = null;
        var board = new Board();
        for (int index = 0; index < data.PokerCardOptionsLists.Count && index < GameData.CardListCount; index++)
            foreach (var option in data.PokerCardOptionsLists[index])
            {
                var card = new Card(option.CardSuit, option.Number);
                if (index < Board.ColumnCount) board.AddToColumn(index, card);
                else board.SetFoundationTop(index - Board.ColumnCount, card);
            }
        CardOption?[] cells;
        try { cells = data.ReadFreeCells(); }
        catch (FormatException e)
        {
            problem = e.Message;
            cells = new CardOption?[Board.FreeCellCount];
        }
        for (int i = 0; i < Board.FreeCellCount; i++)
            if (cells[i] is { } option) board.SetCell(i, new Card(option.CardSuit, option.Number));
        return board;
    }

    /// <summary>Puts the record's game in progress on the table: its board and its undo stack.</summary>
    public void Resume(in Board board)
    {
        SetBoard(board);
        LoadMoves(Record.StepActionList);
    }

    /// <summary>Puts stored moves on the undo stack, oldest first, as a resume does (copies; the board is left as it is).</summary>
    public void LoadMoves(IEnumerable<UserAction> moves)
    {
        foreach (var a in moves) _moves.Add(new UserAction(a.From, a.To, a.MoveCount));
        RaiseChanged();
    }
}
