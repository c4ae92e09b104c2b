using System.Diagnostics;

namespace AssetGen;

/// <summary>
/// What the tool needs from the machine besides .NET: the DejaVu and Noto CJK fonts with their licences, and
/// python3 with fontTools for cutting the Chinese font. All of it comes from Debian/Ubuntu packages.
/// </summary>
public static class Requirements
{
    public sealed record Need(string What, string Package);

    public static List<Need> Missing()
    {
        var missing = new List<Need>();
        foreach (var f in new[] { Fonts.Regular, Fonts.Bold })
            if (!File.Exists(Path.Combine(Fonts.LatinDir, f))) missing.Add(new Need(Path.Combine(Fonts.LatinDir, f), "fonts-dejavu-core"));
        if (!File.Exists(Fonts.LatinLicence)) missing.Add(new Need(Fonts.LatinLicence, "fonts-dejavu-core"));
        if (!File.Exists(Fonts.CjkCollection)) missing.Add(new Need(Fonts.CjkCollection, "fonts-noto-cjk"));
        if (!File.Exists(Fonts.CjkLicence)) missing.Add(new Need(Fonts.CjkLicence, "fonts-noto-cjk"));
        if (!HasFontTools()) missing.Add(new Need("python3 with the fontTools module", "python3-fonttools"));
        return missing;
    }

    public static string Explain(IReadOnlyList<Need> missing)
    {
        var lines = missing.Select(n => $"  {n.What}  (package {n.Package})");
        var packages = string.Join(" ", missing.Select(n => n.Package).Distinct());
        return "AssetGen cannot run: this machine lacks\n" + string.Join("\n", lines) +
               $"\nInstall them with\n  sudo apt-get install {packages}\nand run the tool again. Nothing was changed.\n";
    }

    private static bool HasFontTools()
    {
        try
        {
            var psi = new ProcessStartInfo(Fonts.Python) { ArgumentList = { "-c", "import fontTools.subset" }, RedirectStandardError = true };
            using var p = Process.Start(psi);
            if (p == null) return false;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no python3 at all
        }
    }
}
