using FreeCell.Platform;

namespace FreeCell.Ui;

public static class Extension
{
    /// <summary>Sets the node's own active flag when it exists and differs; otherwise nothing.</summary>
    public static void SetGoActive(Node? go, bool active)
    {
        if (go != null && !go.IsDestroyed && go.ActiveSelf != active) go.SetActive(active);
    }
}
