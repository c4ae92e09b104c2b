namespace FreeCell.Rules;

/// <summary>One suggested move. Text form "3->9,lastcard:5"; nothing reads it back.</summary>
public class HintInfo
{
    /// <summary>Column code of the source, or -1 when the hint only points at an empty place.</summary>
    public int From;
    /// <summary>Column code of the target place.</summary>
    public int To;
    /// <summary>For a tableau source the index of the first card to move; 1 for every other hint.</summary>
    public int StartHint;

    public HintInfo(int from, int to, int last)
    {
        From = from;
        To = to;
        StartHint = last;
    }

    public override string ToString() =>
        RecordText.Int(From) + "->" + RecordText.Int(To) + ",lastcard:" + RecordText.Int(StartHint);
}
