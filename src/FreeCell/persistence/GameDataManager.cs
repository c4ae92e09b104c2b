using FreeCell.Rules;
using FreeCell.Platform;

namespace FreeCell.Persistence;

/// <summary>
/// The object that lives for the whole run: counts the launch, runs the new-day check, finds out which
/// store the build comes from, opens the table, and saves everything when the game goes to the
/// background or quits.
/// </summary>
public sealed class GameDataManager : MonoInstance<GameDataManager>
{
    /// <summary>Text resource that names the store of the build; absent in the desktop build.</summary>
    public const string BillingModePath = "BillingMode";
    /// <summary>The table scene, opened once the start scene stands.</summary>
    public const string TableSceneName = "GamePlay";

    private static readonly SessionBox<bool> Amazon = new();

    /// <summary>The build is the one sold through the Amazon app store (found at each start).</summary>
    public static bool AmazonPlatform
    {
        get => Amazon.Value;
        set => Amazon.Value = value;
    }

    private bool _started;

    /// <summary>The table and the screens above it, handed over by the session at boot.</summary>
    public ITableLink? Table { get; set; }

    protected internal override void Awake()
    {
        base.Awake();
        Node.KeepAcrossScenes = true;
        App.Paused += OnPaused;
        App.Quitting += SaveData;
    }

    protected internal override void OnDestroy()
    {
        App.Paused -= OnPaused;
        App.Quitting -= SaveData;
    }

    protected internal override void Start()
    {
        if (_started) return;
        _started = true;
        PermanentData.Instance.Launch++;
        Analytics.Initialize();
        CheckNewDay();
        if (CheckAmazonPlatform()) Analytics.DesignEvent("AmazonPlatform");
        App.LoadScene(TableSceneName);
    }

    private void OnPaused(bool paused)
    {
        if (paused) SaveData();
    }

    /// <summary>Tells the player once, over the table, that progress cannot be saved.</summary>
    protected internal override void Update(float dt)
    {
        if (SaveProblems.Last is null || Table is not { TableShown: true } table) return;
        if (SaveProblems.TakeUnshown() is { } reason) table.ShowAlert(table.SaveProblemText(reason));
    }

    /// <summary>Writes the settings, the statistics and, while the table exists, the game in progress, in one write of the store.</summary>
    public void SaveData()
    {
        using var batch = SaveDataHelper.Batch();
        PermanentData.Instance.Save();
        StatisticsData.Instance.Save();
        GameHistory.SaveLoaded();
        var data = GameData.Instance;
        var table = Table is { TableShown: true } t ? t : null;
        // A deal under way is stored as the game it deals, so a game closed during its deal comes back
        // with its cards instead of as an empty table.
        bool dealing = table is { DealUnderWay: true };
        data.Continue = data.GameStatus == GameStatus.Playing || dealing;
        if (table == null) return;
        if (!dealing)
        {
            table.SaveGameData();
            return;
        }
        table.DealForSave();
        data.GameStatus = GameStatus.Playing;
        try { table.SaveGameData(); }
        finally { data.GameStatus = GameStatus.Start; }
    }

    /// <summary>A new day since the last check (by the device's clock) resets the daily counters.</summary>
    public void CheckNewDay() => PermanentData.Instance.CheckNewDay(DeviceClock.NowLocal);

    /// <summary>Reads the store name of the build: Amazon exactly when the text names "AmazonAppStore".</summary>
    public static bool CheckAmazonPlatform()
    {
        string? text = Engine.Current?.Resources.LoadText(BillingModePath)?.Text;
        AmazonPlatform = !string.IsNullOrEmpty(text) && text.Contains("AmazonAppStore", StringComparison.Ordinal);
        return AmazonPlatform;
    }

    /// <summary>Plays a sound effect by name, for any screen.</summary>
    public void PlayOneShot(string sound) => Table?.PlayOneShot(sound);
}
