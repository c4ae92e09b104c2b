using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// The base of every dialog: made from its template when opened, shows itself on its first frame, takes
/// the back key while open, follows the screen orientation and destroys itself when it closes.
/// </summary>
public abstract class BasePanel : Component
{
    public const string ButtonSound = "button";

    /// <summary>The canvas of the panel's own object; found on the first orientation change.</summary>
    public Canvas? CanvasScaler;

    private Action? _rotateCallback;
    private string? _registeredKey;

    /// <summary>The first frame of the panel.</summary>
    protected internal override void Start() => Show();

    public virtual void ScreenRotationOnOnScreenRotateChange()
    {
        CanvasScaler ??= Node.GetComponent<Canvas>();
        ScreenOrientation.Fit(CanvasScaler);
    }

    public virtual void Show() { }

    /// <summary>Closes the panel; by default the usual close (<see cref="Close"/>).</summary>
    public virtual void Hide() => Close();

    /// <summary>The action of the panel's button of this index (0 is its close button).</summary>
    public virtual void OnClick(int index) { }

    /// <summary>The panel's key on the back-key stack: the object's name unless the panel names its own.</summary>
    protected virtual string BackKey => Node.Name;

    public virtual void RegisterBackKey() => RegisterBackKey(BackKey);

    public virtual void UnRegisterBackKey() => UnRegisterBackKey(BackKey);

    /// <summary>The usual close: the panel goes, and with it its back-key record and its rotation callback.</summary>
    protected void Close()
    {
        if (!Node.IsDestroyed) PanelKit.Trace(this, false);
        DestroyPanel();
        UnRegisterBackKey();
        UnRegisterRotateCallBack();
    }

    public virtual void RegisterRotateCallBack()
    {
        if (_rotateCallback == null)
        {
            _rotateCallback = ScreenRotationOnOnScreenRotateChange;
            ScreenOrientation.AddListener(_rotateCallback);
        }
        ScreenRotationOnOnScreenRotateChange();
    }

    public virtual void UnRegisterRotateCallBack()
    {
        if (_rotateCallback == null) return;
        ScreenOrientation.RemoveListener(_rotateCallback);
        _rotateCallback = null;
    }

    /// <summary>The back key reached this panel; false consumes it. By default it presses the close button (index 0).</summary>
    public virtual bool OnBackKeyPressed()
    {
        OnClick(0);
        return false;
    }

    public void PlayBtnClick() => PlaySound(ButtonSound);

    public void PlaySound(string soundname) => SoundManager.PlayNamed(soundname);

    /// <summary>Registers <see cref="OnBackKeyPressed"/> under a panel's fixed key.</summary>
    protected void RegisterBackKey(string key)
    {
        var manager = BackKeyManager.Instance;
        if (manager == null)
        {
            Log.Error("no back-key manager for " + key);
            return;
        }
        manager.Register(key, OnBackKeyPressed);
        _registeredKey = key;
    }

    /// <summary>Takes this panel's record off the stack; once only, so a second record under the same key stays.</summary>
    protected void UnRegisterBackKey(string key)
    {
        if (_registeredKey != key) return;
        _registeredKey = null;
        BackKeyManager.Instance?.UnRegister(key);
    }

    /// <summary>Destroys the panel's whole object.</summary>
    protected void DestroyPanel()
    {
        if (!Node.IsDestroyed) Node.Destroy();
    }

    protected internal override void OnDestroy()
    {
        // a panel can go with its scene without being closed; it must not stay on the stack or the rotation list
        UnRegisterRotateCallBack();
        if (_registeredKey != null) UnRegisterBackKey(_registeredKey);
    }
}
