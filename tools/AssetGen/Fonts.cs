namespace AssetGen;

/// <summary>Copies the interface fonts and their licence into the assets.</summary>
public static class Fonts
{
    public const string Regular = "DejaVuSans.ttf";
    public const string Bold = "DejaVuSans-Bold.ttf";
    private const string LatinDir = "/usr/share/fonts/truetype/dejavu";
    private const string LatinLicence = "/usr/share/doc/fonts-dejavu-core/copyright";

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
}
