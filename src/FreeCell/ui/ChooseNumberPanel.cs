using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Ui;

/// <summary>Lets the player type a deal number from 1 to 1,000,000, or fill in a random or a random easy one, and deals it.</summary>
public sealed class ChooseNumberPanel : BasePanel
{
    public const string TemplatePath = "Prefabs/Panel/ChooseNumberPanel";
    public const string BackKeyName = "ChooseNumberPanel";

    /// <summary>The refusal message; its text comes with the template.</summary>
    public Label? ErrorDescText;
    public InputField? InputFieldText;

    private static readonly Color SelectionBlue = new(0.55f, 0.75f, 1f, 0.55f);

    /// <summary>The field's type size, its text width, and how wide a bold digit is for its size.</summary>
    internal const float FieldFontSize = 46, FieldTextWidth = 412, DigitWidth = 0.64f;

    public override void Show()
    {
        PanelKit.Trace(this, true);
        if (InputFieldText != null)
        {
            InputFieldText.Text = Rng.Range(0, PanelLinks.RandomDealLimit).ToString(CultureInfo.InvariantCulture);
            InputFieldText.Focus();
        }
        RegisterBackKey();
        RegisterRotateCallBack();
    }

    public override void OnClick(int index)
    {
        PlayBtnClick();
        switch (index)
        {
            case 0:
                Hide();
                break;
            case 1:
                if (!TryReadDealNumber(InputFieldText?.Text, out int number))
                {
                    Log.Info("deal number refused: \"" + InputFieldText?.Text + "\"");
                    Extension.SetGoActive(ErrorDescText?.Node, true);
                    break;
                }
                PanelLinks.Deal(number);
                StatisticsData.Instance.AddPlayCount();
                Hide();
                break;
            case 2:
                SetField(Rng.Range(0, PanelLinks.RandomDealLimit));
                break;
            case 3:
                SetField(PanelLinks.RandomEasyDeal());
                break;
        }
    }

    /// <summary>
    /// A deal number as the player may type it: a 32-bit decimal integer with optional white space around it
    /// and one leading sign, no group separators, from 1 to the highest deal number.
    /// </summary>
    public static bool TryReadDealNumber(string? text, out int number)
    {
        const NumberStyles style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
        if (!int.TryParse(text, style, CultureInfo.InvariantCulture, out number)) return false;
        return number >= 1 && number <= PanelLinks.MaxRoundCount;
    }

    /// <summary>The field's text changed (typed or filled in): the refusal message goes.</summary>
    public void OnInputTextChange()
    {
        FitText();
        if (ErrorDescText != null && ErrorDescText.Node.ActiveSelf) ErrorDescText.Node.SetActive(false);
    }

    /// <summary>
    /// Long input stays on one line inside the box: past what fits at the full size, the digits (and the
    /// caret) get smaller.
    /// </summary>
    internal void FitText()
    {
        var field = InputFieldText;
        if (field?.TextLabel == null) return;
        int chars = field.Text.Length + 1;
        float size = MathF.Min(FieldFontSize, FieldTextWidth / (chars * DigitWidth));
        field.TextLabel.FontSize = size;
        field.SelectionCharWidth = size * 0.62f;
    }

    protected override string BackKey => BackKeyName;

    private void SetField(int value)
    {
        if (InputFieldText == null) return;
        InputFieldText.Text = value.ToString(CultureInfo.InvariantCulture);
        InputFieldText.SelectAll();
    }

    /// <summary>
    /// Typing is kept to what can make a deal number: digits, blanks, and a sign in front of the digits.
    /// </summary>
    internal static bool AcceptTyped(string current, char c)
    {
        if (char.IsAsciiDigit(c) || c == ' ') return true;
        if (c is '+' or '-') return current.Trim().Length == 0;
        return false;
    }

    internal static Node Build()
    {
        var (root, panel, _, card) = PanelKit.Dialog<ChooseNumberPanel>("ChooseNumberPanel", 620, 640, "ChooseNumber.Title", "Choose a Deal");
        PanelKit.Close(card, () => panel.OnClick(0));

        var desc = PanelKit.Text(card, "DescText", "Type a deal number from 1 to 1000000.", 28, PanelKit.SoftInk, width: 560, height: 60, y: 188);
        PanelKit.Localize(desc, "ChooseNumber.Desc");

        var fieldNode = new Node("InputField", card) { LocalPosition = new Vector3(0, 104) };
        fieldNode.Size = new Vector2(460, 96);
        var fieldImage = PanelKit.Picture(fieldNode, "input_field", ImageType.Sliced);
        fieldImage.RaycastTarget = true;
        var field = fieldNode.AddComponent<InputField>();
        // the suggested number comes selected, so typing a number of one's own replaces it
        var highlight = new Node("Selection", fieldNode) { LocalPosition = new Vector3(-210, 0) };
        highlight.Pivot = new Vector2(0, 0.5f);
        highlight.Size = new Vector2(0, 58);
        field.SelectionHighlight = PanelKit.Picture(highlight, "white");
        field.SelectionHighlight.Color = SelectionBlue;
        field.SelectionHighlight.RaycastTarget = false;
        field.SelectionCharWidth = FieldFontSize * 0.62f; // a bold digit is about 0.6 em wide
        field.SelectAllOnFocus = true;
        // left-aligned like any text field, so the blinking caret at the end never shifts the digits
        field.TextLabel = PanelKit.Text(fieldNode, "Text", "", FieldFontSize, PanelKit.Ink, bold: true, TextAlign.MiddleLeft, width: FieldTextWidth, height: 84);
        field.Placeholder = PanelKit.Text(fieldNode, "Placeholder", "1 – 1000000", 38, PanelKit.SoftInk.WithAlpha(0.6f), align: TextAlign.MiddleLeft, width: 412, height: 84);
        field.CharacterLimit = 16;
        field.Accept = AcceptTyped;
        field.ValueChanged += _ => panel.OnInputTextChange();
        field.Submitted += _ => panel.OnClick(1);
        panel.InputFieldText = field;

        // room for two lines, so a longer translation of the message still clears the buttons
        var error = PanelKit.Text(card, "ErrorDescText", "Please enter a whole number from 1 to 1000000.", 23, PanelKit.Warning, bold: true, width: 584, height: 64, y: 20);
        PanelKit.Localize(error, "ChooseNumber.Error");
        error.Node.SetActive(false);
        panel.ErrorDescText = error;

        PanelKit.Pill(card, "RandomButton", "btn_blue", "ChooseNumber.Random", "Random", 264, -86, () => panel.OnClick(2), 84, x: -142, fontSize: 30);
        PanelKit.Pill(card, "RandomEasyButton", "btn_orange", "ChooseNumber.RandomEasy", "Random Easy", 264, -86, () => panel.OnClick(3), 84, x: 142, fontSize: 30);
        PanelKit.Pill(card, "OkButton", "btn_green", "ChooseNumber.OK", "Play", 360, -206, () => panel.OnClick(1));
        return root;
    }
}
