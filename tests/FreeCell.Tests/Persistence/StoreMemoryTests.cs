/*
 * Checks that PreferenceStore and the unpacking of records cope with long values and with records
 * cut into many blocks. Values go in through Services.Prefs or as raw bytes in the file, and a new
 * PreferenceStore on the same directory, or a relaunch, reads them back from disk. A long text
 * read from the file can be had as UTF-8 through TryGetUtf8 until GetString is called for it.
 * Damaged values must stay in the file or in a copy beside it.
 */
using FreeCell.Rules;
using System.Text;
using System.Text.Json;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Tests.Bzip2;

namespace FreeCell.Tests.Persistence;

/// <summary>What reading a store costs in memory when its values are long or its records cut small.</summary>
[Collection("Process")]
public sealed class StoreMemoryTests : IDisposable
{
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_record_of_many_tiny_blocks_in_the_store_is_refused_as_damage_and_kept()
    {
        // A stream from the same helper with 3000 unpacks in a test further down; one with 20,000
        // must be refused.
        Services.Prefs.SetString("GameData", Convert.ToBase64String(Bzip2Fixtures.OneByteBlocks(20_000)));

        Assert.Null(SaveDataHelper.Get<GameData>("GameData"));

        Assert.Contains("kept as prefs.json.GameData.corrupt", Assert.Single(_scope.ErrorsSinceStart()), StringComparison.Ordinal);
    }

    /// <summary>Long texts as the store writes them (with escapes) and as other writers may: each reads back whole.</summary>
    public static TheoryData<string, string> LongTexts => new()
    {
        { "base64, its plus signs escaped", Convert.ToBase64String(RandomBytes(300_000)) },
        { "escapes and letters beyond ASCII", string.Concat(Enumerable.Repeat("a\"b\\c\n\u00e9\u4e2d\U0001F0A1<+>", 20_000)) },
    };

    /// <summary>
    /// Seeded with the length, so each run gets the same bytes; 300,000 of them make 400,000 base64
    /// characters.
    /// </summary>
    private static byte[] RandomBytes(int n)
    {
        byte[] bytes = new byte[n];
        new Random(n).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(LongTexts))]
    public void A_long_text_reads_back_as_written_and_an_unchanged_store_is_not_written(string why, string text)
    {
        _ = why;
        Services.Prefs.SetString("Long", text);
        Services.Prefs.SetInt("Launch", 4);
        Services.Prefs.Save();
        byte[] written = File.ReadAllBytes(_scope.PrefsPath);

        var store = new PreferenceStore(_scope.Directory);
        Assert.True(store.TryGetUtf8("Long", out ReadOnlyMemory<byte> utf8));
        Assert.Equal(Encoding.UTF8.GetBytes(text), utf8.ToArray());
        store.SetString("Long", text); // the same text: nothing to write
        store.Save();
        Assert.Equal(0, store.WriteCount);

        store.SetInt("Launch", 5); // written again, the long text comes out as it went in
        store.Save();
        // 4 and 5 both take one digit, so the file must come out at the same length if the long
        // text is escaped as before.
        Assert.Equal(written.Length, File.ReadAllBytes(_scope.PrefsPath).Length);
        Assert.Equal(text, new PreferenceStore(_scope.Directory).GetString("Long"));
        Assert.Equal(text, store.GetString("Long"));
        Assert.False(store.TryGetUtf8("Long", out _)); // asked for as a string, it is one now
    }

    [Fact]
    public void A_long_record_read_from_the_file_is_the_record_that_was_saved()
    {
        var game = new GameData { RandomDealNumber = 617, GameStep = 3 };
        var random = new Random(5);
        // Random moves keep bzip2 from shrinking the record: two values out of 16 are 8 bits a
        // step, so 60,000 steps need about 60,000 bytes, or 80,000 in base64, which passes the
        // length check below.
        for (int i = 0; i < 60_000; i++) game.StepActionList.Add(new UserAction { From = random.Next(16), To = random.Next(16), MoveCount = 1 });
        SaveDataHelper.SaveData("GameData", game);
        Assert.True(new FileInfo(_scope.PrefsPath).Length > 64 * 1024);

        _scope.Relaunch();
        // Shows that the text is still held as bytes, so the Get below reads the record from those
        // and not from a string.
        Assert.True(((PreferenceStore)Services.Prefs).TryGetUtf8("GameData", out _));
        GameData back = SaveDataHelper.Get<GameData>("GameData")!;

        Assert.Equal((617, 3), (back.RandomDealNumber, back.GameStep));
        Assert.Equal(game.StepActionList.Select(s => (s.From, s.To)), back.StepActionList.Select(s => (s.From, s.To)));
        Assert.Empty(_scope.ErrorsSinceStart());
    }

    /// <summary>A long stored text is unpacked from its UTF-8 bytes: it must read exactly as the same text as a string does.</summary>
    [Theory]
    [InlineData("as stored")]
    [InlineData("line breaks")]
    [InlineData("spaces and tabs")]
    [InlineData("no padding")]
    [InlineData("a letter outside base64")]
    [InlineData("cut short")]
    public void A_stored_text_reads_alike_from_its_bytes_and_as_a_string(string change)
    {
        string stored = Convert.ToBase64String(Bzip2Fixtures.OneByteBlocks(3000));
        // Dropping the padding changes something only if the base64 ends in '=', so the stream's
        // length must not be a multiple of three; check that when changing the 3000.
        stored = change switch
        {
            "line breaks" => string.Join("\r\n", stored.Chunk(76).Select(c => new string(c))),
            "spaces and tabs" => string.Join(" \t", stored.Chunk(50).Select(c => new string(c))),
            "no padding" => stored.TrimEnd('='),
            "a letter outside base64" => stored[..1000] + "*" + stored[1001..],
            "cut short" => stored[..^3],
            _ => stored,
        };
        // Gives the bytes as hex, since two ReadOnlyMemory values are equal only when they cover
        // the same memory, and null for a refused text. Another kind of exception is let through
        // and fails the test.
        string? Outcome(Func<ReadOnlyMemory<byte>> read)
        {
            try
            {
                return Convert.ToHexString(read().Span);
            }
            catch (Exception e) when (e is FormatException or Bzip2Exception)
            {
                return null;
            }
        }

        string? asString = Outcome(() => GZipHelper.DecompressUtf8(stored));
        string? fromBytes = Outcome(() => GZipHelper.DecompressUtf8(Encoding.UTF8.GetBytes(stored)));

        Assert.Equal(asString, fromBytes);
        // Two refusals would also be equal, so this fixes which changes must read: white space is
        // passed over, while missing padding, a foreign letter or a cut is refused.
        Assert.Equal(change is "as stored" or "line breaks" or "spaces and tabs", asString is not null);
    }

    /// <summary>Long values that are no text: each is skipped and kept in the file, as a short one is.</summary>
    public static TheoryData<string, byte[]> LongNonTexts => new()
    {
        { "a lone half of a surrogate pair", [.. "\""u8, .. Encoding.ASCII.GetBytes(new string('a', 70_000)), .. "\\ud800\""u8] },
        { "bytes that are not UTF-8", [.. "\""u8, .. Encoding.ASCII.GetBytes(new string('a', 70_000)), 0xC3, 0x28, .. "\""u8] },
    };

    [Theory]
    [MemberData(nameof(LongNonTexts))]
    public void A_long_value_that_is_no_text_is_skipped_and_written_back_unchanged(string why, byte[] value)
    {
        _ = why;
        // Written as bytes because encoding a string can never give 0xC3 followed by 0x28, which
        // is not valid UTF-8.
        File.WriteAllBytes(_scope.PrefsPath, [.. "{\"Launch\": 3, \"Odd\": "u8, .. value, .. "}"u8]);

        var store = new PreferenceStore(_scope.Directory);
        Assert.Equal(("none", 3), (store.GetString("Odd", "none"), store.GetInt("Launch")));
        store.SetInt("Launch", 4);
        store.Save();

        byte[] file = File.ReadAllBytes(_scope.PrefsPath);
        Assert.True(file.AsSpan().IndexOf(value) > 0);
        using var doc = JsonDocument.Parse(file);
        Assert.Equal(4, doc.RootElement.GetProperty("Launch").GetInt32());
    }

    // An error line once quoted the whole damaged text: a deck order of 32 MB made a log line of 64 MB.
    [Fact]
    public void An_error_line_quotes_only_the_start_of_a_long_damaged_text()
    {
        var game = new GameData { CardRecordListString = new string('7', 1_000_000) };
        Services.Prefs.SetString("GameData", GZipHelper.Compress(XmlHelper.SerializeObjectToString(game)));

        _ = GameData.Instance;

        string line = Assert.Single(_scope.ErrorsSinceStart());
        Assert.Contains("deck order", line, StringComparison.Ordinal);
        // The limit is far below the million characters of the deck order; the actual length is
        // passed as the message shown on failure.
        Assert.True(line.Length < 400, line.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
