using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// The base of the appearance choosers (card faces, backgrounds): a dialog of items, a mark on the chosen one,
/// and a choice that changes the table at once and leaves the dialog open so the items can be tried in turn.
/// The opener's refresh is told once, after the first choice, and then forgotten.
/// </summary>
public abstract class ChooserPanel : BasePanel
{
    /// <summary>Told once, after the first choice, what changed; then forgotten.</summary>
    public Action<SettingEnum>? RefreshAction;
    /// <summary>The mark that sits on the chosen item.</summary>
    public Node? SelectImage;

    public Node? PanelTransform;
    public Image? MaskImage;

    /// <summary>What a choice in this dialog concerns, as told to the opener.</summary>
    protected abstract SettingEnum Concerns { get; }

    /// <summary>Stores item <paramref name="index"/> as the player's choice.</summary>
    protected abstract void Store(int index);

    /// <summary>Shows the stored choice on the items.</summary>
    public abstract void Refresh();

    /// <summary>Redraws what the choice changes on the table.</summary>
    protected abstract void Apply();

    /// <summary>-1 closes the dialog; any other index chooses that item.</summary>
    public override void OnClick(int index)
    {
        PlayBtnClick();
        if (index == -1)
        {
            Hide();
            return;
        }
        Store(index);
        Chosen();
    }

    /// <summary>After a choice: the dialog and the table show it, and the opener hears of it the first time.</summary>
    protected void Chosen()
    {
        Refresh();
        Apply();
        var refresh = RefreshAction;
        RefreshAction = null;
        refresh?.Invoke(Concerns);
    }

    /// <summary>Puts the selection mark into an item at its centre.</summary>
    protected void MarkItem(Node item)
    {
        if (SelectImage == null) return;
        SelectImage.SetParent(item);
        SelectImage.LocalPosition = Vector3.zero;
    }

    public override bool OnBackKeyPressed()
    {
        OnClick(-1);
        return false;
    }

    /// <summary>The round check mark; it hangs on the top right corner of whichever item it is moved into.</summary>
    internal static Node SelectMark(Node parent)
    {
        var mark = new Node("SelectImage", parent);
        mark.AnchorMin = mark.AnchorMax = Vector2.one;
        mark.Pivot = new Vector2(0.78f, 0.78f);
        mark.Size = new Vector2(56, 56);
        PanelKit.Picture(mark, "select_mark").RaycastTarget = false;
        return mark;
    }
}
