namespace FreeCell.Table;

public sealed partial class GamePlay
{
    /// <summary>Games begun on this table (deals, replays, resumes, days): a new one is a reason to save.</summary>
    public int GamesBegun { get; private set; }
}
