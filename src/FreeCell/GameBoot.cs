using FreeCell.Platform;

namespace FreeCell;

/// <summary>How the game registers its scenes and templates with a freshly booted engine.</summary>
public static class GameBoot
{
    public const string StartSceneName = "Start";
    public const string TableSceneName = "GamePlay";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(StartSceneName, _ => App.LoadScene(TableSceneName));
        engine.Scenes.Register(TableSceneName, _ => { });
    }
}
