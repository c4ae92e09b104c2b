using System.Diagnostics;
using System.Globalization;
using System.Text;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Bench;

/// <summary>
/// Starts the game once on a hostile prefs.json and prints how long the start took and the process's peak
/// resident memory. bench/store-peak.sh runs every case in a process of its own, under /usr/bin/time -v.
/// <code>dotnet bench/FreeCell.Bench/bin/Release/net10.0/FreeCell.Bench.dll store-peak-write CASE folder</code>
/// <code>dotnet bench/FreeCell.Bench/bin/Release/net10.0/FreeCell.Bench.dll store-peak CASE folder</code>
/// Cases: blocks-100k and blocks-400k (the game record as that many valid one-byte bzip2 blocks),
/// blocks-max (as many one-byte blocks as the largest prefs.json the store reads holds), three-records
/// (the three records, each a third of that), text-max (one foreign text as long as the largest file),
/// record-max (a game record whose text unpacks to just under the cap), random-max (as much, of
/// random bytes that do not pack), member-max (a game record whose one text member fills the cap), many-keys (the largest file of
/// tiny members), most-keys (as many members as the store takes, filling the largest file), deep-max (a foreign array nested
/// as deep as the largest file allows), plain (a fresh folder).
/// </summary>
public static class StorePeak
{
    public const string Command = "store-peak";
    private const string WriteCommand = "store-peak-write";

    public static bool TryRun(string[] args)
    {
        if (args.Length < 2 || (args[0] != Command && args[0] != WriteCommand)) return false;
        string dir = args.Length > 2 ? args[2] : Directory.CreateTempSubdirectory("freecell-peak-").FullName;
        string prefs = Path.Combine(dir, PreferenceStore.FileName);
        if (args[0] == WriteCommand)
        {
            // written by a process of its own, so the game's start is measured alone
            Write(args[1], prefs);
            return true;
        }
        long size = File.Exists(prefs) ? new FileInfo(prefs).Length : 0;
        long before = Peak();
        var clock = Stopwatch.StartNew();
        var host = HeadlessHost.Start(dir, 1080, 1920, seed: 1);
        host.Step(3);
        clock.Stop();
        string[] errors = [.. host.LogLines.Where(l => l.Contains("[error]", StringComparison.Ordinal))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{args[1]}: prefs.json {size / 1e6:F1} MB, start {clock.Elapsed.TotalSeconds:F2} s, peak {Peak() / 1e6:F0} MB (before the start {before / 1e6:F0} MB), {errors.Length} error lines"));
        foreach (string line in errors.Take(3)) Console.WriteLine("    " + (line.Length > 150 ? line[..150] + "..." : line));
        return true;
    }

    /// <summary>The process's peak resident set (VmHWM), in bytes.</summary>
    private static long Peak()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }

    private static void Write(string kind, string path)
    {
        long max = PreferenceStore.MaxFileBytes - 1024;
        // a base64 text of this many characters fills the largest file
        long chars = max - 64;
        switch (kind)
        {
            case "plain": break;
            case "blocks-100k": Json(path, ("GameData", Base64(OneByteBlocks(100_000)))); break;
            case "blocks-400k": Json(path, ("GameData", Base64(OneByteBlocks(400_000)))); break;
            case "blocks-max": Json(path, ("GameData", Base64(OneByteBlocks(BlocksIn(chars))))); break;
            case "three-records":
                {
                    string third = Base64(OneByteBlocks(BlocksIn(chars / 3 - 64)));
                    Json(path, ("GameData", third), ("PermanentData", third), ("StatisticsData", third));
                    break;
                }
            case "text-max": Json(path, ("Odd", new string('A', (int)chars))); break;
            case "record-max":
                {
                    // a text just under the cap, unpacked from a few kilobytes
                    byte[] blanks = new byte[GZipHelper.MaxRecordBytes - 16];
                    Array.Fill(blanks, (byte)' ');
                    Json(path, ("GameData", GZipHelper.CompressUtf8(blanks)));
                    break;
                }
            case "random-max":
                {
                    // a text just under the cap that does not pack (and is no UTF-8)
                    byte[] noise = new byte[GZipHelper.MaxRecordBytes - 16];
                    new Random(1).NextBytes(noise);
                    Json(path, ("GameData", GZipHelper.CompressUtf8(noise)));
                    break;
                }
            case "member-max":
                {
                    // a game record whose one text member fills the cap
                    string xml = "\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?><GameData><CardRecordListString>"
                        + new string('7', GZipHelper.MaxRecordBytes - 200) + "</CardRecordListString></GameData>";
                    Json(path, ("GameData", GZipHelper.Compress(xml)));
                    break;
                }
            case "many-keys":
                {
                    // the largest file of tiny members, then the same with as many as the store takes
                    using var file = new StreamWriter(path, false, new UTF8Encoding(false));
                    file.Write("{\"Launch\": 5");
                    for (long n = 0, written = 12; written < max; n++)
                    {
                        string member = $", \"k{n}\": 0";
                        file.Write(member);
                        written += member.Length;
                    }
                    file.Write('}');
                    break;
                }
            case "most-keys":
                {
                    using var file = new StreamWriter(path, false, new UTF8Encoding(false));
                    file.Write("{\"Launch\": 5");
                    string filler = new string('x', (int)(max / PreferenceStore.MaxMembers) - 24);
                    for (int n = 1; n < PreferenceStore.MaxMembers; n++) file.Write($", \"k{n}\": \"{filler}\"");
                    file.Write('}');
                    break;
                }
            case "deep-max":
                {
                    int depth = (int)((max - 32) / 2);
                    var text = new StringBuilder("{\"Launch\": 5, \"Deep\": ");
                    text.Append('[', depth).Append(']', depth).Append('}');
                    File.WriteAllText(path, text.ToString());
                    break;
                }
            default: throw new ArgumentException("no such case: " + kind);
        }
    }

    private static void Json(string path, params (string Key, string Value)[] members)
    {
        using var file = new StreamWriter(path, false, new UTF8Encoding(false));
        file.Write("{\"Launch\": 5");
        foreach ((string key, string value) in members) file.Write($", \"{key}\": \"{value}\"");
        file.Write('}');
    }

    private static string Base64(byte[] bytes) => Convert.ToBase64String(bytes);

    /// <summary>How many one-byte blocks a base64 text of this many characters holds.</summary>
    private static int BlocksIn(long chars)
    {
        int each = OneByteBlocks(1000).Length / 1000 + 1;
        return (int)(chars / 4 * 3 / each);
    }

    /// <summary>A valid bzip2 stream of <paramref name="count"/> blocks of one byte each.</summary>
    public static byte[] OneByteBlocks(int count)
    {
        using var output = new Bzip2BitWriter(count * 32 + 64);
        output.Write(32, 0x425A_6839);
        uint combined = 0;
        byte[] one = [(byte)'x'];
        for (int i = 0; i < count; i++)
            combined = Bzip2Crc.Combine(combined, Bzip2BlockEncoder.Encode(one, output, Bzip2Buffers.Shared));
        output.Write48(Bzip2Blocks.EndMagic);
        output.Write(32, combined);
        return output.Finish().ToArray();
    }
}
