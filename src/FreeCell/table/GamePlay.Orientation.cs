using FreeCell.Ui;
using System.Collections;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Table;

/// <summary>The table's side of the screen orientation: the first layout, the re-layout on a turn, the hold during a deal.</summary>
public sealed partial class GamePlay
{
    private Canvas? _tableCanvas;

    /// <summary>The orientation changed: the hand goes home, the canvas takes the new shape, the table is laid out again.</summary>
    public void ScreenRotationOnOnScreenRotateChange()
    {
        _tableCanvas ??= FindCanvas(Node);
        TopUITransform ??= UiParneTransform.Find("Top")!;
        MiddleUITransform ??= UiParneTransform.Find("Middle")!;
        BottomUITransform ??= UiParneTransform.Find("Bottom")!;
        CancelSelectedCards(true);
        if (_tableCanvas != null) _tableCanvas.ReferenceResolution = Landscape ? UiConfig.LanscapeScreen : UiConfig.PortraitScreen;
        StartRoutine(CheckDeviceRotate());
    }

    private static Canvas? FindCanvas(Node? node)
    {
        for (; node != null; node = node.Parent)
            if (node.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    /// <summary>The first application of the orientation setting, a moment after the table starts.</summary>
    public IEnumerator ScreenRotationDelayToRotate(float time)
    {
        yield return new Wait(time);
        ScreenRotation.InitScreenSetting();
        if (PermanentData.Instance.Orientation == 0) ScreenRotation.CheckRotate = true;
        ScreenRotation.ScreenAutoRotateSetting(true);
        ScreenRotationOnOnScreenRotateChange();
        yield return new Wait(0.2f);
        ScreenRotation.CheckRotate = true;
        ScreenRotation.InitAutoRotate();
        Log.Info("screen free to turn");
    }

    /// <summary>Frees the screen to turn again a little after a deal.</summary>
    public IEnumerator DealCardDelayRotate()
    {
        yield return new Wait(0.5f);
        ScreenRotation.InitAutoRotate();
        ScreenRotation.ScreenAutoRotateSetting(true);
        Log.Info("screen free to turn");
    }

    // the screen may turn again a little after the deal
    private void OnDealFinished() => StartRoutine(DealCardDelayRotate());

    /// <summary>
    /// The table's background for <see cref="PermanentData.BackGroundIndex"/>: the neutral texture tinted with
    /// one of the four colours, or a picture (its wide twin in landscape).
    /// </summary>
    public void RefreshBackGround()
    {
        int n = PermanentData.Instance.BackGroundIndex;
        var res = Engine.Current?.Resources;
        if (n >= 0 && n < UiConfig.BackgroundColorList.Length)
        {
            BackgroundImage.Sprite = res?.LoadSprite("Texture2D/GamePlay/background_0");
            BackgroundImage.Color = UiConfig.BackgroundColorList[n];
            return;
        }
        string name = "bg_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + (ScreenRotation.IsLandscape ? "_h" : "");
        BackgroundImage.Sprite = res?.LoadSprite("Texture2D/GamePlay/" + name);
        BackgroundImage.Color = Color.white;
    }
}
