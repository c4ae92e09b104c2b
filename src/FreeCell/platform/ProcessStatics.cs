namespace FreeCell.Platform;

/// <summary>
/// Process-wide state that must start anew at every boot (the test host boots many times in one process).
/// Every class with a static instance registers how to clear it.
/// </summary>
public static class ProcessStatics
{
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
