/*
 * Checks that the ink colours and the style of the card faces, chosen in one dialog, reach all 52
 * cards and survive a restart. The tests tap through the settings to the card-face dialog, or
 * store an ink index directly, and then compare the name and the picture file of each card's
 * sprite. CardColors.Index holds the inks and PermanentData.CardFaceIndex the style, so either can
 * change without the other.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

/// <summary>The inks of the card faces: chosen beside the style, drawn on every card at once, kept across a restart.</summary>
[Collection("Process")]
public sealed class CardColorTests
{
    /// <summary>
    /// Taps at the node's place on the screen, so the input goes through the host's pointer
    /// handling; a missing node fails the test with its name.
    /// </summary>
    private static void Tap(HeadlessHost host, string name)
    {
        var node = host.Find(name) ?? throw new Xunit.Sdk.XunitException($"no node '{name}' on screen");
        var (x, y) = host.ScreenPointOf(node);
        host.Tap(x, y);
    }

    /// <summary>
    /// Each dialog gets half a second to open before the next tap or lookup.
    /// </summary>
    private static CardFacePanel OpenCardFaces(HeadlessHost host)
    {
        Tap(host, "BtnSetting");
        host.Run(0.5f);
        Tap(host, "BtnCardFace");
        host.Run(0.5f);
        return host.Find("CardFacePanel")?.GetComponent<CardFacePanel>() ?? throw new Xunit.Sdk.XunitException("no card-face dialog");
    }

    /// <summary>The picture file a card's face comes from: the table sheet or the sheet of the chosen inks.</summary>
    private static string SheetOf(Sprite? sprite) => Path.GetFileNameWithoutExtension(sprite?.Texture.FilePath ?? "none");

    /// <summary>
    /// The position in this array is the ink index: 0 is the table's own sheet, 1 and 2 are the
    /// extra ones.
    /// </summary>
    private static readonly string[] Sheets = { "GamePlay", "FourColours", "HighContrast" };

    /// <summary>
    /// A sprite is named by style, underscore, suit in lower case and number. The inks change only
    /// the sheet, so the name and the file are checked separately.
    /// </summary>
    private static void AssertEveryCard(IEnumerable<CardElement> cards, string style, int colors)
    {
        var list = cards.ToList();
        Assert.Equal(52, list.Count);
        foreach (var card in list)
        {
            Assert.Equal(style + "_" + card.CardSuit.ToString().ToLowerInvariant() + card.CardNumber, card.CardFaceImage.Sprite?.Name);
            Assert.Equal(Sheets[colors], SheetOf(card.CardFaceImage.Sprite));
        }
    }

    [Fact]
    public void Inks_and_style_chosen_in_the_dialog_redraw_every_card_at_once_tell_the_settings_once_and_outlive_a_restart()
    {
        var t = TableHost.Start();
        t.Deal(5);
        var dialog = OpenCardFaces(t.Host);
        var told = new List<SettingEnum>();
        var given = dialog.RefreshAction;
        Assert.NotNull(given);
        // Wraps the callback instead of replacing it: the call is recorded and the original still
        // does its work.
        dialog.RefreshAction = type => { told.Add(type); given!(type); };

        // The order mixes both choices: inks change under each style, and the style changes once
        // while inks 2 are set, so a choice that reset the other would show.
        foreach (var (tap, style, colors) in new[] { ("Color1", "bigcard", 1), ("Color2", "bigcard", 2), ("Item1", "standard", 2), ("Color0", "standard", 0), ("Color2", "standard", 2) })
        {
            Tap(t.Host, tap);
            AssertEveryCard(t.Game.AllCards(), style, colors);
            Assert.Equal(colors, CardColors.Index);
            // the dialog's own samples follow the inks, and the chosen inks alone carry the frame and the mark
            Assert.All(dialog.ItemList.Select(i => i.Node.Find("Sample")!.GetChild(0).GetComponent<Image>()!.Sprite),
                s => Assert.Equal(Sheets[colors], SheetOf(s)));
            // Collects the positions of all visible marks, so a mark left on the earlier choice
            // fails as well as a missing one.
            Assert.Equal(new[] { colors }, Enumerable.Range(0, 3).Where(i => dialog.ColorItemList[i].Node.Find("Chosen")!.ActiveSelf).ToArray());
            Assert.Same(dialog.ColorItemList[colors].Node, dialog.ColorSelectImage!.Parent);
            Assert.False(dialog.IsDestroyed);
        }
        // Of the five taps only Item1 changes the style, and it alone calls the callback; the ink
        // taps redraw the cards without it.
        Assert.Equal(new[] { SettingEnum.CardFace }, told);
        // the stored style keeps its meaning: 1 is the classic face whatever the inks
        Assert.Equal(1, PermanentData.Instance.CardFaceIndex);

        t.Host.GoBackground();
        // The second host starts on the same data directory, so the inks and the style it shows
        // come from what was stored.
        var next = HeadlessHost.Start(t.Host.DataDirectory, 1080, 1920, seed: 3);
        Assert.True(next.RunUntil(() => GamePlay.Instance is { } g && g.AllCards().Count() == 52, 30));
        next.Run(0.5f);
        Assert.Equal(2, CardColors.Index);
        Assert.Equal(1, PermanentData.Instance.CardFaceIndex);
        AssertEveryCard(GamePlay.Instance!.AllCards(), "standard", 2);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void A_stored_ink_index_out_of_range_draws_the_two_colour_faces(int stored)
    {
        var t = TableHost.Start();
        // The value is written past the dialog, after the start and before the deal. Anything
        // outside 0 to 2, such as -1 or 3, must read back as TwoColors.
        Services.Prefs.SetInt(CardColors.PrefsKey, stored);
        t.Deal(1);
        Assert.Equal(CardColors.TwoColors, CardColors.Index);
        AssertEveryCard(t.Game.AllCards(), "bigcard", 0);
    }
}
