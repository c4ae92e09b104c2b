using FreeCell.Rules;
using System.Xml.Serialization;
using FreeCell.Platform;

namespace FreeCell.Persistence;

/// <summary>
/// The game on the table: its deal, deck order, where every card lies, the undo history, the counters
/// and the clock. One per process (<see cref="Instance"/>); written only by explicit saves.
/// </summary>
public class GameData
{
    public const string Key = "GameData";

    /// <summary>Tableau lists 0 to 7 and foundation lists 8 to 11.</summary>
    public const int CardListCount = 12;
    public const int FreeCellCount = 4;

    /// <summary>A game was in progress at the last save; the table resumes it when it starts.</summary>
    public bool Continue;
    /// <summary>The next deal replays <see cref="CardRecordList"/> instead of dealing by number.</summary>
    public bool Restart;
    /// <summary>The 52 cards of the current deal in deck order. Stored as <see cref="CardRecordListString"/>.</summary>
    [XmlIgnore]
    public List<CardRecord> CardRecordList = new();
    /// <summary><see cref="CardRecordList"/> as "12|Spade_1|Heart_...", rebuilt by <see cref="SaveData"/>.</summary>
    public string? CardRecordListString;
    /// <summary>The tableau columns (0 to 7) and foundations (8 to 11) at the last save, bottom card first.</summary>
    [XmlElement("PokerCardOptionsLists")]
    public List<List<CardOption>> PokerCardOptionsLists = new();
    /// <summary>The four free cells at the last save, each entry followed by "|"; "||||" when all are empty.</summary>
    public string? TempCardElementList;
    /// <summary>The undo history at the last save, oldest move first.</summary>
    [XmlElement("StepActionList")]
    public List<UserAction> StepActionList = new();
    public GameStatus GameStatus = GameStatus.Clear;
    /// <summary>Moves (and undos) made.</summary>
    public int GameStep;
    /// <summary>Score; may be negative.</summary>
    public int GameScore;
    public int RandomDealNumber;
    /// <summary>Whole seconds played in this game.</summary>
    public int PlayTotalTime;
    /// <summary>The game clock runs (from the first move, hint or undo of a game).</summary>
    public bool CalcTime;
    public bool DailyGame;
    /// <summary>The day of the daily challenge being played (midnight, unspecified kind).</summary>
    public DateTime DailyGameTime;

    /// <summary>The game record of this run (<see cref="GameRecords"/>), loaded from the store on first use; a fresh one when nothing usable is stored.</summary>
    public static GameData Instance => GameRecords.Current.Game;

    /// <summary>Forgets the loaded record, as a new process would (every boot starts with none loaded).</summary>
    internal static void ResetInstance() => GameRecords.Current.Forget(game: true);

    /// <summary>Resets the counters of a new game; leaves the lists, the deal number and the daily fields alone.</summary>
    public void Init()
    {
        Continue = false;
        Restart = false;
        CalcTime = false;
        GameStep = 0;
        GameScore = 0;
        PlayTotalTime = 0;
        GameStatus = GameStatus.Clear;
    }

    /// <summary>
    /// The most undo steps stored: their record stays below the size the game reads back
    /// (<see cref="GZipHelper.MaxRecordBytes"/>), so a game however long always resumes.
    /// </summary>
    public const int MaxStoredSteps = 300_000;

    /// <summary>Rebuilds <see cref="CardRecordListString"/> and stores the record under "GameData".</summary>
    public void SaveData()
    {
        CardRecordListString = string.Join("_", CardRecordList);
        if (StepActionList.Count > MaxStoredSteps)
        {
            // the oldest moves can no longer be undone; the table and every newer move are kept
            Log.Warning($"GameData: {StepActionList.Count} undo steps, the oldest {StepActionList.Count - MaxStoredSteps} are not stored");
            StepActionList.RemoveRange(0, StepActionList.Count - MaxStoredSteps);
        }
        SaveDataHelper.SaveData(Key, this);
    }

    /// <summary>The free-cell text of four cells (null for an empty one): each entry followed by "|".</summary>
    public static string FreeCellText(IReadOnlyList<CardOption?> cells)
    {
        if (cells.Count != FreeCellCount) throw new ArgumentException($"{FreeCellCount} free cells expected", nameof(cells));
        var text = new System.Text.StringBuilder(96);
        foreach (CardOption? cell in cells)
            text.Append(cell?.ToString()).Append('|');
        return text.ToString();
    }

    /// <summary>
    /// The four free cells of <see cref="TempCardElementList"/> (null for an empty cell; all empty when the text is).
    /// Throws <see cref="FormatException"/> when the text does not hold exactly four entries or an entry does not read.
    /// </summary>
    public CardOption?[] ReadFreeCells()
    {
        var cells = new CardOption?[FreeCellCount];
        if (string.IsNullOrEmpty(TempCardElementList)) return cells;
        string[] pieces = TempCardElementList.Split('|');
        if (pieces.Length != FreeCellCount + 1 || pieces[FreeCellCount].Length != 0)
            throw new FormatException($"free cells \"{RecordText.Shown(TempCardElementList)}\" do not hold {FreeCellCount} entries");
        for (int i = 0; i < FreeCellCount; i++)
            if (pieces[i].Length != 0) cells[i] = CardOption.StringToCardOption(pieces[i]);
        return cells;
    }

    /// <summary>
    /// Whether the stored table can be put on the table as it is: twelve card lists, each card in the
    /// list of its own place, foundations a single suit from the ace up, four free cells, 52 distinct
    /// cards in all, and an undo history of possible moves. <paramref name="why"/> names the first fault.
    /// </summary>
    public bool IsPlayableTable(out string why)
    {
        why = "";
        var seen = new bool[52];
        int cards = 0;

        bool Take(CardSuit suit, int number, string where, out string fault)
        {
            fault = "";
            if (!Enum.IsDefined(suit) || number < 1 || number > 13)
            {
                fault = $"{where}: no such card ({number} of {suit})";
                return false;
            }
            int index = (int)suit * 13 + number - 1;
            if (seen[index])
            {
                fault = $"{where}: {number}|{suit} is on the table twice";
                return false;
            }
            seen[index] = true;
            cards++;
            return true;
        }

        if (PokerCardOptionsLists.Count != CardListCount)
        {
            why = $"{PokerCardOptionsLists.Count} card lists, {CardListCount} expected";
            return false;
        }
        for (int list = 0; list < CardListCount; list++)
        {
            List<CardOption> column = PokerCardOptionsLists[list];
            bool foundation = list >= 8;
            for (int k = 0; k < column.Count; k++)
            {
                CardOption card = column[k];
                string where = $"list {list} card {k}";
                if (card.Column != list)
                {
                    why = $"{where}: place {card.Column} in the list of place {list}";
                    return false;
                }
                if (!Take(card.CardSuit, card.Number, where, out why)) return false;
                if (foundation && (card.Number != k + 1 || card.CardSuit != column[0].CardSuit))
                {
                    why = $"{where}: {card.Number}|{card.CardSuit} cannot lie there on a foundation";
                    return false;
                }
            }
        }

        CardOption?[] cells;
        try
        {
            cells = ReadFreeCells();
        }
        catch (FormatException e)
        {
            why = e.Message;
            return false;
        }
        for (int i = 0; i < FreeCellCount; i++)
        {
            if (cells[i] is not { } card) continue;
            string where = $"free cell {i}";
            if (card.Column != 12 + i)
            {
                why = $"{where}: place {card.Column}";
                return false;
            }
            if (!Take(card.CardSuit, card.Number, where, out why)) return false;
        }
        if (cards != 52)
        {
            why = $"{cards} cards on the table, 52 expected";
            return false;
        }

        for (int m = 0; m < StepActionList.Count; m++)
        {
            UserAction step = StepActionList[m];
            bool places = step.From is >= 0 and <= 15 && step.To is >= 0 and <= 15 && step.From != step.To;
            bool count = step.MoveCount == 1
                || (step.MoveCount is > 1 and <= 13 && step.From <= 7 && step.To <= 7);
            if (!places || !count)
            {
                why = $"undo step {m} \"{step}\" is not a possible move";
                return false;
            }
        }
        return true;
    }

    internal static GameData Load()
    {
        GameData? stored = SaveDataHelper.Get<GameData>(Key);
        if (stored is null) return new GameData();
        string? fault = stored.ReadDeck();
        if (fault is null && stored.Continue && !stored.IsPlayableTable(out string why))
            fault = "the game in progress cannot be put on the table: " + why;
        // Only a game being played is stored as continuing; any other status would leave a table nobody can play.
        if (fault is null && stored.Continue && stored.GameStatus != GameStatus.Playing)
            fault = $"the game in progress has the status {stored.GameStatus}";
        if (fault is null)
        {
            // A game that is not resumed is not on the table, so none is under way: a deal saved half done
            // (Start) would otherwise be taken for finished by the frame loop and then stored as continuing.
            if (!stored.Continue) stored.GameStatus = GameStatus.Clear;
            return stored;
        }
        // Start-up must not fail on a damaged record: forget it like an unreadable one.
        Log.Error("GameData: " + fault + "; starting with a fresh game record" + SaveDataHelper.Kept(Services.Prefs, Key));
        return new GameData();
    }

    /// <summary>Fills <see cref="CardRecordList"/> from its text; the fault, or null when it reads.</summary>
    private string? ReadDeck()
    {
        if (string.IsNullOrEmpty(CardRecordListString)) return null;
        var seen = new bool[52];
        foreach (string piece in CardRecordListString.Split('_'))
        {
            CardRecord card;
            try
            {
                card = CardRecord.StringToCardRecord(piece);
            }
            catch (FormatException e)
            {
                return "the deck order does not read: " + e.Message;
            }
            CardRecordList.Add(card);
            int index = (int)card.CardSuit * 13 + card.CardNumber - 1;
            if (card.CardNumber is >= 1 and <= 13) seen[index] = true;
        }
        // A replay deals a full deck as it stands, so it has to be the 52 cards; any other length deals anew.
        if (CardRecordList.Count == 52 && Array.IndexOf(seen, false) >= 0)
            return "the deck order is not 52 distinct cards";
        return null;
    }
}
