using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>
/// A fixed caption of the table (a bar button's name, "Score" above its number, the win banner) that
/// follows a change of language made in the settings. A caption read with its colon trimmed ("Score: "
/// shown as "Score") keeps that form.
/// </summary>
public sealed class TableCaption : Component
{
    public string Key = "";
    public string Fallback = "";
    public bool TrimColon;

    /// <summary>Puts the caption on the label of this node and keeps it in the present language.</summary>
    public static void Follow(Label label, string key, string fallback, bool trimColon = false)
    {
        var c = label.Node.AddComponent<TableCaption>();
        c.Key = key;
        c.Fallback = fallback;
        c.TrimColon = trimColon;
    }

    protected internal override void OnEnable() => LanguageChoice.Changed += Apply;

    protected internal override void OnDisable() => LanguageChoice.Changed -= Apply;

    private void Apply()
    {
        if (IsDestroyed || Node.GetComponent<Label>() is not { } label) return;
        string text = LanguageService.Instance.GetFromFile(PanelKit.UiGroup, Key, Fallback);
        label.Text = TrimColon ? text.TrimEnd(' ', ':', '\uFF1A') : text;
    }
}
