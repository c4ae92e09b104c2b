using FreeCell.Rules;
using BenchmarkDotNet.Attributes;
using FreeCell.Persistence;
using ICSharpCode.SharpZipLib.BZip2;

namespace FreeCell.Bench;

/// <summary>
/// The records' bzip2 codec on its own: the game's packing and unpacking (base64 included, as the store
/// holds it) beside SharpZipLib's, over a long game's record (100,000 undo steps, about 8 MB of XML, made as
/// in <see cref="LongGameBench"/>), over the committed record fixtures, and over a text that SharpZipLib
/// packs in randomised blocks (2 MB of noise around a run, as a hostile store may hold; "UnpackTheirs" reads
/// those blocks). The sizes of the three packings (ours, SharpZipLib's, bzip2 -9) are printed at set-up.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class Bzip2Bench
{
    [Params("long game", "GameData.table", "PermanentData", "StatisticsData", "randomised blocks")]
    public string Record = "";

    private byte[] _raw = [];
    private string _stored = "";
    private string _theirs = "";

    [GlobalSetup]
    public void Setup()
    {
        if (Record == "long game")
        {
            var game = new GameData { Continue = true, GameStatus = GameStatus.Playing };
            var random = new Random(5);
            for (int i = 0; i < GameData.CardListCount; i++) game.PokerCardOptionsLists.Add(new List<CardOption>());
            for (int i = 0; i < 100_000; i++) game.StepActionList.Add(new UserAction(random.Next(8), random.Next(8, 16), 1));
            _raw = XmlHelper.StringToUTF8Bytes(XmlHelper.SerializeObjectToString(game));
        }
        else if (Record == "randomised blocks")
        {
            _raw = new byte[2_000_000];
            new Random(5).NextBytes(_raw);
            Array.Fill(_raw, (byte)'x', _raw.Length / 4, _raw.Length / 2);
        }
        else
        {
            string dir = AppContext.BaseDirectory;
            while (!Directory.Exists(Path.Combine(dir, "tests"))) dir = Path.GetDirectoryName(dir)!;
            _raw = File.ReadAllBytes(Path.Combine(dir, "tests", "FreeCell.Tests", "fixtures", "persistence", Record + ".xml"));
        }
        _stored = GZipHelper.CompressUtf8(_raw);
        _theirs = Convert.ToBase64String(SharpZip());
        Console.WriteLine($"// {Record}: {_raw.Length} bytes of XML; packed by ours {Convert.FromBase64String(_stored).Length}, "
            + $"by SharpZipLib {SharpZip().Length} (its first block randomised: {(SharpZip()[14] & 0x80) != 0}), by bzip2 -9 {ReferenceSize()}");
    }

    private byte[] SharpZip()
    {
        using var packed = new MemoryStream();
        using (var bzip = new BZip2OutputStream(packed, 9) { IsStreamOwner = false }) bzip.Write(_raw, 0, _raw.Length);
        return packed.ToArray();
    }

    private long ReferenceSize()
    {
        if (!File.Exists("/usr/bin/bzip2")) return -1;
        string path = Path.Combine(Path.GetTempPath(), "freecell-bench-bzip2-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, _raw);
        using (var bzip2 = System.Diagnostics.Process.Start("/usr/bin/bzip2", ["-9", "-f", path])) bzip2.WaitForExit();
        long size = new FileInfo(path + ".bz2").Length;
        File.Delete(path + ".bz2");
        return size;
    }

    [Benchmark]
    public int Pack() => GZipHelper.CompressUtf8(_raw).Length;

    [Benchmark]
    public int Unpack() => GZipHelper.DecompressUtf8(_stored).Length;

    /// <summary>SharpZipLib's stream written in one piece, base64 included.</summary>
    [Benchmark]
    public int PackWithSharpZipLib() => Convert.ToBase64String(SharpZip()).Length;

    /// <summary>SharpZipLib's reader over its own stream, in chunks as the game read records before.</summary>
    [Benchmark]
    public int UnpackWithSharpZipLib()
    {
        using var input = new MemoryStream(Convert.FromBase64String(_theirs), writable: false);
        using var bzip = new BZip2InputStream(input);
        using var output = new MemoryStream();
        bzip.CopyTo(output, 2048);
        return (int)output.Length;
    }

    /// <summary>Our reader over SharpZipLib's stream, as a store written by an earlier build is read.</summary>
    [Benchmark]
    public int UnpackTheirs() => GZipHelper.DecompressUtf8(_theirs).Length;
}
