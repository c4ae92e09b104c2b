using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;
namespace FreeCell.Tests.Window;

/// <summary>
/// A window test that also needs the window manager (openbox) and wmctrl, for polite closing and
/// minimising; skipped where any tool is missing unless FREECELL_WINDOW_TESTS is "required" (CI).
/// </summary>
public sealed class TableWindowFactAttribute : FactAttribute
{
    public TableWindowFactAttribute()
    {
        if (WindowTools.Required) return;
        var missing = WindowTools.Missing().Concat(new[] { "openbox", "wmctrl" }.Where(t => WindowTools.Find(t) == null)).ToList();
        if (missing.Count > 0) Skip = "no " + string.Join(", ", missing) + " here (set FREECELL_WINDOW_TESTS=required to insist)";
    }
}

/// <summary>
/// The real game in a real window: moves made with the mouse, the back key, resizing and the window's
/// shape, each checked through the record the game saves when it is closed politely.
/// </summary>
[Collection("Window")]
public sealed class TableWindowTests
{
    private static readonly TimeSpan ExitTime = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private static bool IsMove(string line) => line.StartsWith("move ", StringComparison.Ordinal);

    /// <summary>Starts the game on the stored <see cref="TableSeeds.KnownBoard"/> and waits until it stands laid out.</summary>
    private static GameWindow StartOnKnownBoard()
    {
        var dir = Directory.CreateTempSubdirectory("freecell-table-").FullName;
        TableSeeds.Known(dir);
        var game = GameWindow.Start(dataDirectory: dir, windowManager: true);
        // the first layout comes 0.1 s after the table starts, the screen is free to turn 0.2 s later
        game.WaitForLine(l => l == "screen free to turn", Patience);
        return game;
    }

    private static GameData Saved(GameWindow game) =>
        TableSeeds.ReadGame(game.DataDirectory) ?? throw new InvalidOperationException("no GameData saved; log:\n" + game.LogText);

    [TableWindowFact]
    public void A_drag_a_tap_and_a_double_click_play_the_known_board_and_closing_the_window_saves_it()
    {
        using var game = StartOnKnownBoard();
        var (w, h) = game.Size();
        Assert.True(h > w, $"the window opens in portrait, not {w}x{h}");
        var at = new TablePoints(w, h);

        // the nine of hearts (top of column 0) onto the ten of spades (top of column 1)
        int mark = game.Mark();
        game.Drag(at.Card(0, 4), at.Card(1, 5));
        game.WaitForSettled(IsMove, Patience, mark);
        // the king of clubs (top of column 2) fits nowhere else: a tap sends it to the first free cell
        mark = game.Mark();
        game.Click(at.Card(2, 4));
        game.WaitForSettled(IsMove, Patience, mark);
        // a double-click on bare table collects the six of hearts, then the ace of spades
        mark = game.Mark();
        game.DoubleClick(at.BareTable);
        game.WaitForSettled(l => l == "collection chain over", Patience, mark);

        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit(ExitTime));
        var saved = Saved(game);
        Assert.True(saved.Continue, "the game in progress is saved to be resumed");
        Assert.Equal(GameStatus.Playing, saved.GameStatus);
        Assert.Equal(new[] { "S3", "H8", "C4", "D12" }, TableSeeds.Names(saved, 0));
        Assert.Equal(new[] { "D7", "S5", "C1", "H11", "S10", "H9" }, TableSeeds.Names(saved, 1));
        Assert.Equal(new[] { "S2", "H10", "D8", "C11" }, TableSeeds.Names(saved, 2));
        Assert.Equal(new[] { "C13", "", "", "" }, TableSeeds.FreeCellNames(saved));
        Assert.Equal(new[] { "D9", "S6", "C2", "C8" }, TableSeeds.Names(saved, 3));
        Assert.Equal(new[] { "H7", "S4", "D10", "C7" }, TableSeeds.Names(saved, 4));
        Assert.Equal(new[] { "H1", "H2", "H3", "H4", "H5", "H6" }, TableSeeds.Names(saved, 8));
        Assert.Equal(TableSeeds.KnownFoundations[1], TableSeeds.Names(saved, 9));
        Assert.Equal(new[] { "S1" }, TableSeeds.Names(saved, 10));
        Assert.Empty(TableSeeds.Names(saved, 11));
        for (int c = 5; c < 8; c++) Assert.Equal(TableSeeds.KnownBoard[c], TableSeeds.Names(saved, c));
        Assert.Equal(10 + 4, saved.GameStep);
        Assert.True(saved.IsPlayableTable(out string why), why);
    }

    [TableWindowFact]
    public void After_a_resize_in_portrait_and_a_turn_to_landscape_the_cards_are_where_the_layout_puts_them()
    {
        using var game = StartOnKnownBoard();

        // a smaller portrait window: the same table, scaled
        int mark = game.Mark();
        game.Resize(450, 700);
        game.WaitForLine(l => l == "screen 450x700 px", Patience, mark);
        var (w, h) = game.Size();
        Assert.Equal((450, 700), (w, h));
        mark = game.Mark();
        game.Click(new TablePoints(w, h).Card(2, 4));
        game.WaitForSettled(IsMove, Patience, mark);

        // a landscape window: the landscape table
        mark = game.Mark();
        game.Resize(1280, 720);
        game.WaitForLine(l => l == "table laid out for landscape", Patience, mark);
        (w, h) = game.Size();
        Assert.Equal((1280, 720), (w, h));
        var wide = new TablePoints(w, h);
        mark = game.Mark();
        game.Drag(wide.Card(0, 4), wide.Card(1, 5));
        game.WaitForSettled(IsMove, Patience, mark);

        game.TerminateAndWait();
        var saved = Saved(game);
        Assert.Equal(new[] { "C13", "", "", "" }, TableSeeds.FreeCellNames(saved));
        Assert.Equal(new[] { "S2", "H10", "D8", "C11" }, TableSeeds.Names(saved, 2));
        Assert.Equal(new[] { "S3", "H8", "C4", "D12" }, TableSeeds.Names(saved, 0));
        Assert.Equal(new[] { "D7", "S5", "C1", "H11", "S10", "H9" }, TableSeeds.Names(saved, 1));
        Assert.Equal(10 + 2, saved.GameStep);
    }

    [TableWindowFact]
    public void The_first_launch_deals_a_game_that_a_tap_and_a_drag_to_a_free_cell_play()
    {
        var dir = Directory.CreateTempSubdirectory("freecell-first-").FullName;
        using var game = GameWindow.Start(dataDirectory: dir, windowManager: true);
        // the easy first game is dealt 0.2 s after the table starts and takes 1.56 s to land
        var playable = game.WaitForLine(l => l.StartsWith("table playable after ", StringComparison.Ordinal), TimeSpan.FromSeconds(15));
        double ms = double.Parse(playable["table playable after ".Length..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(ms >= 1760, $"the table was playable {ms} ms after the start, before the 0.2 s wait and the 1.56 s deal were over");
        // the table waiting for its first deal is no cleared table: it offers no new game
        Assert.DoesNotContain("the cleared table offers a new game", game.Lines);
        // the screen may turn again half a second after the deal
        game.WaitForLine(l => l == "screen free to turn", Patience, game.Lines.ToList().IndexOf(playable) + 1);

        // minimising sends the game to the background, which saves it: the dealt board can be read
        int minimised = game.Mark();
        game.Minimise();
        // the save runs in the frame that takes the background notification, which then settles
        game.WaitForSettled(l => l == "background", Patience, minimised);
        GameData? dealt = File.Exists(Path.Combine(dir, "prefs.json")) ? TableSeeds.ReadGame(dir) : null;
        Assert.True(dealt != null, "minimising saved no game; log:\n" + game.LogText);
        Assert.Equal(GameStatus.Playing, dealt!.GameStatus);
        var columns = Enumerable.Range(0, 8).Select(c => TableSeeds.Names(dealt, c)).ToList();
        Assert.Equal(new[] { 7, 7, 7, 7, 6, 6, 6, 6 }, columns.Select(c => c.Count));
        for (int f = 8; f < 12; f++) Assert.Empty(TableSeeds.Names(dealt, f));
        int mark = game.Mark();
        game.Restore();
        game.WaitForLine(l => l == "foreground", Patience, mark);
        var (w, h) = game.Size();
        var at = new TablePoints(w, h);

        // a tap on the top card of column 0 sends it to its place by the tap rule
        var cells = new string[4];
        var foundations = Enumerable.Range(0, 4).Select(_ => new List<string>()).ToList();
        string tapped = columns[0][^1];
        // the window manager may take the focus away once more just after the restore: a click it swallows is made again
        for (int attempt = 1; ; attempt++)
        {
            mark = game.Mark();
            game.Click(at.Card(0, columns[0].Count - 1));
            try
            {
                game.WaitForSettled(l => IsMove(l) || l.StartsWith("tap: no place", StringComparison.Ordinal), TimeSpan.FromSeconds(2), mark);
                break;
            }
            catch (TimeoutException) when (attempt < 5)
            {
            }
        }
        columns[0].RemoveAt(columns[0].Count - 1);
        int column = Enumerable.Range(1, 7).FirstOrDefault(c => columns[c].Count > 0 && Fits(tapped, columns[c][^1]), -1);
        if (tapped[1..] == "1") foundations[0].Add(tapped);
        else if (column >= 0) columns[column].Add(tapped);
        else cells[0] = tapped;

        // the top card of column 7 dragged onto free cell 1 (always empty here, always allowed)
        string dragged = columns[7][^1];
        mark = game.Mark();
        game.Drag(at.Card(7, columns[7].Count - 1), at.FreeCell(1));
        columns[7].RemoveAt(columns[7].Count - 1);
        cells[1] = dragged;
        game.WaitForSettled(IsMove, Patience, mark);

        game.TerminateAndWait();
        var saved = Saved(game);
        for (int c = 0; c < 8; c++) Assert.Equal(columns[c], TableSeeds.Names(saved, c));
        Assert.Equal(cells.Select(c => c ?? ""), TableSeeds.FreeCellNames(saved));
        for (int f = 0; f < 4; f++) Assert.Equal(foundations[f], TableSeeds.Names(saved, 8 + f));
        Assert.Equal(2, saved.GameStep);
    }

    private static bool IsLandscapeScreen(string line)
    {
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^screen (\d+)x(\d+) px$");
        return m.Success && int.Parse(m.Groups[1].Value) > int.Parse(m.Groups[2].Value);
    }

    private static bool OnScreen((int X, int Y, int Width, int Height) g) => g.X >= 0 && g.Y >= 0 && g.X + g.Width <= 1920 && g.Y + g.Height <= 1080;

    /// <summary>A card fits on a column's top card: the other colour and one lower.</summary>
    private static bool Fits(string card, string top)
    {
        bool red(string c) => c[0] is 'H' or 'D';
        return red(card) != red(top) && int.Parse(card[1..]) + 1 == int.Parse(top[1..]);
    }

    [TableWindowFact]
    public void Escape_on_the_bare_table_opens_the_quit_panel_whose_quit_button_saves_and_ends_the_game()
    {
        using var game = StartOnKnownBoard();
        var (w, h) = game.Size();
        var at = new TablePoints(w, h);
        // the quit panel's card stands 60 units above the centre, its quit button at (136, -110) on it
        var quit = at.Canvas(136, 60 - 110);

        // without the panel the same click lands on bare table and ends nothing: the game takes the events in
        // order, so the Escape after it opening the panel shows that the click ended nothing
        int mark = game.Mark();
        game.Click(quit);
        game.Key("Escape");
        game.WaitForSettled(l => l == "panel shown: QuitPanel", Patience, mark);
        Assert.DoesNotContain("quit notification", game.Lines);
        game.Click(quit);
        Assert.Equal(0, game.WaitForExit(ExitTime));
        Assert.Contains("quit notification", game.Lines);
        var saved = Saved(game);
        Assert.True(saved.Continue);
        for (int c = 0; c < 8; c++) Assert.Equal(TableSeeds.KnownBoard[c], TableSeeds.Names(saved, c));
    }

    [TableWindowFact]
    public void The_landscape_setting_turns_the_window_keeps_it_on_the_screen_and_refuses_a_portrait_shape()
    {
        var dir = Directory.CreateTempSubdirectory("freecell-turn-").FullName;
        TableSeeds.Settings(dir, orientationSetting: 2);
        using var game = GameWindow.Start(dataDirectory: dir, windowManager: true);
        Assert.True(game.WaitForSize((w, h) => w > h, TimeSpan.FromSeconds(5)), "the window did not take a landscape shape; log:\n" + game.LogText);
        // the game takes the landscape screen (only then does it know a portrait shape is not its own), and its
        // first orientation check is over
        game.WaitForLine(IsLandscapeScreen, Patience);
        game.WaitForLine(l => l == "screen free to turn", Patience);
        game.WaitForGeometry(OnScreen, TimeSpan.FromSeconds(5));
        var (x, y, width, height) = game.Geometry();
        Assert.True(x >= 0 && y >= 0 && x + width <= 1920 && y + height <= 1080, $"the window lies at {x},{y} {width}x{height}, off the 1920x1080 screen");

        // a portrait shape is refused under "always landscape": the window gets its landscape shape back, on the screen
        int mark = game.Mark();
        game.Resize(547, 972);
        game.WaitForLine(l => l.StartsWith("the window's shape ", StringComparison.Ordinal) && l.EndsWith("is not allowed: back to landscape", StringComparison.Ordinal), Patience, mark);
        Assert.True(game.WaitForSize((w, h) => w > h, TimeSpan.FromSeconds(5)), "the window kept a portrait shape under the landscape setting; log:\n" + game.LogText);
        game.WaitForGeometry(OnScreen, TimeSpan.FromSeconds(5));
        (x, y, width, height) = game.Geometry();
        Assert.True(x >= 0 && y >= 0 && x + width <= 1920 && y + height <= 1080, $"the window lies at {x},{y} {width}x{height}, off the 1920x1080 screen");
        game.TerminateAndWait();
        Assert.Equal(2, TableSeeds.ReadSettings(dir)?.Orientation);
    }
}
