using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>
/// The table's orientation watcher (the orientation code, the allowed orientations, the change callbacks):
/// the whole of it is <see cref="ScreenOrientation"/>, which the screens beneath the table reach directly.
/// </summary>
public sealed class ScreenRotation : ScreenOrientation
{
}
