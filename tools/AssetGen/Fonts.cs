/*
 * Fills the assets' fonts folder: CopyLatin copies two DejaVu faces, and SubsetChinese has
 * Python's fontTools cut a small Chinese font. CopyLatin has to run first, since it creates the
 * folder that both write to. Missing fonts and a failed subset raise exceptions that name the
 * packages to install.
 */
using System.Diagnostics;
using System.Text;

namespace AssetGen;

/// <summary>Copies the interface fonts and their licences into the assets and cuts the Chinese subset.</summary>
public static class Fonts
{
    public const string Regular = "DejaVuSans.ttf";
    public const string Bold = "DejaVuSans-Bold.ttf";
    public const string Chinese = "ui-zh.otf";
    internal const string LatinDir = "/usr/share/fonts/truetype/dejavu";
    internal const string LatinLicence = "/usr/share/doc/fonts-dejavu-core/copyright";
    internal const string CjkCollection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    internal const string CjkLicence = "/usr/share/doc/fonts-noto-cjk/copyright";
    /// <summary>
    /// Index of the face within the .ttc collection, counted from 0, handed to fontTools as
    /// --font-number.
    /// </summary>
    private const int SimplifiedChineseFace = 2;
    /// <summary>
    /// Prefers the system interpreter, for which Debian's python3-fonttools package is installed.
    /// Another python3 on the PATH may lack the module.
    /// </summary>
    internal static string Python => File.Exists("/usr/bin/python3") ? "/usr/bin/python3" : "python3";

    public static void CopyLatin(string outDir)
    {
        var dir = Path.Combine(outDir, "fonts");
        Directory.CreateDirectory(dir);
        foreach (var f in new[] { Regular, Bold })
        {
            var src = Path.Combine(LatinDir, f);
            if (!File.Exists(src))
                throw new FileNotFoundException("install the Debian package fonts-dejavu-core", src);
            File.Copy(src, Path.Combine(dir, f), overwrite: true);
        }
        File.Copy(LatinLicence, Path.Combine(dir, "DejaVu-LICENSE.txt"), overwrite: true);
    }

    /// <summary>
    /// Cuts the simplified Chinese face of Noto Sans CJK down to the characters the Chinese texts use, plus printable
    /// ASCII for numbers filled into them. fontTools keeps the font's own timestamps, so the output is repeatable.
    /// </summary>
    public static void SubsetChinese(string outDir, string characters)
    {
        if (!File.Exists(CjkCollection))
            throw new FileNotFoundException("install the Debian packages fonts-noto-cjk and python3-fonttools", CjkCollection);
        var dir = Path.Combine(outDir, "fonts");
        // The process id keeps two runs at the same time from sharing the file.
        var textFile = Path.Combine(Path.GetTempPath(), $"assetgen-zh-{Environment.ProcessId}.txt");
        // The second argument of Range is a count: 0x5F = 95 characters, from the space at 0x20 to
        // the tilde at 0x7E.
        var ascii = new string(Enumerable.Range(0x20, 0x5F).Select(i => (char)i).ToArray());
        // Written without a byte order mark, which could otherwise be read as one more character
        // to keep.
        File.WriteAllText(textFile, ascii + characters, new UTF8Encoding(false));
        try
        {
            var psi = new ProcessStartInfo(Python)
            {
                ArgumentList =
                {
                    "-m", "fontTools.subset", CjkCollection, $"--font-number={SimplifiedChineseFace}",
                    $"--text-file={textFile}", $"--output-file={Path.Combine(dir, Chinese)}", "--layout-features=*",
                },
                RedirectStandardError = true,
            };
            using var p = Process.Start(psi)!;
            // Read to the end before waiting: a child that fills the error pipe blocks until
            // someone reads it, and WaitForExit would then never return.
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
                throw new InvalidOperationException("font subsetting failed (needs python3-fonttools): " + err);
        }
        finally
        {
            // Runs after a failure too, so no temporary text file stays behind.
            File.Delete(textFile);
        }
        File.Copy(CjkLicence, Path.Combine(dir, "NotoSansCJK-LICENSE.txt"), overwrite: true);
    }
}
