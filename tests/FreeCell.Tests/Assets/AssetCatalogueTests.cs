/*
 * Compares the shipped assets folder with the names the game asks for, so that a missing sprite,
 * sound, picture or text fails here and not in front of a player. Each test builds its list of
 * names from the game's configuration or from literals, opens the real files through
 * ResourceStore, File or JsonSerializer, and compares the two. Missing names are gathered and
 * compared with an empty array, so a failure shows names and not just a false. The tests share
 * only the root path and the list of card faces; no game is booted.
 */
using System.Text.Json;
using FreeCell.Daily;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Assets;

/// <summary>Every picture, sound and text the game looks up by name is shipped, and the texts format.</summary>
public sealed class AssetCatalogueTests
{
    /// <summary>
    /// The assets are read from the folder beside the test binaries, so a new file is seen only
    /// once the build has copied it there.
    /// </summary>
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "assets");

    private static readonly string[] Suits = { "heart", "diamond", "spade", "club" };

    /// <summary>
    /// Each style gives 4 × 13 = 52 names, the ace of hearts ending in "_heart1" and the king in
    /// "_heart13". A style added to Config.CardFaceList is therefore demanded of each face sheet
    /// with no edit here.
    /// </summary>
    private static IEnumerable<string> CardFaces() =>
        from style in Config.CardFaceList from suit in Suits from rank in Enumerable.Range(1, 13) select $"{style}_{suit}{rank}";

    /// <summary>
    /// Only the card faces follow Config. The other names are literals, so a sprite newly looked up
    /// by the game has to be added here by hand to be covered.
    /// </summary>
    public static TheoryData<string, string[]> Sheets => new()
    {
        { "Texture2D/GamePlay/GamePlay", CardFaces().Concat(new[]
            {
                "card_back", "cardEffect", "cardEffect_empty", "slot_tableau", "slot_freecell", "slot_foundation",
                "btn_newgame", "btn_daily", "btn_settings", "btn_hint", "btn_undo", "btn_statistics", "btn_autocomplete",
                "bottom_bar", "win_banner", "white", "panel_body", "btn_close", "select_mark", "record_badge",
            }).ToArray() },
        { "Texture2D/Setting/Setting", new[]
            {
                "btn_on", "btn_off", "btn_left_blue", "btn_left_white", "btn_middle_blue", "btn_middle_white", "btn_right_blue", "btn_right_white",
            } },
        { "Texture2D/Daily/Daily", new[]
            {
                "cup0", "cup1", "cup2", "cup3", "bg_cup_red", "bg_cup_grey", "bg_month_green", "bg_month_blue",
                "crown", "crown_jewel", "mark_ontime", "mark_late", "day_cell", "arrow_left", "arrow_right",
                "progress_bg", "progress_fill_380", "progress_fill_250",
            } },
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Every_sprite_looked_up_by_name_is_in_its_sheet_with_a_size(string sheet, string[] names)
    {
        // ToDictionary throws on a repeated key, so two sprites of one name in a sheet fail the
        // test before any assertion.
        var sprites = new ResourceStore(Root).LoadAllSprites(sheet).ToDictionary(s => s.Name);
        // The check runs one way: a sprite in the sheet that is not listed here passes.
        Assert.Equal(Array.Empty<string>(), names.Where(n => !sprites.ContainsKey(n)).ToArray()); // names missing
        // Sizes are checked for the whole sheet, not just for the listed names.
        Assert.All(sprites.Values, s => Assert.True(s.Size.x > 0 && s.Size.y > 0, s.Name));
    }

    /// <summary>Where every set of inks keeps its faces: the table sheet for the two colours, a sheet of its own for the others.</summary>
    public static TheoryData<string> FaceSheets()
    {
        var data = new TheoryData<string>();
        // An empty entry in the configuration stands for the table sheet, so it is replaced by
        // that sheet's path before it is loaded.
        foreach (var sheet in Config.CardColorSheetList) data.Add(sheet.Length == 0 ? ResourcesLoader.GamePlayPath : sheet);
        return data;
    }

    [Theory]
    [MemberData(nameof(FaceSheets))]
    public void Every_face_of_every_style_is_in_each_set_of_inks_at_the_size_of_the_table_faces(string sheet)
    {
        // When the sheet under test is the table sheet itself, the size comparison below holds by
        // itself, and the ranges are what is really tested.
        var table = new ResourceStore(Root).LoadAllSprites(ResourcesLoader.GamePlayPath).ToDictionary(s => s.Name);
        var sprites = new ResourceStore(Root).LoadAllSprites(sheet).ToDictionary(s => s.Name);
        // This must come before the loop, whose indexer would throw at the first missing face and
        // hide the names of the others.
        Assert.Equal(Array.Empty<string>(), CardFaces().Where(n => !sprites.ContainsKey(n)).ToArray()); // names missing
        foreach (var face in CardFaces())
        {
            var size = sprites[face].Size;
            // the inks never change a card's size: a face swapped in place fits its slot and its neighbours
            Assert.Equal(table[face].Size, size);
            // landscape draws faces at their own size: columns stand 110 units apart, free cells 150
            Assert.InRange(size.x, 85, 105);
            // Both ends of the range are allowed. The upper limit, 148, is also the height
            // required of "cardEffect" further down.
            Assert.InRange(size.y, 125, 148);
        }
    }

    /// <summary>
    /// A 4K window draws the cards from a sharper copy of their sheet (in "Large" beside it): the same sprites at the
    /// same places with every coordinate times 1.5, so the sheet's index serves the copy too.
    /// </summary>
    [Theory]
    [MemberData(nameof(FaceSheets))]
    public void Every_card_sheet_has_a_sharper_copy_half_as_large_again_that_its_index_maps_onto_whole_pixels(string sheet)
    {
        var size = ResourceStore.PngSize(Path.Combine(Root, sheet + ".png"));
        // "Large" goes in before the file name: Texture2D/GamePlay/GamePlay becomes
        // Texture2D/GamePlay/Large/GamePlay.png.
        var sharper = ResourceStore.PngSize(Path.Combine(Root, Path.GetDirectoryName(sheet)!, "Large", Path.GetFileName(sheet) + ".png"));
        Assert.NotNull(size);
        // The division is done in floats, so an odd side cannot pass: 1025 would ask for 1537.5
        // pixels. If the copy's size cannot be read it counts as (0, 0), which fails as a plain
        // mismatch.
        Assert.Equal((size.Value.w * 3 / 2f, size.Value.h * 3 / 2f), sharper is { } s ? ((float)s.w, (float)s.h) : (0f, 0f));
        var sprites = new ResourceStore(Root).LoadAllSprites(sheet);
        // Only even coordinates stay whole: 110 becomes 165, but 111 becomes 166.5 and would cut a
        // sprite between pixels in the larger copy.
        Assert.All(sprites, p => Assert.True(new[] { p.Rect.X, p.Rect.Y, p.Rect.Width, p.Rect.Height }.All(v => v * 1.5f == MathF.Round(v * 1.5f)), p.Name));
    }

    [Fact]
    public void Cards_fit_their_slots_in_both_orientations()
    {
        // The sizes are pinned exactly, so redrawn art needs new numbers here. Faces may be at
        // most 105 × 148, which lies within the 115 × 148 of "cardEffect".
        var sprites = new ResourceStore(Root).LoadAllSprites("Texture2D/GamePlay/GamePlay").ToDictionary(s => s.Name);
        Assert.Equal((115f, 148f), (sprites["cardEffect"].Size.x, sprites["cardEffect"].Size.y));
        Assert.Equal((115f, 150f), (sprites["cardEffect_empty"].Size.x, sprites["cardEffect_empty"].Size.y));
    }

    [Fact]
    public void Every_sound_and_background_picture_is_shipped()
    {
        // Ten named effects are joined by piano1 to piano10, twenty files in all.
        var sounds = new[] { "button", "shuffle", "put", "noplace", "flingcard1", "win", "lost", "hint", "undo", "crown_drop" }
            .Concat(Enumerable.Range(1, 10).Select(i => "piano" + i));
        Assert.Equal(Array.Empty<string>(), sounds.Where(s => !File.Exists(Path.Combine(Root, "Sound", s + ".wav"))).ToArray()); // names missing
        // Numbers 4, 5 and 6 each need two files, such as bg_4 and bg_4_h; with background_0 that
        // makes seven.
        var pictures = new[] { "background_0" }
            .Concat(new[] { 4, 5, 6 }.SelectMany(i => new[] { $"bg_{i}", $"bg_{i}_h" }));
        Assert.Equal(Array.Empty<string>(), pictures.Where(p => !File.Exists(Path.Combine(Root, "Texture2D", "GamePlay", p + ".png"))).ToArray()); // names missing
    }

    /// <summary>Keys the game looks up, with the number of arguments each is formatted with.</summary>
    private static IEnumerable<(string Key, int Args)> LookedUpKeys()
    {
        // The keys come from the enum's member names, so a new AlertPanelDesc member needs an
        // "Alert." text in both languages.
        foreach (var alert in Enum.GetNames<AlertPanelDesc>()) yield return ("Alert." + alert, 0);
        foreach (var k in new[] { "Play.Score", "Play.Moves", "Play.Time", "DailyChallenge.Title", "DailyChallenge.TodayComplete",
                     "DailyChallenge.TodayNotComplete", "UI.Play", "GameOver.Replay", "DailyChallenge.Tip1", "DailyChallenge.Tip2",
                     "MonthPanel.Cup1", "MonthPanel.Cup2", "MonthPanel.Cup3", "MonthPanel.CupFinish", "MonthPanel.DoingStatus0", "MonthPanel.Title" })
            yield return (k, 0);
        // Months count from 1 and weekdays from 0, so the keys run from Month1 to Month12 and from
        // Week0 to Week6.
        for (int m = 1; m <= 12; m++) yield return ("DailyChallenge.Month" + m, 0);
        for (int w = 0; w < 7; w++) yield return ("DailyChallenge.Week" + w, 0);
        foreach (var k in new[] { "DailyChallenge.Trophies", "DailyWin.Title", "DailyWin.Continue", "DailyWin.NewGame" }) yield return (k, 0);
        // The number is also a demand on the translation: with 2, both {0} and {1} have to appear
        // in the text.
        yield return ("Play.HintDesc", 2);
        yield return ("DailyChallenge.DateShow", 3);
        yield return ("DailyChallenge.Tip", 1);
        yield return ("MonthPanel.CupNotFinish0", 3);
        yield return ("MonthPanel.CupNotFinish1", 2);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Chinese")]
    public void Every_looked_up_text_exists_and_formats_with_its_arguments(string language)
    {
        var config = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Root, "LocalizationConfig.json")))!;
        Assert.Equal("English", config["Default"]);
        // The language may stand under any key of the configuration, as only the values are
        // searched.
        Assert.Contains(language, config.Values);

        var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Root, "Localization", language, "UI.json")))!;
        var keys = LookedUpKeys().ToList();
        // Missing keys are reported before the loop, where texts[key] would throw at the first
        // one.
        Assert.Equal(Array.Empty<string>(), keys.Where(k => !texts.ContainsKey(k.Key)).Select(k => k.Key).ToArray()); // names missing
        foreach (var (key, args) in keys)
        {
            // Each argument is a marker that can be found again: "{0} of {1}" becomes "#0 of #1".
            // A translation that drops {1} still formats without error, but fails the search for
            // "#1".
            var values = Enumerable.Range(0, args).Select(i => (object)("#" + i)).ToArray();
            // A placeholder beyond the argument count throws FormatException, so a text listed
            // with 0 arguments may not contain even {0}.
            string formatted = string.Format(texts[key], values);
            for (int i = 0; i < args; i++) Assert.Contains("#" + i, formatted);
        }
        // every other text with braces is a valid format too
        foreach (var (key, text) in texts.Where(t => t.Value.Contains('{')))
            _ = string.Format(text, "a", "b", "c", "d");
    }
}
