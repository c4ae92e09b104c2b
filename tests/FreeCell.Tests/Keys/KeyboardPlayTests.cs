using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Rules;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Keys;

/// <summary>Cards played from the keyboard: the same moves, refusals, sounds and score as with the mouse.</summary>
[Collection("Process")]
public sealed class KeyboardPlayTests
{
    // 0: KH   1: QS   2: 9D 8C   3: JD TS 9H (a run of three)   4: 2H   5-7 empty; the ace of hearts is up
    private static readonly string[] Board = { "KH", "QS", "9D 8C", "JD TS 9H", "2H", "", "", "" };

    /// <summary>
    /// Puts the ace of hearts on the first foundation, so the two of hearts in column 4 can go up
    /// at once.
    /// </summary>
    private static TableHost Start()
    {
        var t = TableHost.Start();
        t.Arrange(Board, foundations: new[] { "AH" });
        return t;
    }

    /// <summary>
    /// Looked up anew on each use because a test starts its own host; a stored reference would
    /// belong to an earlier one.
    /// </summary>
    internal static KeyboardPlay Play => Engine.Current!.Scenes.Active.Find(GameBoot.LongLivedRootName)!.GetComponent<KeyboardControl>()!.Play;

    private static string Column(TableHost t, int c) => string.Join(" ", t.Game.DealCardTotalList[c].Select(Cards.Name));

    public static TheoryData<string, string, string, string, int> Cases => new()
    {
        // keys, the place to read, what it holds after, the sound of the outcome, steps
        { "2 Return 1 Return", "0", "KH QS", "put", 1 },
        { "4 Up Up Return 2 Return", "1", "QS JD TS 9H", "put", 1 },
        { "4 Up Down Up Up Return 2 Return", "1", "QS JD TS 9H", "put", 1 },
        // the whole run taken, Up goes on to the free cell above, where there is nothing to pick up
        { "4 Up Up Up Return", "c3", "", "noplace", 0 },
        { "4 Up Down Return 2 Return", "1", "QS", "noplace", 0 },
        { "5 Return 1 Return", "0", "KH", "noplace", 0 },
        { "5 Return U Return", "f0", "2H", "piano1", 1 },
        { "5 B", "f0", "2H", "piano1", 1 },
        { "3 Return Q Return", "c0", "8C", "put", 1 },
        { "3 Return 6 Return", "5", "8C", "put", 1 },
        { "3 B", "3", "JD TS 9H 8C", "flingcard1", 1 },
        { "3 Return 5 Return", "4", "2H", "noplace", 0 },
        { "4 Up Up Return Escape", "3", "JD TS 9H", "", 0 },
        { "4 Up Up Return 4 Return", "3", "JD TS 9H", "", 0 },
        { "6 Return", "5", "", "noplace", 0 },
        { "1 Return Up Right Right Right Right Return", "f0", "AH", "noplace", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keys_pick_up_put_down_refuse_send_and_cancel_as_the_mouse_does(string keys, string place, string holds, string sound, int steps)
    {
        var t = Start();
        // Sounds heard so far, those of laying the board included, are skipped later so that just
        // those of the keys count.
        int heard = t.Sounds().Count;
        foreach (var key in keys.Split(' ')) t.Host.Keys(key);
        t.Settle();

        // "f0" reads the top card of foundation 0 and "c0" the card in free cell 0; anything else
        // is a column number, read from first card to last. An empty place gives an empty text.
        string actual = place switch
        {
            ['f', var f] => t.Game.CollectCardTotalList[f - '0'].Count == 0 ? "" : Cards.Name(t.Game.CollectCardTotalList[f - '0'][^1]),
            ['c', var c] => t.Game.TempAreaPokerCards[c - '0'] is { } card ? Cards.Name(card) : "",
            _ => Column(t, int.Parse(place, System.Globalization.CultureInfo.InvariantCulture)),
        };
        Assert.True(holds == actual, $"{holds} != {actual}; sounds {string.Join(",", t.Sounds().Skip(heard))}\n{string.Join("\n", t.Host.LogLines.TakeLast(8))}");
        // "flingcard1" is left out unless the case expects it, so that it doesn't matter to the
        // others. An empty expected sound asks just that no refusal was heard.
        var sounds = t.Sounds().Skip(heard).Where(s => s != "flingcard1" || sound == "flingcard1").ToList();
        if (sound.Length > 0) Assert.True(sounds.Contains(sound), "heard " + string.Join(",", sounds));
        if (sound != "noplace") Assert.DoesNotContain("noplace", sounds);
        Assert.Equal(steps, TableHost.Data.GameStep);
        // Holds for moves, refusals and cancels alike: no card stays selected and the hand is
        // empty.
        Assert.Empty(t.Game.SelectedCardsList);
        Assert.False(Play.Holding);
        // nothing is left raised, flying or off its place
        Assert.Null(BoardInvariant.Structure(t));
        Assert.Null(BoardInvariant.Settled(t));
        Assert.Null(t.Host.Find("QuitPanel"));
    }

    [Fact]
    public void A_keyboard_move_scores_and_undoes_as_a_drag_does()
    {
        var byKeys = Start();
        byKeys.Host.Keys("5", "Return", "U", "Return");
        byKeys.Settle();
        var byMouse = Start();
        byMouse.DragTo(byMouse.Card("2H"), byMouse.Game.GetEndPosition(0));
        byMouse.Settle();
        Assert.Equal(byMouse.Describe(), byKeys.Describe());
        Assert.Equal(10, TableHost.Data.GameScore);
        byKeys.Host.Keys("Ctrl+Z");
        byKeys.Settle();
        Assert.Equal("2H", Column(byKeys, 4));
        // The move to the foundation earned 10 and its undo takes 15, which leaves 10 - 15 = -5;
        // the score may go below zero.
        Assert.Equal(-5, TableHost.Data.GameScore);
    }

    [Fact]
    public void The_focus_walks_the_places_in_screen_order_and_Tab_goes_from_group_to_group()
    {
        var t = Start();
        Assert.False(Play.Shown, "nothing shows before a key is used");
        // the first key shows the focus and does nothing else
        t.Host.Keys("Return");
        Assert.True(Play.Shown);
        Assert.Equal(0, Play.Focus);
        Assert.Empty(t.Game.SelectedCardsList);
        var walk = new List<int>();
        int heard = t.Sounds().Count;
        for (int i = 0; i < 8; i++)
        {
            t.Host.Keys("Right");
            walk.Add(Play.Focus);
        }
        // the last column has nothing to its right: the focus stays, and says so
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 7 }, walk);
        Assert.Equal(new[] { "noplace" }, t.Sounds().Skip(heard));
        t.Host.Keys("P", "Left");
        Assert.Equal(10, Play.Focus);
        t.Host.Keys("Tab");
        Assert.Equal(0, Play.Focus);
        t.Host.Keys("Tab");
        Assert.Equal(12, Play.Focus);
        t.Host.Keys("Shift+Tab", "Shift+Tab");
        Assert.Equal(8, Play.Focus);

        // the mouse takes over: the outline goes, the cards are the mouse's
        t.Host.Tap(10, 10);
        t.Host.Step();
        Assert.False(Play.Shown);
    }

    public static TheoryData<bool, int, string, int> Neighbours => new()
    {
        // portrait: the top row stands above the columns, free cells left
        { false, 0, "Up", 12 }, { false, 3, "Up", 15 }, { false, 4, "Up", 8 }, { false, 15, "Right", 8 },
        { false, 8, "Left", 15 }, { false, 12, "Down", 0 }, { false, 11, "Down", 7 },
        { false, 7, "Right", -1 }, { false, 0, "Down", -1 }, { false, 12, "Up", -1 },
        // landscape: the free cells a column at the left edge, the foundations one at the right
        { true, 12, "Right", 0 }, { true, 12, "Down", 13 }, { true, 13, "Up", 12 }, { true, 15, "Down", -1 },
        { true, 0, "Left", 12 }, { true, 7, "Right", 8 }, { true, 8, "Left", 7 }, { true, 9, "Left", 7 },
        { true, 0, "Down", 14 }, { true, 4, "Down", -1 }, { true, 4, "Up", -1 },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void An_arrow_goes_to_the_nearest_place_that_way_on_the_screen_in_either_layout(bool landscape, int from, string key, int to)
    {
        var t = landscape ? TableHost.Start(1280, 720) : TableHost.Start(720, 1280);
        var (dx, dy) = key switch { "Left" => (-1, 0), "Right" => (1, 0), "Up" => (0, -1), _ => (0, 1) };
        Assert.Equal(to, KeyboardPlay.Nearest(t.Game, from, dx, dy));
    }

    [Fact]
    public void Escape_with_nothing_in_hand_is_still_the_back_key()
    {
        var t = Start();
        // The nine is picked up and this Escape lets it go, so it is used up by the hand; the next
        // one asks to quit.
        t.Host.Keys("4", "Return", "Escape");
        t.Host.KeyUp("Escape");
        t.Host.Run(0.5f);
        Assert.NotNull(t.Host.Find("QuitPanel"));
        Assert.Equal("JD TS 9H", Column(t, 3));
    }

    [Fact]
    public void Keys_do_nothing_while_the_deal_is_running()
    {
        var t = TableHost.Start();
        TableHost.Data.Init();
        TableHost.Data.RandomDealNumber = 9;
        t.Game.StartGame(false);
        // One step starts the deal without finishing it, so the keys arrive while cards are still
        // on their way.
        t.Host.Step();
        t.Host.Keys("1", "Return");
        Assert.Empty(t.Game.SelectedCardsList);
        Assert.False(Play.Holding);
    }
}
