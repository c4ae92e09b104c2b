using FreeCell.Platform;

namespace FreeCell.Tests.Platform;

/// <summary>A host showing the toolkit's proof scene, with a fresh data folder, for toolkit tests.</summary>
internal static class ToolkitHost
{
    public static HeadlessHost Start(int width = 1080, int height = 1920) =>
        HeadlessHost.Start(TempDir(), width, height, seed: 7, proof: true);

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "freecell-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>A new canvas on top of everything, with a full-screen layer to put test nodes on.</summary>
    public static Node Canvas(Vector2? reference = null) =>
        FreeCell.Platform.Canvas.Create("TestCanvas", reference ?? new Vector2(720, 1280));

    public static Node Box(string name, Node parent, float x, float y, float w, float h, bool takesPointer = true)
    {
        var n = new Node(name, parent) { LocalPosition = new Vector3(x, y) };
        n.Size = new Vector2(w, h);
        n.AddComponent<Image>().RaycastTarget = takesPointer;
        return n;
    }
}
