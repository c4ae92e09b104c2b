using System.Text;

namespace AssetGen;

public static class Generator
{
    public static readonly int[] PictureBackgrounds = [4, 5, 6, 7];

    public static int Run(string outDir, string? contactPath)
    {
        // Check before anything is deleted: a run that cannot finish leaves the committed assets alone.
        var missing = Requirements.Missing();
        if (missing.Count > 0)
        {
            Console.Error.Write(Requirements.Explain(missing));
            return 3;
        }
        Clean(outDir);
        Fonts.CopyLatin(outDir);
        Gfx.LoadFonts(Path.Combine(outDir, "fonts", Fonts.Regular), Path.Combine(outDir, "fonts", Fonts.Bold));

        var gameplay = Faces(CardInks.TwoColours);
        gameplay.Add(new Sprite("card_back", Cards.Back()));
        gameplay.AddRange(TableArt.All());
        var setting = SettingArt.All().ToList();
        var daily = Daily.All().ToList();

        var gamePlayDir = Path.Combine(outDir, "Texture2D", "GamePlay");
        var gamePlayLayout = Sheet.Write(gameplay, Path.Combine(gamePlayDir, "GamePlay.png"));
        WriteSharper(gamePlayLayout, Path.Combine(gamePlayDir, "GamePlay.png"), () =>
        {
            var sharp = Faces(CardInks.TwoColours);
            sharp.Add(new Sprite("card_back", Cards.Back()));
            sharp.AddRange(TableArt.All());
            return sharp;
        });
        Sheet.Write(setting, Path.Combine(outDir, "Texture2D", "Setting", "Setting.png"), 1024);
        Sheet.Write(daily, Path.Combine(outDir, "Texture2D", "Daily", "Daily.png"), 1024);
        // The other inks get sheets of their own, loaded only when a player picks them.
        var colourSheets = new List<(CardInks Inks, List<Sprite> Faces)>();
        foreach (var inks in CardInks.All.Where(i => i.SheetPath != null))
        {
            var faces = Faces(inks);
            var layout = Sheet.Write(faces, Path.Combine(outDir, inks.SheetPath! + ".png"));
            WriteSharper(layout, Path.Combine(outDir, inks.SheetPath! + ".png"), () => Faces(inks));
            colourSheets.Add((inks, faces));
        }

        var singles = new List<Sprite>();
        var neutral = Backgrounds.Neutral(Backgrounds.PortraitW, Backgrounds.PortraitH);
        Gfx.SavePng(neutral, Path.Combine(gamePlayDir, "background_0.png"));
        singles.Add(new Sprite("Texture2D/GamePlay/background_0", neutral));
        foreach (int n in PictureBackgrounds)
            foreach (bool landscape in new[] { false, true })
            {
                var name = $"bg_{n}" + (landscape ? "_h" : "");
                var bmp = Backgrounds.Picture(n, landscape);
                Gfx.SavePng(bmp, Path.Combine(gamePlayDir, name + ".png"));
                singles.Add(new Sprite("Texture2D/GamePlay/" + name, bmp));
            }

        Levels.WriteAll(outDir);
        Sounds.WriteAll(outDir);
        Texts.Write(outDir);
        DesktopEntry.Write(outDir);
        Fonts.SubsetChinese(outDir, Texts.ChineseCharacters());

        Manifest.Write(outDir, gameplay, setting, daily, singles, colourSheets);

        if (contactPath != null)
        {
            Contact.Write(contactPath, gameplay, ("Setting", setting), ("DailyChallenge", daily), ("Backgrounds", singles));
            Contact.WriteFaces(Path.ChangeExtension(contactPath, null) + "_faces.png",
                [(CardInks.TwoColours, gameplay), .. colourSheets.Select(c => (c.Inks, (IReadOnlyList<Sprite>)c.Faces))], gameplay);
        }
        if (contactPath != null)
            Mock.Write(Path.ChangeExtension(contactPath, null), gameplay.ToDictionary(s => s.Name), singles.ToDictionary(s => s.Name));
        foreach (var s in gameplay.Concat(setting).Concat(daily).Concat(singles).Concat(colourSheets.SelectMany(c => c.Faces)))
            s.Bitmap.Dispose();
        return 0;
    }

    /// <summary>Pixels of the sharper card sheets per pixel of the stored ones: three per unit, a 4K window's own.</summary>
    public const float SharperFactor = 1.5f;

    /// <summary>The folder beside a card sheet that holds its sharper copy, under the same file name.</summary>
    public const string SharperFolder = "Large";

    public static string SharperPath(string sheetPng) =>
        Path.Combine(Path.GetDirectoryName(sheetPng)!, SharperFolder, Path.GetFileName(sheetPng));

    /// <summary>
    /// The card sheet again at <see cref="SharperFactor"/> times its pixels, for windows that draw the cards larger
    /// than the sheet holds them (a 4K screen). The game reads it only when a window is that large.
    /// </summary>
    private static void WriteSharper(Sheet.Layout layout, string sheetPng, Func<List<Sprite>> draw)
    {
        List<Sprite> sharp;
        using (Gfx.AtDensity(SharperFactor)) sharp = draw();
        Sheet.WriteSharper(layout, sharp, SharperFactor, SharperPath(sheetPng));
        foreach (var s in sharp) s.Bitmap.Dispose();
    }

    /// <summary>Both face styles of the whole deck in one set of inks, named "{style}_{suit}{rank}".</summary>
    private static List<Sprite> Faces(CardInks inks)
    {
        var faces = new List<Sprite>();
        foreach (var style in new[] { "bigcard", "standard" })
            foreach (var suit in Suits.All)
                for (int rank = 1; rank <= 13; rank++)
                    faces.Add(new Sprite($"{style}_{Suits.Name(suit)}{rank}",
                        style == "bigcard" ? Cards.BigCard(suit, rank, inks) : Cards.Standard(suit, rank, inks)));
        return faces;
    }

    /// <summary>Removes everything this tool writes, so a run always starts from nothing.</summary>
    private static void Clean(string outDir)
    {
        foreach (var dir in new[] { "Texture2D", "Sound", "Localization", "fonts", DesktopEntry.Folder })
        {
            var p = Path.Combine(outDir, dir);
            if (Directory.Exists(p)) Directory.Delete(p, recursive: true);
        }
        foreach (var file in new[] { "LocalizationConfig.json", "BillingMode.txt", "MANIFEST.md" })
        {
            var p = Path.Combine(outDir, file);
            if (File.Exists(p)) File.Delete(p);
        }
        Directory.CreateDirectory(outDir);
    }
}
