/*
 * Pins the one-line texts that card records, card options and user actions are turned into: a
 * value is written, its exact text compared, and the text read back; hints are only written.
 * Pieces are parted by a bar or an underscore and stand in a fixed order. The tests share nothing
 * but the thread's current culture, which decides the decimal separator, so a test that changes it
 * puts it back in a finally block.
 */
using FreeCell.Rules;
using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

[NumberFormat]
public sealed class RecordTextTests
{
    /// <summary>
    /// The number is not held to a card's range: -1 is written and read back like 12.
    /// </summary>
    [Theory]
    [InlineData(12, CardSuit.Spade, "12|Spade")]
    [InlineData(1, CardSuit.Heart, "1|Heart")]
    [InlineData(-1, CardSuit.Club, "-1|Club")]
    public void Card_record_text_names_the_suit(int number, CardSuit suit, string text)
    {
        Assert.Equal(text, new CardRecord(number, suit).ToString());
        CardRecord back = CardRecord.StringToCardRecord(text);
        Assert.Equal((number, suit), (back.CardNumber, back.CardSuit));
    }

    /// <summary>
    /// The writer gives the suit's name, but the reader also takes its number, from 0 for Heart to
    /// 3 for Club. Pieces after the second are dropped, so 13|0|extra reads as 13 and Heart.
    /// </summary>
    [Theory]
    [InlineData("7|3", 7, CardSuit.Club)]
    [InlineData("13|0|extra", 13, CardSuit.Heart)]
    public void Card_record_reader_takes_a_suit_number_and_ignores_extra_pieces(string text, int number, CardSuit suit)
    {
        CardRecord card = CardRecord.StringToCardRecord(text);
        Assert.Equal((number, suit), (card.CardNumber, card.CardSuit));
    }

    /// <summary>
    /// The order is suit number, card number, column, back flag, x, y, z. These floats need at most
    /// seven digits, so they read back equal.
    /// </summary>
    [Theory]
    [InlineData(CardSuit.Spade, 12, 3, false, 99f, 46f, 0f, "2_12_3_False_99_46_0")]
    [InlineData(CardSuit.Heart, 1, 12, false, -201f, 126f, 0f, "0_1_12_False_-201_126_0")]
    [InlineData(CardSuit.Club, 10, 5, true, -201.5f, 86.5f, 0.25f, "3_10_5_True_-201.5_86.5_0.25")]
    [InlineData(CardSuit.Diamond, 4, 0, false, 1234.568f, 0.1f, -0.0001234f, "1_4_0_False_1234.568_0.1_-0.0001234")]
    public void Card_option_text_uses_the_suit_number(CardSuit suit, int number, int column, bool isBack, float x, float y, float z, string text)
    {
        var option = new CardOption(suit, number, column, isBack, new Vector3(x, y, z));
        Assert.Equal(text, option.ToString());
        CardOption back = CardOption.StringToCardOption(text);
        Assert.Equal((suit, number, column, isBack, new Vector3(x, y, z)),
            (back.CardSuit, back.Number, back.Column, back.IsBack, back.Position));
    }

    [Fact]
    public void Card_option_floats_keep_seven_significant_digits()
    {
        // 123.456789 is written as 123.4568 and reads back as that, not as the longer value.
        var option = new CardOption(CardSuit.Heart, 1, 12, false, new Vector3(123.456789f, 0, 0));
        // The seventh digit rounds up, which gives a different float: a position may shift at its
        // first write and then stays put.
        Assert.Equal("0_1_12_False_123.4568_0_0", option.ToString());
        Assert.Equal(123.4568f, CardOption.StringToCardOption(option.ToString()).Position.x);
    }

    [Fact]
    public void Card_option_floats_follow_the_device_number_format()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var option = new CardOption(CardSuit.Heart, 1, 12, false, new Vector3(-201.5f, 126, 0));
            // The comma does not clash with the underscores, so -201,5 remains one piece.
            Assert.Equal("0_1_12_False_-201,5_126_0", option.ToString());
            Assert.Equal(-201.5f, CardOption.StringToCardOption(option.ToString()).Position.x);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The last row has a fourth piece, which the reader drops, so its expected text is cut to
    /// -1_8_1 before the comparison.
    /// </summary>
    [Theory]
    [InlineData("2_6_5", 2, 6, 5)]
    [InlineData("4_13_1", 4, 13, 1)]
    [InlineData("-1_8_1_9", -1, 8, 1)]
    public void User_action_text_round_trips(string text, int from, int to, int count)
    {
        UserAction step = UserAction.StringToUserAction(text);
        Assert.Equal((from, to, count), (step.From, step.To, step.MoveCount));
        Assert.Equal(string.Join("_", text.Split('_').Take(3)), step.ToString());
    }

    [Fact]
    public void Card_option_reader_takes_booleans_in_any_case()
    {
        Assert.True(CardOption.StringToCardOption("0_1_3_TRUE_0_0_0").IsBack);
        Assert.False(CardOption.StringToCardOption("0_1_3_false_0_0_0").IsBack);
    }

    [Fact]
    public void Hint_text()
    {
        Assert.Equal("3->9,lastcard:5", new HintInfo(3, 9, 5).ToString());
        Assert.Equal("-1->4,lastcard:1", new HintInfo(-1, 4, 1).ToString());
    }

    // A game saved under a comma number format was dropped at the next start under a point one.
    [Theory]
    [InlineData("de-DE", "")]
    [InlineData("", "de-DE")]
    [InlineData("fr-FR", "en-US")]
    [InlineData("sv-SE", "")]
    [InlineData("", "sv-SE")]
    public void Card_option_floats_written_in_one_number_format_read_in_another(string written, string read)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(written);
            string text = new CardOption(CardSuit.Club, 7, 12, false, new Vector3(-201.5f, 0.1f, 12345678f)).ToString();
            // The text does not say which format wrote it. Besides the comma of de-DE, sv-SE can
            // write the minus as U+2212, depending on the culture data, so the sign has to be
            // understood too.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(read);
            // 12345678 has eight digits and only seven are written, hence 12345680.
            Assert.Equal(new Vector3(-201.5f, 0.1f, 12345680f), CardOption.StringToCardOption(text).Position);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Suit numbers end at 3, so 12|4 is refused. Enum parsing would join "Heart, Spade" into one
    /// value, so a list of names has to be refused as well.
    /// </summary>
    [Theory]
    [InlineData("CardRecord", "12")]
    [InlineData("CardRecord", "x|Spade")]
    [InlineData("CardRecord", "12|Joker")]
    [InlineData("CardRecord", "12|4")]
    [InlineData("CardRecord", "12|Heart, Spade")]
    [InlineData("CardOption", "2_12_3_False_99_46")]
    [InlineData("CardOption", "2_12_3_maybe_99_46_0")]
    [InlineData("CardOption", "2_12_3_False_99_4x6_0")]
    [InlineData("UserAction", "4_13")]
    [InlineData("UserAction", "4_13_1.5")]
    [InlineData("UserAction", "")]
    public void Bad_texts_make_no_record(string reader, string text)
    {
        // The switch only picks a delegate; the reader runs inside Assert.Throws. A misspelt
        // reader name would fall through to UserAction.
        Action read = reader switch
        {
            "CardRecord" => () => CardRecord.StringToCardRecord(text),
            "CardOption" => () => CardOption.StringToCardOption(text),
            _ => () => UserAction.StringToUserAction(text),
        };
        // Assert.Throws wants exactly FormatException: a derived or different exception fails the
        // row.
        Assert.Throws<FormatException>(read);
    }
}
