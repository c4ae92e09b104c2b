/*
 * Checks the daily calendar as a player meets it. Each test boots a DailyHost whose time servers
 * answer with a chosen date, opens the calendar by the table's button or from a won day, then
 * drives it with taps, keys and simulated time and reads the panel's own fields. Progress and
 * clock sit in static instances (PermanentData, TimeManager, TableHost.Data), so the host is
 * started before a test marks days as solved. Those statics are also why the class joins the
 * "Process" collection, whose tests do not run in parallel with one another.
 */
using FreeCell.Rules;
using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Daily;

/// <summary>The calendar: the month's grid, the day chosen at opening, the arrows, the crown's flight and the new cup.</summary>
[Collection("Process")]
public class CalendarTests
{
    /// <summary>
    /// A Saturday in a 31-day month that itself starts on a Saturday, so one date gives both the
    /// six-row grid and a month that is only partly reached.
    /// </summary>
    private static readonly DateTime Aug15 = DailyHost.Utc(2026, 8, 15);

    /// <summary>
    /// Weeks start on Sunday, so day n of August takes slot 6 + n - 1, counted from zero: day 2 is
    /// slot 7 (column 0, row 1) and day 31 is slot 36 (column 1, row 5).
    /// </summary>
    [Fact]
    public void A_month_starting_on_saturday_puts_day_one_last_in_the_first_row_and_fills_six_rows()
    {
        var d = DailyHost.Start(Aug15);
        var calendar = d.OpenCalendar();
        var first = calendar._firstPos;
        // _firstPos is the place of column 0, row 0, whether or not a day falls there; columns
        // step 98 to the right and rows 70 down.
        Vector3 Slot(int column, int row) => first + new Vector3(column * 98, -row * 70, 0);
        Assert.Equal(Slot(6, 0), d.Cell(1).Node.LocalPosition);
        Assert.Equal(Slot(0, 1), d.Cell(2).Node.LocalPosition);
        Assert.Equal(Slot(1, 5), d.Cell(31).Node.LocalPosition);
        Assert.All(Enumerable.Range(1, 31), day => Assert.True(d.Cell(day).Node.ActiveSelf));
        // the reach ends today
        Assert.True(d.Cell(15).hasDayAlready);
        Assert.False(d.Cell(16).hasDayAlready);
        Assert.False(d.Cell(16).Button!.Interactable);

        // September: a Tuesday start, 30 days, the 31st cell put away
        d.Host.Step();
        // Called directly because the right arrow refuses to go past the current month.
        calendar.InitCalendar(new DateTime(2026, 9, 1));
        Assert.Equal(Slot(2, 0), d.Cell(1).Node.LocalPosition);
        Assert.False(d.Cell(31).Node.ActiveSelf);
        Assert.True(d.Open<DailyChallengePanel>() != null);
    }

    // solved days of August (today the 15th) → the day chosen when the calendar opens
    [Theory]
    [InlineData(new[] { 3, 14 }, 14)]
    [InlineData(new int[0], 15)]
    [InlineData(new[] { 3 }, 3)]
    public void The_calendar_opens_on_the_latest_unsolved_day_reached_or_today(int[] unsolved, int expected)
    {
        var d = DailyHost.Start(Aug15);
        // The marks alternate between 2 (odd days) and 1 (even days), so both kinds must count as
        // solved. They are written before the calendar opens, since that is when the day is
        // chosen.
        for (int day = 1; day <= 15; day++)
            if (!unsolved.Contains(day)) DailyHost.Solve(new DateTime(2026, 8, day), day % 2 + 1);
        var calendar = d.OpenCalendar();
        Assert.Equal(new DateTime(2026, 8, expected), calendar._chooseTime);
        Assert.True(d.Cell(expected).SelectItem);
        Assert.Single(calendar.DailyChallengeItemList, c => c.SelectItem);
        // True only in the case with nothing left unsolved: the choice then falls back to today,
        // which offers a replay.
        bool solved = !unsolved.Contains(expected);
        Assert.Equal(PanelText(solved ? "GameOver.Replay" : "UI.Play"), calendar.PlayText!.Text);
        Assert.Equal(PanelText(solved ? "DailyChallenge.TodayComplete" : "DailyChallenge.TodayNotComplete"), calendar.NotOpenYetText!.Text);
        Assert.Equal($"August {expected}, 2026", calendar.DateText!.Text);
        Assert.Equal(calendar.DateText.Text, calendar.DateText2!.Text);
    }

    [Fact]
    public void The_arrows_go_to_last_month_with_every_day_playable_and_back_and_refuse_to_go_further()
    {
        var d = DailyHost.Start(Aug15);
        var calendar = d.OpenCalendar();
        d.Tap(calendar.BtnRight!.Node);
        Assert.Equal(PanelText("DailyChallenge.Tip1"), d.LastAlert());
        d.Host.KeyUp("Escape");
        Assert.Null(d.Open<AlertPanel>());

        d.Tap(calendar.BtnLeft!.Node);
        Assert.Equal(7, calendar.ReferDateTime.Month);
        // With nothing solved in July, the latest unsolved day is its last.
        Assert.Equal(new DateTime(2026, 7, 31), calendar._chooseTime);
        Assert.All(Enumerable.Range(1, 31), day => Assert.True(d.Cell(day).hasDayAlready));
        Assert.True(calendar.BtnRight.Interactable);
        Assert.False(calendar.BtnLeft.Interactable);
        Assert.Equal("July 2026", calendar.MonthTitle!.Text);
        // The arrow is no longer interactable, yet tapping it must still explain the refusal with
        // an alert.
        d.Tap(calendar.BtnLeft.Node);
        Assert.Equal(PanelText("DailyChallenge.Tip2"), d.LastAlert());
        d.Host.KeyUp("Escape");

        // a day tapped in July is played as July's
        d.Tap(d.Cell(4).Node);
        Assert.Equal(new DateTime(2026, 7, 4), calendar._chooseTime);
        d.Tap(calendar.BtnRight.Node);
        Assert.Equal(8, calendar.ReferDateTime.Month);
        // The choice is made afresh for the month shown: July's 4th is not carried over as August
        // 4.
        Assert.Equal(new DateTime(2026, 8, 15), calendar._chooseTime);
    }

    [Fact]
    public void Play_hides_the_calendar_and_deals_the_chosen_day_and_the_back_key_closes_it_without_destroying_it()
    {
        var d = DailyHost.Start(Aug15);
        var calendar = d.OpenCalendar();
        Assert.True(BackKeyManager.Instance!.ExistKey("DailyChallengePanel"));
        d.Tap(d.Cell(9).Node);
        calendar.OnClick(5);
        // The helper gives null for a hidden panel as well as a destroyed one; the Same check
        // further down shows that this one was only hidden.
        Assert.Null(d.Calendar);
        Assert.False(BackKeyManager.Instance.ExistKey("DailyChallengePanel"));
        d.Host.RunUntil(() => TableHost.Data.GameStatus == GameStatus.Playing, 400);
        Assert.True(TableHost.Data.DailyGame);
        Assert.Equal(new DateTime(2026, 8, 9), TableHost.Data.DailyGameTime);
        Assert.Equal(52, d.Game.AllCards().Count());

        Assert.Same(calendar, d.OpenCalendar());
        d.Host.KeyUp("Escape");
        Assert.Null(d.Calendar);
        Assert.False(calendar.IsDestroyed);
        Assert.Null(d.Open<QuitPanel>()); // the key went to the calendar, not the table
    }

    [Fact]
    public void Turning_the_screen_moves_the_calendar_and_its_cup_to_the_landscape_layout_and_back()
    {
        var d = DailyHost.Start(Aug15);
        var calendar = d.OpenCalendar();
        Assert.True(calendar.Bottom1Transform!.ActiveSelf);
        Assert.Equal(new Vector3(0, 55, 0), calendar.MiddleTransform!.LocalPosition);
        d.Host.Resize(1920, 1080);
        d.Host.Step(3);
        Assert.True(ScreenRotation.Orientation >= 3);
        Assert.Equal(new Vector2(1280, 720), calendar.UICanvasScaler!.ReferenceResolution);
        Assert.Equal(new Vector3(-279, -227, 0), calendar.MiddleTransform.LocalPosition);
        Assert.False(calendar.Bottom1Transform.ActiveSelf || calendar.Bottom1Process!.ActiveSelf);
        Assert.True(calendar.Bottom2Transform!.ActiveSelf && calendar.Bottom2Process!.ActiveSelf);
        // ActiveInHierarchy needs every ancestor active, so a cup left under the hidden portrait
        // layout would fail here.
        Assert.True(calendar.CurrentCup!.Node.ActiveInHierarchy);
        // the day's texts were written to both layouts
        Assert.Equal(calendar.DateText!.Text, calendar.DateText2!.Text);
        d.Host.Resize(1080, 1920);
        d.Host.Step(3);
        Assert.Equal(new Vector3(0, 55, 0), calendar.MiddleTransform.LocalPosition);
        Assert.True(calendar.CurrentCup.Node.ActiveInHierarchy);
        calendar.OnClick(0);
        d.Host.Resize(1920, 1080); // a hidden calendar no longer follows the screen
        d.Host.Step(3);
        Assert.Equal(new Vector3(0, 55, 0), calendar.MiddleTransform.LocalPosition);
    }

    [Fact]
    public void Both_template_paths_give_the_calendar()
    {
        DailyHost.Start(Aug15);
        foreach (var path in new[] { DailyChallengePanel.TemplatePath, DailyChallengePanel.WinPanelTemplatePath })
        {
            var node = Engine.Current!.Resources.Instantiate(path);
            Assert.NotNull(node!.GetComponent<DailyChallengePanel>());
            // A cell exists for each of 31 days whatever the month; shorter months only deactivate
            // the surplus.
            Assert.Equal(31, node.GetComponent<DailyChallengePanel>()!.DailyChallengeItemList.Count);
            node.Destroy();
        }
    }

    /// <summary>
    /// The times add up from the click: at 0.45 s the crown is still flying and the win panel
    /// waits, by 0.65 s the fall has begun and the panel is gone, and by 1.25 s the crown has
    /// landed and been destroyed.
    /// </summary>
    [Fact]
    public void After_a_first_solution_the_crown_flies_into_its_day_and_the_cell_then_shows_its_mark()
    {
        var d = DailyHost.Start(Aug15);
        var win = d.WinDaily(new DateTime(2026, 8, 15));
        Assert.True(win.showSuccessEffect);
        Assert.True(win.RubyImage!.Node.ActiveSelf);
        win.OnClick(1);
        var calendar = d.Calendar!;
        var cell = d.Cell(15);
        var crown = calendar.CrownImage ?? cell.Node.Find("CrownImage");
        Assert.NotNull(crown);
        Assert.Same(cell.Node, crown!.Parent);
        // drawn unsolved while the crown flies to it
        Assert.False(cell.CompleteIcon1!.Node.ActiveSelf);
        Assert.True(cell.NumberTextGo!.ActiveSelf);
        d.Host.Run(0.45f);
        Assert.NotNull(DailyChallengeWinPanel.Instance);
        Assert.DoesNotContain("crown_drop", d.T.Sounds());
        d.Host.Run(0.2f);
        Assert.Null(DailyChallengeWinPanel.Instance); // closed when the crown starts to fall
        Assert.Contains("crown_drop", d.T.Sounds());
        d.Host.Run(0.6f);
        Assert.True(crown.IsDestroyed);
        // A win on the day itself is recorded as state 1, which shows this icon; a later win is
        // state 2 and shows CompleteIcon2.
        Assert.True(cell.CompleteIcon1.Node.ActiveSelf);
        Assert.False(cell.NumberTextGo.ActiveSelf);
        Assert.Equal(0, calendar.ExceptTime);
        Assert.Null(calendar.CrownImage);
    }

    [Fact]
    public void Solving_the_twentieth_day_shows_the_old_cup_while_the_new_one_grows_in_and_jumps()
    {
        var d = DailyHost.Start(DailyHost.Utc(2026, 8, 20));
        for (int day = 1; day <= 19; day++) DailyHost.Solve(new DateTime(2026, 8, day));
        // Solve marks only the days, so the month's count is set by hand. The win then takes it
        // from 19 to 20, which is the step from cup level 1 to level 2.
        PermanentData.Instance.MonthDataDictionary["20268"] = 19;
        d.WinDaily(new DateTime(2026, 8, 20)).OnClick(1);
        var calendar = d.Calendar!;
        var cup = calendar.CurrentCup!;
        var temp = cup.Node.Parent!.Find("TempCurrentCup");
        Assert.Equal("cup1", temp!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("cup2", cup.Sprite!.Name);
        Assert.False(cup.Node.ActiveSelf);
        Assert.Equal(cup.Node.Parent.ChildCount - 1, cup.Node.SiblingIndex);
        var home = cup.Node.LocalPosition;
        // Counted from the click, the new cup is oversized at 1.3 s, back to scale 1 at 1.8 s, in
        // mid-jump at 2.5 s and home again at 3.0 s.
        d.Host.Run(1.3f);
        Assert.True(cup.Node.ActiveSelf);
        Assert.True(cup.Node.LocalScale.x > 1.5f);
        d.Host.Run(0.5f);
        Assert.Equal(1f, cup.Node.LocalScale.x, 3);
        d.Host.Run(0.7f); // half a second's rest, then the jump is under way
        Assert.True(cup.Node.LocalPosition.y > home.y);
        Assert.True(temp.IsDestroyed);
        d.Host.Run(0.5f);
        Assert.Equal(home, cup.Node.LocalPosition);
    }

    [Fact]
    public void Midnight_passing_while_the_calendar_is_open_reaches_the_new_day()
    {
        // Thirty seconds before midnight, so the 31 s run below just crosses into the 22nd.
        var d = DailyHost.Start(DailyHost.Utc(2026, 8, 21, 23, 59, 30));
        var calendar = d.OpenCalendar();
        Assert.True(d.Cell(21).hasDayAlready);
        Assert.False(d.Cell(22).hasDayAlready);
        Assert.Equal(21, calendar._chooseTime.Day);
        d.Host.Run(31f);
        Assert.Equal(22, TimeManager.Instance!.Now.Day);
        Assert.True(d.Cell(22).hasDayAlready);
        Assert.Equal(21, calendar._chooseTime.Day); // the player's choice stays

        // the 21st, played now, is solved on a later day
        calendar.OnClick(5);
        d.WinTheGameOnTable();
        d.Host.RunUntil(() => d.Open<DailyChallengeWinPanel>() != null, 200);
        d.Host.Step(2);
        // State 2 marks a day solved after its own date: the clock already reads the 22nd when the
        // 21st is won. The ruby, shown for a first win on the day itself, stays hidden.
        Assert.Equal(2, DailyHost.State(new DateTime(2026, 8, 21)));
        Assert.False(d.Open<DailyChallengeWinPanel>()!.RubyImage!.Node.ActiveSelf);
    }

    /// <summary>
    /// Takes the expected words from the same language file as the panel, so rewording a text does
    /// not break these tests.
    /// </summary>
    private static string PanelText(string key) => LanguageService.Instance.GetFromFile("UI", key, "");
}
