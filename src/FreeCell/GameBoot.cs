using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Ui;

namespace FreeCell;

/// <summary>How the game registers its scenes and templates with a freshly booted engine.</summary>
public static class GameBoot
{
    public const string StartSceneName = "Start";
    public const string TableSceneName = GameDataManager.TableSceneName;
    /// <summary>The root that outlives every scene: orientation watcher, data manager, network time.</summary>
    public const string LongLivedRootName = UiConfig.LongLivedRootName;

    public static void Register(Engine engine)
    {
        GameSession.Begin(engine);
        engine.Scenes.Register(StartSceneName, BuildStartScene);
        engine.Scenes.Register(TableSceneName, GamePlay.BuildScene);
        engine.Resources.RegisterTemplate(CardElement.TemplatePath, CardElement.BuildTemplate);
        Image.SpriteLookup = ResourcesLoader.SpriteGet;
        UiTemplates.Register(engine);
        DailyTemplates.Register(engine);
    }

    private static void BuildStartScene(Scene scene)
    {
        var root = new Node(LongLivedRootName) { KeepAcrossScenes = true };
        root.AddComponent<Canvas>().ReferenceResolution = new Vector2(720, 1280);
        root.AddComponent<ScreenRotation>();
        root.AddComponent<TimeManager>();
        root.AddComponent<KeyboardControl>();
        // after the keyboard: its key handler hears every key before the table's and the dialogs'
        root.AddComponent<Speech.SpeechAnnouncer>();
        // the data manager opens the table once the start scene stands
        root.AddComponent<GameDataManager>().Table = GameSession.Current;
        root.AddComponent<SaveAsYouPlay>();
        scene.Add(root);
    }
}
