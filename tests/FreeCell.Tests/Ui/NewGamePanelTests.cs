/*
 * Drives the new-game dialog and the deal-number dialog as a player would, then reads the effects
 * from GameData, StatisticsData, the table and the back-key stack. Each test boots a game with
 * PanelHost.Start, which runs until the first deal is over, and opens a dialog on top of it. That
 * first deal may already have moved the counters, so tests note values beforehand and compare
 * differences. Layout turns the tableau into plain tuples, which lets a replay be compared with
 * the deal before it.
 */
using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

/// <summary>
/// Game, settings and statistics live in static instances, so these tests must not overlap. xunit
/// runs the tests of one collection one after another.
/// </summary>
[Collection("Process")]
public sealed class NewGamePanelTests
{
    /// <summary>
    /// A null second value means the text is refused. Blanks around the number and a leading plus
    /// are accepted. 99999999999 is larger than an int can hold and must end in the same refusal,
    /// not in an exception.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("1000000", 1000000)]
    [InlineData(" 42 ", 42)]
    [InlineData("+7", 7)]
    [InlineData("0", null)]
    [InlineData("1000001", null)]
    [InlineData("-5", null)]
    [InlineData("", null)]
    [InlineData("12a", null)]
    [InlineData("1,000", null)]
    [InlineData("99999999999", null)]
    public void OK_deals_a_number_from_1_to_a_million_and_refuses_anything_else(string typed, int? dealt)
    {
        var p = PanelHost.Start();
        var panel = p.Open(ChooseNumberPanel.TemplatePath).GetComponent<ChooseNumberPanel>()!;
        int played = StatisticsData.Instance.PlayCounts;
        // Kept for the refusal branch, where the current deal has to stay untouched.
        int dealBefore = GameData.Instance.RandomDealNumber;

        // The text is assigned, not typed, because typing drops characters: "12a" would arrive as
        // "12" and "1,000" as "1000", and those refusals would never be reached.
        panel.InputFieldText!.Text = typed;
        p.Tap("OkButton");

        if (dealt is int n)
        {
            Assert.Equal(n, GameData.Instance.RandomDealNumber);
            Assert.False(GameData.Instance.DailyGame);
            Assert.Equal(played + 1, StatisticsData.Instance.PlayCounts);
            Assert.True(panel.IsDestroyed);
            Assert.False(p.OnStack(ChooseNumberPanel.BackKeyName));
        }
        else
        {
            Assert.True(panel.ErrorDescText!.Node.ActiveInHierarchy);
            Assert.False(panel.IsDestroyed);
            Assert.Equal(dealBefore, GameData.Instance.RandomDealNumber);
            Assert.Equal(played, StatisticsData.Instance.PlayCounts);
        }
    }

    [Fact]
    public void After_a_refusal_typing_hides_the_message_and_Enter_deals_the_corrected_number()
    {
        var p = PanelHost.Start();
        var panel = p.Open(ChooseNumberPanel.TemplatePath).GetComponent<ChooseNumberPanel>()!;
        panel.InputFieldText!.Text = "0";
        p.Tap("OkButton");
        Assert.True(panel.ErrorDescText!.Node.ActiveInHierarchy);

        // Assigning "0" left nothing selected, so the 9 is appended and does not replace it. The
        // leading zero stays in the field, and "09" is then read as deal 9.
        p.Host.TypeText("9");
        Assert.False(panel.ErrorDescText.Node.ActiveInHierarchy);
        Assert.Equal("09", panel.InputFieldText.Text);

        p.Host.KeyUp("Return");
        Assert.Equal(9, GameData.Instance.RandomDealNumber);
        Assert.True(panel.IsDestroyed);
    }

    [Fact]
    public void Backspace_deletes_the_last_character_and_hides_the_refusal_and_Escape_stays_the_back_key()
    {
        var p = PanelHost.Start();
        var panel = p.Open(ChooseNumberPanel.TemplatePath).GetComponent<ChooseNumberPanel>()!;
        var field = panel.InputFieldText!;
        Assert.True(field.Focused); // the keyboard types into the field without a click
        field.Text = "12a";
        // Enter takes the same path as the OK button: bad text shows the message and keeps the
        // dialog open.
        p.Host.KeyUp("Return");
        Assert.True(panel.ErrorDescText!.Node.ActiveInHierarchy);
        Assert.False(panel.IsDestroyed);

        p.Host.KeyUp("Backspace");
        Assert.Equal("12", field.Text);
        Assert.False(panel.ErrorDescText.Node.ActiveInHierarchy);

        // Read again just before closing, to show that leaving by the back key counts no game.
        int played = StatisticsData.Instance.PlayCounts;
        p.BackKey();
        Assert.True(panel.IsDestroyed);
        Assert.False(p.OnStack(ChooseNumberPanel.BackKeyName));
        Assert.Equal(played, StatisticsData.Instance.PlayCounts);
    }

    [Fact]
    public void The_field_opens_with_a_number_and_the_fill_buttons_put_in_numbers_that_OK_may_take()
    {
        var p = PanelHost.Start();
        var panel = p.Open(ChooseNumberPanel.TemplatePath).GetComponent<ChooseNumberPanel>()!;
        var field = panel.InputFieldText!;
        // Parsing throws on empty or non-numeric text, so this also proves that the field opens
        // filled.
        Assert.InRange(int.Parse(field.Text, System.Globalization.CultureInfo.InvariantCulture), 0, 999999);

        // The numbers are drawn at random, so one draw could pass by luck. Twenty rounds also
        // alternate the two buttons, so each overwrites what the other put in.
        for (int i = 0; i < 20; i++)
        {
            p.Tap("RandomEasyButton");
            Assert.Contains(int.Parse(field.Text, System.Globalization.CultureInfo.InvariantCulture), RulesConfig.FreecellEasyRound);
            p.Tap("RandomButton");
            Assert.InRange(int.Parse(field.Text, System.Globalization.CultureInfo.InvariantCulture), 0, 999999);
        }
        Assert.False(panel.IsDestroyed);
    }

    [Fact]
    public void The_suggested_number_comes_selected_so_typing_replaces_it_and_Backspace_clears_it()
    {
        var p = PanelHost.Start();
        var panel = p.Open(ChooseNumberPanel.TemplatePath).GetComponent<ChooseNumberPanel>()!;
        var field = panel.InputFieldText!;
        Assert.True(field.AllSelected);
        p.Host.TypeText("x"); // nothing typable: the suggestion stays selected
        Assert.True(field.AllSelected);
        // The 4 replaces the whole selected suggestion and ends the selection, so the 2 is
        // appended. The 7 typed later is appended too, giving 427.
        p.Host.TypeText("42");
        Assert.Equal("42", field.Text);
        Assert.False(field.AllSelected);
        p.Host.TypeText("7");
        Assert.Equal("427", field.Text);

        // A fill button selects its number again, which is why a single Backspace empties the
        // field here instead of removing one digit.
        p.Tap("RandomButton");
        Assert.True(field.AllSelected);
        p.Host.KeyUp("Backspace");
        Assert.Equal("", field.Text);
        p.Host.TypeText("5");
        p.Host.KeyUp("Return");
        Assert.Equal(5, GameData.Instance.RandomDealNumber);
    }

    [Fact]
    public void Typing_keeps_to_what_can_form_a_deal_number()
    {
        var p = PanelHost.Start();
        var panel = p.Open(ChooseNumberPanel.TemplatePath).GetComponent<ChooseNumberPanel>()!;
        panel.InputFieldText!.Text = "";

        // Blanks, the minus sign and digits get through; x, comma, point, e and plus are dropped.
        // A plus is thus refused as a keystroke although "+7" is accepted when it is already in
        // the field.
        p.Host.TypeText(" -x1,2.3e+4 ");

        Assert.Equal(" -1234 ", panel.InputFieldText.Text);
    }

    /// <summary>
    /// Button 1 is the new deal, and any other value taps replay. The new deal starts from a daily
    /// game to show that the flag is cleared; replay runs with both values to show that it is kept
    /// and not merely set.
    /// </summary>
    public static TheoryData<int, bool, bool> Starts => new()
    {
        // button, replay, daily game before
        { 1, false, true },
        { 3, true, true },
        { 3, true, false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void New_deal_and_replay_each_count_one_game_and_replay_keeps_the_deal_and_the_daily_flag(int button, bool replay, bool dailyBefore)
    {
        var p = PanelHost.Start();
        var game = GameData.Instance;
        game.DailyGame = dailyBefore;
        int deal = game.RandomDealNumber;
        int played = StatisticsData.Instance.PlayCounts;
        // Taken before the tap. The count of 52 proves that the whole deck lies in the columns, so
        // the later comparison covers every card.
        var dealt = Layout();
        Assert.Equal(52, dealt.Count);
        var panel = p.Open(NewPanel.TemplatePath).GetComponent<NewPanel>()!;

        p.Tap(button == 1 ? "NewGameButton" : "ReplayButton");

        Assert.Equal(played + 1, StatisticsData.Instance.PlayCounts);
        Assert.True(panel.IsDestroyed);
        // the deal consumed the replay flag; a replay dealt the recorded order again
        Assert.False(game.Restart);
        if (replay)
        {
            // Tuples compare by value and lists in order, so a card in another column or at
            // another depth fails the test.
            Assert.Equal(dealt, Layout());
            Assert.Equal(deal, game.RandomDealNumber);
            Assert.Equal(dailyBefore, game.DailyGame);
        }
        else
        {
            // A new deal draws its number from the easy list, not from the full range.
            Assert.Contains(game.RandomDealNumber, RulesConfig.FreecellEasyRound);
            Assert.False(game.DailyGame);
        }
    }

    [Fact]
    public void Choose_number_replaces_the_new_game_panel_and_its_back_key_returns_to_the_table()
    {
        var p = PanelHost.Start();
        var newPanel = p.Open(NewPanel.TemplatePath).GetComponent<NewPanel>()!;
        p.Tap("ChooseNumberButton");
        p.Host.Run(0.2f);

        Assert.True(newPanel.IsDestroyed);
        Assert.False(p.OnStack(NewPanel.BackKeyName));
        Assert.True(p.OnStack(ChooseNumberPanel.BackKeyName));

        // The new-game panel was destroyed, not covered, so one back key leaves no dialog at all.
        p.BackKey();
        Assert.Null(p.Host.Find("ChooseNumberPanel"));
        Assert.Null(p.Host.Find("NewGamePanel"));
        Assert.False(p.OnStack(ChooseNumberPanel.BackKeyName));
    }

    [Fact]
    public void The_new_game_panel_grows_in_over_a_fading_backdrop()
    {
        var p = PanelHost.Start();
        // Instantiated directly because PanelHost.Open runs half a second, by which time the
        // opening animation would be over.
        var node = p.Host.Engine.Resources.Instantiate(NewPanel.TemplatePath)!;
        var panel = node.GetComponent<NewPanel>()!;
        p.Host.Step();
        Assert.True(panel.PanelTransform!.LocalScale.x < 0.5f);
        Assert.True(panel.MaskImage!.Color.a < 0.5f);

        // About 0.15 seconds in, the backdrop has reached its final alpha of 180/255, roughly
        // 0.706, while the card is still larger than its final size.
        p.Host.Run(0.15f);
        Assert.Equal(180f / 255f, panel.MaskImage.Color.a, 3);
        Assert.True(panel.PanelTransform.LocalScale.x > 1f); // the out-back overshoot

        p.Host.Run(0.3f);
        Assert.Equal(1f, panel.PanelTransform.LocalScale.x, 3);
    }

    /// <summary>Every tableau card as (column, depth, suit, number).</summary>
    private static List<(int, int, CardSuit, int)> Layout() =>
        GamePlay.Instance!.DealCardTotalList.SelectMany((col, c) => col.Select((card, d) => (c, d, card.CardSuit, card.CardNumber))).ToList();
}
