using FreeCell.Platform;
using FreeCell.Table;

namespace FreeCell;

public static partial class Config
{
    /// <summary>The tint of the chosen card face style: an opaque green, (23, 210, 55) of 255.</summary>
    public static readonly Color SettingSelectColor = new(0.09019608f, 0.8235294f, 0.21568628f, 1);

    /// <summary>The four tints of the plain table background, chosen by background numbers 0 to 3.</summary>
    public static readonly Color[] BackgroundColorList =
    {
        new(0.5372549f, 0.8901961f, 0.36078432f, 1),
        new(0.44705883f, 0.49803922f, 1f, 1),
        new(1f, 0.8901961f, 0.007843138f, 1),
        new(0f, 0.8352941f, 1f, 1),
    };
}
