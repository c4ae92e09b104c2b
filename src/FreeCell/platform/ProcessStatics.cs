namespace FreeCell.Platform;

/// <summary>
/// What must happen at every boot besides starting a new run (the test host boots many times in one process):
/// the state of a run lives in <see cref="SessionValue{T}"/> fields and needs no clearing; a class registers
/// here only what a new run cannot do by itself (waiting for a write the last run left on a worker).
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
