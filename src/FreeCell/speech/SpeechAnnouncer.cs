using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Ui;

namespace FreeCell.Speech;

/// <summary>
/// Speech for players who cannot see the table, on the long-lived root: Ctrl+Alt+S turns it on and off
/// anywhere; while it is on, the reading keys work on the table (T the columns, F the free cells and
/// foundations, M score, moves and time, D the deal, A the last words again) and, once a frame, the table
/// and the dialogs say what changed. Its key handler hears every key first and takes only its own.
/// </summary>
public sealed class SpeechAnnouncer : Component
{
    public TableSpeech Table { get; } = new();
    public DialogSpeech Dialogs { get; } = new();

    private KeyHandler? _keys;
    private KeyboardControl? _control;
    private bool _checkService;

    protected internal override void Awake()
    {
        _keys = Handle;
        Engine.Current?.Keys.Add(_keys);
        // the game is closing: what is still queued to be said goes with it
        if (Engine.Current is { } engine) engine.Quitting += Quit;
        Speaker.Switched += OnSwitched;
        _checkService = Speaker.On;
    }

    private static void Quit() => Speaker.Service?.Stop();

    protected internal override void OnDestroy()
    {
        if (Engine.Current is { } engine) engine.Quitting -= Quit;
        if (_keys != null) Engine.Current?.Keys.Remove(_keys);
        Speaker.Switched -= OnSwitched;
    }

    private void OnSwitched()
    {
        _checkService = Speaker.On;
        Table.Forget();
    }

    public bool Handle(KeyPress key)
    {
        if (key.Is("S", KeyMods.Ctrl | KeyMods.Alt))
        {
            if (!key.Repeat) Speaker.Toggle();
            return true;
        }
        if (!Speaker.On) return false;
        Table.Heard(key);
        if (key.Mods != KeyMods.None || key.Repeat || Engine.Current?.TextFieldFocused == true) return false;
        if (key.Key == "A")
        {
            Speaker.Repeat();
            return true;
        }
        var table = GamePlay.Instance;
        if (table == null || !TableShortcuts.BareTable) return false;
        string? words = key.Key switch
        {
            "T" => TableSpeech.WholeTable(table),
            "F" => TableSpeech.CellsAndFoundations(table),
            "M" => TableSpeech.Status(GameData.Instance),
            "D" => DealTitle.DealName(table, GameData.Instance) ?? "",
            _ => null,
        };
        if (words == null) return false;
        Speaker.Say(words);
        return true;
    }

    protected internal override void Update(float dt)
    {
        if (!Speaker.On)
        {
            Table.Forget();
            return;
        }
        if (_checkService) CheckService();
        _control ??= Node.GetComponent<KeyboardControl>();
        if (_control == null) return;
        Table.Observe(_control.Play);
        bool wasOpen = Dialogs.Open;
        Dialogs.Observe(_control.Panels);
        // back on the table from the last dialog: where the focus is
        if (wasOpen && !Dialogs.Open && GamePlay.Instance is { } table && _control.Play.Shown)
            Speaker.Say(TableSpeech.Describe(table, _control.Play, table.Board));
    }

    /// <summary>Once speech is on: when no speech service answers, the player is told so on screen, and the game goes on silently.</summary>
    private void CheckService()
    {
        var service = Speaker.Service;
        var readiness = service?.Readiness ?? SpeechReadiness.Unavailable;
        if (readiness == SpeechReadiness.Unknown)
        {
            Engine.Current?.WakeIn(0.25f);
            return;
        }
        _checkService = false;
        if (readiness == SpeechReadiness.Ready) return;
        Log.Warning("speech: no speech service answered");
        AlertPanel.Instance?.Show(SpeechWords.T("Speech.NoService"));
    }
}
