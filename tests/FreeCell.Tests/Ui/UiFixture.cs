using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Ui;

/// <summary>
/// Boots the whole game on a small assets folder written by the test (texts, a configuration, empty sound
/// files), so text and sound behaviour is checked against known content rather than the shipped assets.
/// </summary>
internal sealed class UiFixture : IPlatformBackend, IDisposable
{
    private readonly string _root;

    public Engine Engine { get; private set; } = null!;
    public string Assets { get; }
    public string SystemLanguageName { get; set; } = "English";
    public string OperatingSystemName { get; set; } = "Test";
    public string DeviceModelName { get; set; } = "Fixture";
    public List<string> SoundsPlayed { get; } = new();
    public List<string> HttpRequests { get; } = new();

    public UiFixture()
    {
        _root = Path.Combine(Path.GetTempPath(), "freecell-ui-tests", Guid.NewGuid().ToString("N"));
        Assets = Path.Combine(_root, "assets");
        Directory.CreateDirectory(Assets);
    }

    public UiFixture File(string path, string content)
    {
        var full = Path.Combine(Assets, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, content);
        return this;
    }

    /// <summary>Boots a fresh process on the folder written so far.</summary>
    public UiFixture Boot()
    {
        GameData.ResetInstance();
        PermanentData.ResetInstance();
        StatisticsData.ResetInstance();
        Engine = Engine.Boot(this, new EngineOptions { DataDirectory = Path.Combine(_root, "data"), AssetsDirectory = Assets, RandomSeed = 1, StartScene = GameBoot.StartSceneName, Register = GameBoot.Register });
        Engine.Frame(1f / 60);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(1f / 60);
    }

    public void BackKey()
    {
        Engine.KeyDown("Escape");
        Engine.KeyUp("Escape");
        Step();
    }

    /// <summary>A click at the screen point of a node's pivot, as the player's finger would make it.</summary>
    public void Tap(Node node)
    {
        var p = node.ScreenPosition;
        Engine.PointerDown(p.x, p.y);
        Engine.PointerUp(p.x, p.y);
        Step();
    }

    public Node? Find(string name) => Engine.Scenes.Active.Find(name);

    public IReadOnlyList<string> Log => FreeCell.Platform.Log.Snapshot();

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    int IPlatformBackend.ScreenWidth => 720;
    int IPlatformBackend.ScreenHeight => 1280;
    void IPlatformBackend.PlaySound(AudioClip clip, float volume) => SoundsPlayed.Add(clip.Name);
    bool IPlatformBackend.OpenUrl(string url) => true;
    void IPlatformBackend.RequestQuit() { }
    void IPlatformBackend.RequestScreenSize(int width, int height) { }
    void IPlatformBackend.SendHttpGet(HttpRequest request)
    {
        HttpRequests.Add(request.Url);
        request.Complete(0, "", null, "no network");
    }
    string IPlatformBackend.SystemLanguage => SystemLanguageName;
    string IPlatformBackend.OperatingSystem => OperatingSystemName;
    string IPlatformBackend.DeviceModel => DeviceModelName;
    DateTime IPlatformBackend.NowLocal => new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);
    DateTime IPlatformBackend.NowUtc => new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
}
