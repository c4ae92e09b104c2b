using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// Plays the game's short sound effects, one shot each, mixed with whatever still plays. Lives on a node
/// that survives the change of scene.
/// </summary>
public sealed class SoundManager : MonoInstance<SoundManager>
{
    public const string SoundFolder = "Sound/";

    /// <summary>The source every clip plays on; added on the manager's first frame.</summary>
    public SoundSource? soundControl;

    protected internal override void Start()
    {
        soundControl ??= Node.GetComponent<SoundSource>() ?? Node.AddComponent<SoundSource>();
    }

    /// <summary>Plays a clip once at full volume.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        soundControl ??= Node.GetComponent<SoundSource>() ?? Node.AddComponent<SoundSource>();
        soundControl.PlayOneShot(clip);
    }

    /// <summary>
    /// Plays the sound "Sound/" + <paramref name="sound"/> unless the player switched sound off; with sound
    /// off the clip is not even loaded. A missing clip is logged and nothing plays.
    /// </summary>
    public static void PlayNamed(string sound)
    {
        if (!PermanentData.Instance.Sound) return;
        var clip = Engine.Current?.Resources.LoadAudioClip(SoundFolder + sound);
        if (clip == null)
        {
            Log.Error("## lost sound: " + sound);
            return;
        }
        if (Instance is { IsDestroyed: false } manager) manager.PlayOneShot(clip);
        else Audio.PlayOneShot(clip);
    }

    /// <summary>Makes the manager on its own long-lived node, unless one exists.</summary>
    public static SoundManager Ensure()
    {
        if (Instance is { IsDestroyed: false } existing) return existing;
        var node = new Node("SoundManager") { KeepAcrossScenes = true };
        var manager = node.AddComponent<SoundManager>();
        Engine.Current?.Scenes.Active.Add(node);
        return manager;
    }
}

/// <summary>The one audio source of the game: one-shot clips, mixed by the platform.</summary>
public sealed class SoundSource : Component
{
    public float volume = 1;

    public void PlayOneShot(AudioClip clip, float volumeScale = 1) => Audio.PlayOneShot(clip, volume * volumeScale);
}
