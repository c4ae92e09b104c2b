using FreeCell.Persistence;
using FreeCell.Rules;

namespace FreeCell.Table;

/// <summary>The ways a game begins on the table.</summary>
public enum GameStartKind
{
    /// <summary>A numbered deal, not a daily challenge.</summary>
    Deal,
    /// <summary>The deal on the table again, from its stored deck order.</summary>
    Replay,
    /// <summary>The stored game in progress, put back card by card.</summary>
    Resume,
    /// <summary>The deal of a day of the daily challenge: a numbered deal marked daily with its day.</summary>
    DailyDeal,
}

/// <summary>What <see cref="GamePlay.BeginGame"/> is asked to start: a kind, and the deal number, day and advertisement flag it needs.</summary>
public readonly struct GameStart
{
    private GameStart(GameStartKind kind, int dealNumber, DateTime day, bool showAds)
    {
        Kind = kind;
        DealNumber = dealNumber;
        Day = day;
        ShowAds = showAds;
    }

    public GameStartKind Kind { get; }
    /// <summary>The deal number of a deal or a day's deal.</summary>
    public int DealNumber { get; }
    /// <summary>The day of a day's deal (midnight).</summary>
    public DateTime Day { get; }
    /// <summary>The deal may be preceded by a full-screen advertisement.</summary>
    public bool ShowAds { get; }

    public static GameStart Deal(int dealNumber, bool showAds = true) => new(GameStartKind.Deal, dealNumber, default, showAds);
    public static GameStart Replay(bool showAds = true) => new(GameStartKind.Replay, 0, default, showAds);
    public static GameStart Resume() => new(GameStartKind.Resume, 0, default, false);
    public static GameStart DailyDeal(int dealNumber, DateTime day, bool showAds = true) => new(GameStartKind.DailyDeal, dealNumber, day, showAds);

    public override string ToString() => Kind switch
    {
        GameStartKind.Deal => "deal " + DealNumber,
        GameStartKind.DailyDeal => "the deal of " + Day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) + " (" + DealNumber + ")",
        _ => Kind.ToString().ToLowerInvariant(),
    };
}
