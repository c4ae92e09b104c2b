using FreeCell.Platform;

namespace FreeCell.Persistence;

/// <summary>
/// Saves the disk refused. Each is one error line; the first of a run is told to the player once, in the
/// alert, as soon as the table stands. The records stay in memory, so the next save that the disk takes
/// writes everything.
/// </summary>
public static class SaveProblems
{
    public enum Reason { ReadOnly, DiskFull, NotAFolder, Other }

    private sealed class Told
    {
        public Reason? Unshown, Last;
        public bool Shown;
    }

    private static readonly SessionValue<Told> Run = new(() => new Told());

    /// <summary>Why the last refused save failed; null when none did in this run.</summary>
    public static Reason? Last => Run.Value!.Last;

    public static void Report(Exception e)
    {
        Reason reason = Classify(e);
        var run = Run.Value!;
        run.Last = reason;
        Log.Error($"progress could not be saved ({reason}): {e.Message.ReplaceLineEndings(" ")}");
        if (!run.Shown) run.Unshown = reason;
    }

    /// <summary>The reason not yet told to the player, taken (so it is told once); null when there is none.</summary>
    internal static Reason? TakeUnshown()
    {
        var run = Run.Value!;
        if (run.Unshown is not { } reason) return null;
        run.Unshown = null;
        run.Shown = true;
        return reason;
    }

    public static Reason Classify(Exception e) => e switch
    {
        UnauthorizedAccessException => Reason.ReadOnly,
        // A file where a folder of the path should be.
        DirectoryNotFoundException => Reason.NotAFolder,
        IOException io => (io.HResult & 0xFFFF) switch
        {
            1 or 13 or 30 => Reason.ReadOnly,          // EPERM, EACCES, EROFS
            28 or 122 or 0x70 or 0x27 => Reason.DiskFull, // ENOSPC, EDQUOT; Windows: disk full, handle disk full
            17 or 20 or 21 => Reason.NotAFolder,        // EEXIST (a file named like the folder), ENOTDIR, EISDIR
            _ => Reason.Other,
        },
        _ => Reason.Other,
    };
}
