using System.Text;
using ICSharpCode.SharpZipLib.BZip2;

namespace FreeCell.Tests.Bzip2;

/// <summary>
/// A long record saved again after a small change codes only the pieces the change touched, takes the
/// others' blocks from the last save (or from the last read of the same record), and is still one stream
/// that every reader reads as the new text. Runs alone: the kept blocks and the count are the process's.
/// </summary>
[Collection("Process")]
public sealed class Bzip2PieceReuseTests
{
    /// <summary>A long game's undo history as the record writes it, about 80 bytes a step.</summary>
    private static string History(int steps, int seed)
    {
        var random = new Random(seed);
        var sb = new StringBuilder("<GameData>");
        for (int i = 0; i < steps; i++)
            sb.Append("<StepActionList><From>").Append(random.Next(8)).Append("</From><To>").Append(random.Next(8, 16))
              .Append("</To><MoveCount>1</MoveCount></StepActionList>");
        return sb.Append("<GameStep>").Append(steps).Append("</GameStep></GameData>").ToString();
    }

    public static TheoryData<string> Changes => ["a longer card text near the start", "one digit in the middle", "a new step at the end"];

    private static string Changed(string text, string change) => change switch
    {
        "a longer card text near the start" => text.Insert(5_000, "<Position><x>-271.5</x></Position>"),
        "one digit in the middle" => text[..(text.Length / 2)] + (text[text.Length / 2] == '1' ? '2' : '1') + text[(text.Length / 2 + 1)..],
        _ => text.Replace("</GameData>", "<StepActionList><From>3</From><To>9</To><MoveCount>1</MoveCount></StepActionList></GameData>"),
    };

    private static string ReadBySharpZipLib(string stored)
    {
        using var input = new MemoryStream(Convert.FromBase64String(stored));
        using var bzip = new BZip2InputStream(input);
        using var output = new MemoryStream();
        bzip.CopyTo(output);
        return Encoding.UTF8.GetString(output.ToArray());
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_small_change_codes_again_only_the_pieces_it_touched(string change)
    {
        string first = History(100_000, 3);
        GZipHelper.Compress(first);
        int before = Bzip2Blocks.PiecesEncoded;
        string second = Changed(first, change);
        string stored = GZipHelper.Compress(second);
        int coded = Bzip2Blocks.PiecesEncoded - before;
        int pieces = Bzip2Pieces.Ends(Encoding.UTF8.GetBytes(second)).Count;

        Assert.InRange(pieces, 12, 40);
        Assert.InRange(coded, 1, 2);
        Assert.Equal(second, GZipHelper.Decompress(stored));
        Assert.Equal(second, ReadBySharpZipLib(stored));
    }

    [Fact]
    public void A_long_record_read_back_lends_its_blocks_to_its_next_save()
    {
        string first = History(60_000, 8);
        string stored = GZipHelper.Compress(first);
        Bzip2PieceCache.Last = null; // a new process: nothing packed yet
        Assert.Equal(first, GZipHelper.Decompress(stored));
        int before = Bzip2Blocks.PiecesEncoded;
        string second = Changed(first, "a new step at the end");
        string again = GZipHelper.Compress(second);

        Assert.Equal(1, Bzip2Blocks.PiecesEncoded - before);
        Assert.Equal(second, GZipHelper.Decompress(again));
        Assert.Equal(second, ReadBySharpZipLib(again));
    }

    [Fact]
    public void Cuts_fall_where_the_text_says_so_a_shift_moves_them_with_it()
    {
        byte[] text = Encoding.UTF8.GetBytes(History(100_000, 5));
        byte[] shifted = [.. "<Extra>12345</Extra>"u8, .. text];
        List<int> ends = Bzip2Pieces.Ends(text), moved = Bzip2Pieces.Ends(shifted);

        Assert.All(ends.Zip(ends.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 1, Bzip2Pieces.MaxBytes));
        Assert.InRange(ends[0], Bzip2Pieces.MinBytes, Bzip2Pieces.MaxBytes);
        // after the first piece or two every cut is the same place in the text, 20 bytes further on
        Assert.Equal(ends.Skip(2), moved.Skip(2).Select(end => end - 20));
    }
}
