using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>The messages the alert can show; each one's text is "Alert." + its name.</summary>
public enum AlertPanelDesc
{
    DailyNetError = 0,
    DailyDataError = 1,
    WaitForTimeAlert = 2,
    /// <summary>Progress cannot be saved (the reason follows on its own line).</summary>
    SaveFailed = 3,
    /// <summary>Today's date could not be had: the time server's date cannot be right.</summary>
    DailyDateRefused = 4,
}

/// <summary>A one-button message over the table. At most one exists; <see cref="Instance"/> makes it when needed.</summary>
public sealed class AlertPanel : BasePanel
{
    public const string TemplatePath = "Prefabs/Panel/AlertPanel";

    private sealed class Shown
    {
        public AlertPanel? Alert;
        public Action? AskForTime;
    }

    private static readonly SessionValue<Shown> Run = new(() => new Shown());

    public Label? DescText;
    /// <summary>Dismissing this alert starts a new network time check.</summary>
    public bool waitForTime;

    /// <summary>
    /// What dismissing an alert about the network time asks for: a new check of the time. The network time
    /// service of the run sets it when it starts; without one the dismissal is only logged.
    /// </summary>
    public static Action? AskForTime
    {
        get => Run.Value!.AskForTime;
        set => Run.Value!.AskForTime = value;
    }

    /// <summary>The alert in existence, made from its template when there is none.</summary>
    public static AlertPanel? Instance
    {
        get
        {
            var run = Run.Value!;
            if (run.Alert is { IsDestroyed: false }) return run.Alert;
            run.Alert = null;
            var node = Engine.Current?.Resources.Instantiate(TemplatePath);
            run.Alert = node?.GetComponent<AlertPanel>();
            if (node != null && run.Alert == null) Log.Error(TemplatePath + " has no AlertPanel");
            return run.Alert;
        }
    }

    public void Show(AlertPanelDesc panelDesc)
    {
        string text = LanguageService.Instance.GetFromFileWithourArgs("UI", "Alert." + panelDesc);
        waitForTime = panelDesc is AlertPanelDesc.DailyNetError or AlertPanelDesc.DailyDateRefused;
        Show(text);
    }

    public void Show(string text)
    {
        if (DescText != null) DescText.Text = text;
        PanelKit.Trace(this, true);
        Log.Info("alert: " + text.ReplaceLineEndings(" / "));
        RegisterBackKey();
        RegisterRotateCallBack();
    }

    /// <summary>The OK button.</summary>
    public void OnClick()
    {
        PlayBtnClick();
        Hide();
        if (!waitForTime) return;
        waitForTime = false;
        if (AskForTime is { } ask) ask();
        else Log.Warning("no network time service to check the time");
    }

    public override bool OnBackKeyPressed()
    {
        OnClick();
        return false;
    }

    public override void Hide()
    {
        if (!Node.IsDestroyed) PanelKit.Trace(this, false);
        DestroyPanel();
        UnRegisterRotateCallBack();
        UnRegisterBackKey();
    }

    protected internal override void OnDestroy()
    {
        if (Run.Value!.Alert == this) Run.Value!.Alert = null;
        base.OnDestroy();
    }

    /// <summary>The alert's template: a short card with the message and one OK button.</summary>
    internal static Node Build()
    {
        var (root, panel, mask, card) = PanelKit.Dialog<AlertPanel>("AlertPanel", 600, 440, "Alert.Title", "Notice");
        panel.DescText = PanelKit.Text(card, "DescText", "", 34, PanelKit.Ink, width: 520, height: 180, y: 20);
        PanelKit.Pill(card, "OkButton", "btn_green", "Alert.OK", "OK", 300, -150, panel.OnClick);
        PanelKit.OpenAnimation(mask, card);
        return root;
    }
}
