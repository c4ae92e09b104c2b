using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// Turns the orientation setting and the window's shape into one orientation code (1 portrait, 3 landscape;
/// 0 before the first determination, read as portrait), tells the platform which orientations the screen
/// may take, and announces every change of the code. Lives on the long-lived canvas of the start scene, as
/// the table's <c>ScreenRotation</c>; the screens beneath the table reach it by this name.
/// </summary>
public class ScreenOrientation : Component
{
    // the orientation of one run: a boot begins undetermined, with no watchers
    private sealed class Turned
    {
        public ScreenOrientation? Instance;
        public readonly List<Action> Watchers = new();
        public int Orientation = Undetermined;
        public bool CheckRotate;
    }

    private static readonly SessionValue<Turned> Run = new(() => new Turned());

    public static ScreenOrientation? Instance
    {
        get => Run.Value!.Instance;
        private set => Run.Value!.Instance = value;
    }

    /// <summary>Raised after the orientation code changed, callbacks in the order they were added.</summary>
    public static List<Action> OnScreenRotateChange => Run.Value!.Watchers;

    public static int Orientation
    {
        get => Run.Value!.Orientation;
        set => Run.Value!.Orientation = value;
    }

    public static bool CheckRotate
    {
        get => Run.Value!.CheckRotate;
        set => Run.Value!.CheckRotate = value;
    }

    /// <summary>The orientation code before the first determination (read as portrait).</summary>
    public const int Undetermined = 0;
    public const int PortraitCode = 1;
    public const int LandscapeCode = 3;

    /// <summary>The table and the panels are laid out for landscape (every code below the landscape one reads as portrait).</summary>
    public static bool IsLandscape => Orientation >= LandscapeCode;

    /// <summary>The reference resolution of the panels' canvases in the present orientation.</summary>
    public static Vector2 ReferenceResolution => IsLandscape ? UiConfig.LanscapeScreen : UiConfig.PortraitScreen;

    /// <summary>Gives a canvas the present orientation's reference resolution (one that has it already is left alone).</summary>
    public static void Fit(Canvas? canvas)
    {
        if (canvas == null) return;
        var wanted = ReferenceResolution;
        if (canvas.ReferenceResolution != wanted) canvas.ReferenceResolution = wanted;
    }

    public int currentOrientation;

    private static int Setting => PermanentData.Instance.Orientation;

    protected internal override void Awake()
    {
        Instance = this;
        var canvas = Node.GetComponent<Canvas>();
        if (canvas != null) canvas.SizeChanged += _ => OnCanvasSizeChanged();
    }

    public static void AddListener(Action callback) => OnScreenRotateChange.Add(callback);
    public static void RemoveListener(Action callback) => OnScreenRotateChange.Remove(callback);

    private static void Raise()
    {
        foreach (var cb in OnScreenRotateChange.ToArray())
        {
            try { cb(); }
            catch (Exception e) { Log.Error("orientation change: " + e); }
        }
    }

    /// <summary>0: all orientations; 1: the portrait pair; 2: the landscape pair; others change nothing.</summary>
    public static void SetRotateStatus(int index)
    {
        switch (index)
        {
            case 0: App_SetAllowed(true, true); break;
            case 1: App_SetAllowed(true, false); break;
            case 2: App_SetAllowed(false, true); break;
        }
    }

    private static void App_SetAllowed(bool portrait, bool landscape) => Screen.SetAllowedOrientations(portrait, landscape);

    // Asking for auto-rotation makes the platform look at the device again, as a phone does: the present
    // shape is reported like a size change, so a game started in a landscape window under the follow-the-device
    // setting is laid out for landscape without waiting for the player to resize.
    private static void RequestAutoRotation() => Instance?.OnCanvasSizeChanged();

    public static void InitScreenSetting()
    {
        switch (Setting)
        {
            case 0:
                RequestAutoRotation();
                SetRotateStatus(0);
                break;
            case 1:
                SetRotateStatus(1);
                if (Screen.DeviceLandscape) Screen.RequestOrientation(landscape: false);
                Orientation = PortraitCode;
                Raise();
                break;
            default:
                SetRotateStatus(2);
                if (!Screen.DeviceLandscape) Screen.RequestOrientation(landscape: true);
                Orientation = LandscapeCode;
                Raise();
                break;
        }
    }

    public static void InitAutoRotate()
    {
        RequestAutoRotation();
        int s = Setting;
        SetRotateStatus(s is 0 or 1 or 2 ? s : 2);
    }

    /// <summary>Under the follow-the-device setting: free all orientations, or hold the present pair.</summary>
    public static void ScreenAutoRotateSetting(bool all)
    {
        if (Setting != 0) return;
        if (all)
        {
            RequestAutoRotation();
            SetRotateStatus(0);
        }
        else SetRotateStatus(Screen.DeviceLandscape ? 2 : 1);
    }

    private void OnCanvasSizeChanged()
    {
        if (!CheckRotate) return;
        int code = Setting switch
        {
            0 => Screen.Width > Screen.Height ? 3 : 1,
            1 => 1,
            2 => 3,
            _ => currentOrientation,
        };
        currentOrientation = code;
        if (code != Orientation)
        {
            Orientation = code;
            Raise();
        }
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
