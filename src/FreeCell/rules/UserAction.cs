namespace FreeCell.Rules;

/// <summary>One move, the unit of undo. Text form "from_to_count", e.g. "4_13_1".</summary>
public class UserAction
{
    /// <summary>Column code the cards left.</summary>
    public int From;
    /// <summary>Column code the cards went to.</summary>
    public int To;
    /// <summary>Cards moved, at least 1; more only between tableau columns.</summary>
    public int MoveCount;

    public UserAction() { }

    public UserAction(int from, int to, int moveCount)
    {
        From = from;
        To = to;
        MoveCount = moveCount;
    }

    public override string ToString() => RecordText.Int(From) + "_" + RecordText.Int(To) + "_" + RecordText.Int(MoveCount);

    /// <summary>Reads the text form back. Throws <see cref="FormatException"/> on a bad text.</summary>
    public static UserAction StringToUserAction(string stepstring)
    {
        const string what = "UserAction";
        string[] p = RecordText.Split(stepstring, '_', 3, what);
        return new UserAction(RecordText.ReadInt(p[0], what), RecordText.ReadInt(p[1], what), RecordText.ReadInt(p[2], what));
    }
}
