using FreeCell.Rules;
using BenchmarkDotNet.Attributes;
using FreeCell.Persistence;
using FreeCell.Platform;
using ICSharpCode.SharpZipLib.BZip2;

namespace FreeCell.Bench;

/// <summary>
/// A game with a long undo history: its save (the record's XML, compressed, written to prefs.json and
/// flushed) and its load at start-up (prefs.json read, unpacked and parsed), beside the same record packed
/// and unpacked as one bzip2 stream in one piece, as before its blocks were done side by side; and the XML
/// part of each alone (the rest of a save or load is the codec and the file).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class LongGameBench
{
    [Params(100_000)]
    public int Steps;

    private string _dir = "";
    private string _xml = "";
    private string _stored = "";
    private byte[] _bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "freecell-bench-longgame-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Services.Prefs = new PreferenceStore(_dir);
        GameData.ResetInstance();
        var random = new Random(5);
        GameData game = GameData.Instance;
        game.Continue = true;
        game.GameStatus = GameStatus.Playing;
        for (int i = 0; i < GameData.CardListCount; i++) game.PokerCardOptionsLists.Add(new List<CardOption>());
        // a table that can be played, so a load goes the way a real resumed game goes (a table that cannot be
        // put down is set aside as damaged, which is another path)
        for (int c = 0; c < 52; c++)
        {
            int column = c % 8, row = c / 8;
            game.PokerCardOptionsLists[column].Add(new CardOption((CardSuit)(c / 13), c % 13 + 1, column, false, new Vector3(-271.5f + 77 * column, -40 * row, 0)));
        }
        for (int i = 0; i < Steps; i++) game.StepActionList.Add(new UserAction(random.Next(8), random.Next(8, 16), 1));
        _xml = XmlHelper.SerializeObjectToString(game);
        _stored = GZipHelper.Compress(_xml);
        _bytes = XmlHelper.StringToUTF8Bytes(_xml);
        game.SaveData();
        if (Load() != Steps) throw new InvalidOperationException("the long game did not load back as a game in progress");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameData.ResetInstance();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void Save()
    {
        GameData.Instance.GameStep++; // a changed record: the store writes
        GameData.Instance.SaveData();
    }

    [Benchmark]
    public int Load()
    {
        Services.Prefs = new PreferenceStore(_dir);
        GameData.ResetInstance();
        return GameData.Instance.StepActionList.Count;
    }

    /// <summary>The XML part of a save: the record to its UTF-8 bytes.</summary>
    [Benchmark]
    public int WriteXml() => XmlHelper.SerializeObjectToUtf8(GameData.Instance).Length;

    /// <summary>The XML part of a load: the record read back from its UTF-8 bytes.</summary>
    [Benchmark]
    public int ReadXml() => XmlHelper.DeserializeUtf8<GameData>(_bytes, new List<string>()).StepActionList.Count;

    /// <summary>The same record packed again: every piece's block is the last pack's.</summary>
    [Benchmark]
    public int PackInBlocks() => GZipHelper.Compress(_xml).Length;

    /// <summary>The record packed with no blocks kept from before, as at the first save of a process that never read it.</summary>
    [Benchmark]
    public int PackAfresh()
    {
        Bzip2PieceCache.Last = null;
        return GZipHelper.Compress(_xml).Length;
    }

    [Benchmark]
    public int PackAsOnePiece()
    {
        byte[] raw = XmlHelper.StringToUTF8Bytes(_xml);
        using var packed = new MemoryStream();
        using (var bzip = new BZip2OutputStream(packed, 9) { IsStreamOwner = false })
            bzip.Write(raw, 0, raw.Length);
        return (int)packed.Length;
    }

    [Benchmark]
    public int UnpackInBlocks() => GZipHelper.Decompress(_stored).Length;

    [Benchmark]
    public int UnpackAsOnePiece()
    {
        using var input = new MemoryStream(Convert.FromBase64String(_stored), writable: false);
        using var bzip = new BZip2InputStream(input);
        using var output = new MemoryStream();
        bzip.CopyTo(output);
        return (int)output.Length;
    }
}
