using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// Fills a template's fixed caption from the text service each time its label becomes active; a missing
/// text leaves the template's own caption in place.
/// </summary>
public sealed class LanguageText : Component
{
    public string File = "";
    public string Key = "";
    public LanguageService? Localization;
    public Label? lb;
    /// <summary>The code has written its own text into the label: leave it alone.</summary>
    public bool issetText;

    protected internal override void OnEnable() => Apply();

    /// <summary>The caption from the texts of the present language (again after the language changed).</summary>
    public void Apply()
    {
        if (IsDestroyed || issetText || string.IsNullOrEmpty(File) || string.IsNullOrEmpty(Key)) return;
        lb ??= Node.GetComponent<Label>();
        if (lb == null) return;
        Localization ??= LanguageService.Instance;
        lb.Text = Localization.GetFromFile(File, Key, lb.Text);
    }
}
