using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>A back-key handler: true passes the key on to the handler below, false consumes it.</summary>
public delegate bool BackKeyPressed();

/// <summary>One entry of the back-key stack.</summary>
public sealed class BackKeyPressDelegate
{
    public string Key = "";
    public BackKeyPressed Function = () => false;
}

/// <summary>
/// Decides which open screen gets the back key (the release of Escape): the handlers form a stack, the most
/// recently registered on top; the table's own handler lies at the bottom.
/// </summary>
public sealed class BackKeyManager : MonoInstance<BackKeyManager>
{
    public const string BackKey = "Escape";

    /// <summary>Oldest first; the top of the stack is the last element.</summary>
    public readonly List<BackKeyPressDelegate> BackKeyStack = new();

    /// <summary>Pushes a handler; a key already on the stack is logged and pushed all the same.</summary>
    public void Register(string key, BackKeyPressed function)
    {
        if (ExistKey(key)) Log.Error("exist key: " + key);
        BackKeyStack.Add(new BackKeyPressDelegate { Key = key, Function = function });
    }

    /// <summary>Removes the topmost record with this key; an empty or unknown key changes nothing.</summary>
    public void UnRegister(string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        for (int i = BackKeyStack.Count - 1; i >= 0; i--)
        {
            if (BackKeyStack[i].Key != key) continue;
            BackKeyStack.RemoveAt(i);
            return;
        }
    }

    public bool ExistKey(string key) => BackKeyStack.Exists(r => r.Key == key);

    protected internal override void Update(float dt)
    {
        if (!Input.GetKeyUp(BackKey) || BackKeyStack.Count == 0) return;
        for (int i = BackKeyStack.Count - 1; i >= 0; i--)
        {
            // a handler may close panels and so shorten the stack under our feet
            if (i >= BackKeyStack.Count) continue;
            bool passOn;
            try { passOn = BackKeyStack[i].Function(); }
            catch (Exception e)
            {
                Log.Error($"back key handler '{BackKeyStack.ElementAtOrDefault(i)?.Key}': {e}");
                passOn = false;
            }
            if (!passOn) break;
        }
    }

    /// <summary>Makes the manager on its own long-lived node, unless one exists.</summary>
    public static BackKeyManager Ensure()
    {
        if (Instance is { IsDestroyed: false } existing) return existing;
        var node = new Node("BackKeyManager") { KeepAcrossScenes = true };
        var manager = node.AddComponent<BackKeyManager>();
        Engine.Current?.Scenes.Active.Add(node);
        return manager;
    }
}
