using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

/// <summary>
/// A fresh data directory with its own preference store behind <see cref="Services.Prefs"/>, the three
/// records forgotten as in a new process, and the log lines written from now on.
/// </summary>
internal sealed class StoreScope : IDisposable
{
    private readonly int _logStart;

    public StoreScope()
    {
        Directory = Path.Combine(Path.GetTempPath(), "freecell-persistence-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Services.Prefs = new PreferenceStore(Directory);
        ForgetRecords();
        _logStart = Log.Snapshot().Count;
    }

    public string Directory { get; }
    public string PrefsPath => Path.Combine(Directory, "prefs.json");

    /// <summary>The next launch: a new store read from the same directory and no record loaded yet.</summary>
    public void Relaunch()
    {
        Services.Prefs = new PreferenceStore(Directory);
        ForgetRecords();
    }

    public List<string> ErrorsSinceStart() =>
        Log.Snapshot().Skip(_logStart).Where(line => line.StartsWith("[error]", StringComparison.Ordinal)).ToList();

    public List<string> LinesSinceStart() => Log.Snapshot().Skip(_logStart).ToList();

    public void Dispose()
    {
        ForgetRecords();
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }

    private static void ForgetRecords()
    {
        GameData.ResetInstance();
        PermanentData.ResetInstance();
        StatisticsData.ResetInstance();
        GameHistory.ResetInstance();
    }
}
