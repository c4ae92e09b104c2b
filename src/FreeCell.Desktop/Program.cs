using FreeCell.Platform;

namespace FreeCell.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.Echo = true;

        var options = new EngineOptions
        {
            DataDirectory = DataDirectory(),
            AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
            Proof = args.Contains("--proof"),
        };
        Directory.CreateDirectory(options.DataDirectory);

        using var window = DesktopWindow.Open();
        if (window == null) return 1;
        return new MainLoop(window, options).Run();
    }

    /// <summary>Where prefs.json lives: the user's local application data, or FREECELL_DATA_DIR when set (tests use it).</summary>
    private static string DataDirectory()
    {
        string? overridden = Environment.GetEnvironmentVariable("FREECELL_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "FreeCell");
    }
}
