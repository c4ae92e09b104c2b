using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

/// <summary>The game booted headless with the table up, and a player's hand for the dialogs.</summary>
internal sealed class PanelHost
{
    public HeadlessHost Host { get; }

    private PanelHost(HeadlessHost host) => Host = host;

    public static PanelHost Start(int width = 1080, int height = 1920)
    {
        var dir = Path.Combine(Path.GetTempPath(), "freecell-tests", Guid.NewGuid().ToString("N"));
        var host = HeadlessHost.Start(dir, width, height, seed: 11);
        host.Run(3f); // start-up, the first deal and its flight are over
        return new PanelHost(host);
    }

    /// <summary>Opens a dialog from its template as the table would and lets its opening run.</summary>
    public Node Open(string template)
    {
        var node = Host.Engine.Resources.Instantiate(template);
        Assert.NotNull(node);
        Host.Run(0.5f);
        return node!;
    }

    public Node Find(string name) => Host.Find(name) ?? throw new Xunit.Sdk.XunitException($"no node '{name}' on screen");

    /// <summary>Taps a control where the player sees it.</summary>
    public void Tap(string name)
    {
        var (x, y) = Host.ScreenPointOf(Find(name));
        Host.Tap(x, y);
    }

    public void BackKey() => Host.KeyUp("Escape");

    public bool OnStack(string key) => BackKeyManager.Instance!.ExistKey(key);

    public static string Text(string key) => LanguageService.Instance.GetFromFileWithourArgs("UI", key);
}
