using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Tests.Table;

namespace FreeCell.Tests.Rules;

/// <summary>The layout a deal number produces, and the replay of a recorded deck order.</summary>
[Collection("Process")]
public sealed class DealTests
{
    /// <summary>
    /// Layouts worked out by hand from the deal generator (suit-major deck, seed × 214013 + 2531011,
    /// bits 16 to 30, the last unpicked index fills the hole; the j-th pick lies in column j mod 8 at depth
    /// j div 8). Each row: deal number, then column 0 from the bottom, the exposed cards of the eight
    /// columns, and column 7 from the bottom.
    /// </summary>
    public static TheoryData<int, string, string, string> Layouts => new()
    {
        { 0, "KS TD QS 8S AS 2H 8H", "8H KH 7H 7D TS JC 2D QD", "8D QH TH 3H 4C QD" },
        { 1, "3C JC 8H KH QH 9D JD", "JD 7S 7H TD 8D TH 3S JS", "6D JH 9H 2S KD JS" },
        { 617, "KD QS KS JC KH 3D 3C", "3C KC TC 2D 2C 8D 4C 8C", "3H QC JS 5C 8H 8C" },
        { 1000000, "6H 7S JC 3C JH JS AC", "AC 3H TS 2D 5H 9C 7D 5C", "QS KH KC 3S 6S 5C" },
        // a negative number is taken as unsigned: -1 is seed 0xFFFFFFFF
        { -1, "TS 4C 2S 7D 5D 4D KD", "KD 7S AS 5S AH TC 8H KC", "3D 2C AD 9S 5C KC" },
        // bit 31 of the seed never reaches bits 16 to 30, so 0x80000000 deals as 0 does
        { int.MinValue, "KS TD QS 8S AS 2H 8H", "8H KH 7H 7D TS JC 2D QD", "8D QH TH 3H 4C QD" },
        { 31316, "9C QH AD 7H QD KD 8H", "8H 4D 3C 8S 2S 2H TS 9D", "AS 2C KS 8D KH 9D" },
    };

    private static string Column(TableHost t, int c) => string.Join(" ", t.Game.DealCardTotalList[c].Select(Cards.Name));

    [Fact]
    public void Deal_0_starts_with_the_king_of_spades_at_the_bottom_of_column_0()
    {
        var t = TableHost.Start();
        t.Deal(0);
        var bottom = t.Game.DealCardTotalList[0][0];
        Assert.Equal(CardSuit.Spade, bottom.CardSuit);
        Assert.Equal(13, bottom.CardNumber);
        // the first card picked stands at the end of the record; the last picked at its start
        Assert.Equal("KS", Cards.Name(TableHost.Data.CardRecordList[51]));
        Assert.Equal(t.Game.DealCardTotalList[3][^1], t.Card(Cards.Name(TableHost.Data.CardRecordList[0])));
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_deal_number_gives_its_layout(int number, string column0, string exposed, string column7)
    {
        var t = TableHost.Start();
        t.Deal(number);
        var g = t.Game;
        Assert.Equal(column0, Column(t, 0));
        Assert.Equal(column7, Column(t, 7));
        Assert.Equal(exposed, string.Join(" ", g.DealCardTotalList.Select(c => Cards.Name(c[^1]))));
        Assert.Equal(new[] { 7, 7, 7, 7, 6, 6, 6, 6 }, g.DealCardTotalList.Select(c => c.Count));
        Assert.Equal(ReferenceLayout(number), Enumerable.Range(0, 8).Select(c => Column(t, c)));
        for (int c = 0; c < 8; c++)
            foreach (var card in g.DealCardTotalList[c]) Assert.Equal(c, card.CardColumn);
        Assert.Empty(g.WashedCardsList);
    }

    /// <summary>The whole layout by a second, independent reading of the deal generator (64-bit arithmetic, list removal).</summary>
    private static string[] ReferenceLayout(int number)
    {
        ulong seed = (uint)number;
        var deck = Enumerable.Range(0, 52).ToList();
        var columns = Enumerable.Range(0, 8).Select(_ => new List<string>()).ToArray();
        for (int j = 0; j < 52; j++)
        {
            seed = (seed * 214013UL + 2531011UL) % 4294967296UL;
            int r = (int)(seed / 65536 % 32768);
            int p = r % deck.Count;
            int k = deck[p];
            deck[p] = deck[^1];
            deck.RemoveAt(deck.Count - 1);
            columns[j % 8].Add(Cards.Name((CardSuit)(k / 13), k % 13 + 1));
        }
        return columns.Select(c => string.Join(" ", c)).ToArray();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(617)]
    [InlineData(1000000)]
    public void Restarting_from_the_recorded_order_deals_the_same_layout(int number)
    {
        var t = TableHost.Start();
        t.Deal(number);
        var first = Enumerable.Range(0, 8).Select(c => Column(t, c)).ToArray();
        var record = TableHost.Data.CardRecordList.Select(Cards.Name).ToArray();
        Assert.Equal(52, record.Distinct().Count());

        // a different number in the record must not matter: the stored order is dealt
        TableHost.Data.Init();
        TableHost.Data.RandomDealNumber = number + 1;
        TableHost.Data.Restart = true;
        t.Game.StartGame(false);
        t.Host.RunUntil(() => TableHost.Data.GameStatus == GameStatus.Playing, 400);
        t.Settle();
        Assert.Equal(first, Enumerable.Range(0, 8).Select(c => Column(t, c)));
        Assert.Equal(record, TableHost.Data.CardRecordList.Select(Cards.Name));
        Assert.False(TableHost.Data.Restart);
        Assert.Equal(52, t.Game.AllCards().Count());
    }

    [Fact]
    public void Restart_with_a_short_record_deals_a_fresh_shuffle_of_the_number()
    {
        var t = TableHost.Start();
        t.Deal(617);
        var expected = Enumerable.Range(0, 8).Select(c => Column(t, c)).ToArray();
        t.Deal(1);
        TableHost.Data.CardRecordList.RemoveAt(0);
        TableHost.Data.Init();
        TableHost.Data.RandomDealNumber = 617;
        TableHost.Data.Restart = true;
        t.Game.StartGame(false);
        t.Host.RunUntil(() => TableHost.Data.GameStatus == GameStatus.Playing, 400);
        t.Settle();
        Assert.Equal(expected, Enumerable.Range(0, 8).Select(c => Column(t, c)));
        Assert.Equal(52, TableHost.Data.CardRecordList.Count);
    }

    [Fact]
    public void Dealt_cards_lie_on_their_places_and_only_movable_runs_are_untinted()
    {
        var t = TableHost.Start();
        t.Deal(0);
        var g = t.Game;
        for (int c = 0; c < 8; c++)
        {
            var list = g.DealCardTotalList[c];
            for (int k = 0; k < list.Count; k++)
            {
                Assert.Equal(g.dealCardsPosition.x + c * g.DealAreaIntervalX, list[k].CurrentPosition.x, 3);
                Assert.Equal(g.dealCardsPosition.y - k * 40, list[k].CurrentPosition.y, 3);
                Assert.Same(g.DealCardStorageTransforms[c], list[k].mTransform.Parent);
            }
        }
        // deal 0, column 0 ends 2H 8H: only the 8 moves
        Assert.Equal(6, g.RunStart(0));
    }

    [Fact]
    public void Dealing_with_fewer_than_52_cards_waiting_does_nothing()
    {
        var t = TableHost.Start();
        t.Deal(0);
        var before = Enumerable.Range(0, 8).Select(c => Column(t, c)).ToArray();
        t.Game.DealCards();
        Assert.Equal(before, Enumerable.Range(0, 8).Select(c => Column(t, c)));
    }
}
