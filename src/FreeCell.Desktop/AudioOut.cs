/*
 * Turns requests to play a clip into SDL audio streams that are reused once they have run dry.
 * Requests made before the device is opened wait in a short list, which opening plays back;
 * without a device, later ones do nothing. A play loads the clip's WAV data on first use, picks or
 * creates a stream for its format, sets the gain and queues the samples. The state field decides
 * which of these paths a request takes. Clip buffers and streams are native memory, held until
 * disposal.
 */
using FreeCell.Platform;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>
/// One-shot sounds: each playing clip has its own SDL audio stream bound to one playback device,
/// and SDL mixes the streams. Without a device the game stays silent (one log line).
/// </summary>
public sealed unsafe class AudioOut : IDisposable
{
    /// <summary>More voices than this at once and the newest sound is dropped; the table never needs as many.</summary>
    private const int MaxVoices = 24;

    private enum State { Closed, Open, Unavailable }

    private sealed class ClipData
    {
        public SDL_AudioSpec Spec;
        public byte* Buffer;
        public uint Length;
        public bool Failed;
    }

    private sealed class Voice
    {
        public SDL_AudioStream* Stream;
        public SDL_AudioSpec Spec;
    }

    private readonly List<Voice> _voices = new();
    /// <summary>
    /// Holds at most eight requests made while the state is Closed; a ninth is dropped.
    /// </summary>
    private readonly List<(AudioClip Clip, float Volume)> _early = new();
    private readonly List<ClipData> _clips = new();
    private State _state = State.Closed;
    private SDL_AudioDeviceID _device;
    private SDL_AudioSpec _deviceSpec;

    /// <summary>
    /// Opens the playback device; called once the first frame is on screen so start-up does not wait for
    /// it. Sounds asked for before then play now.
    /// </summary>
    public void Open()
    {
        if (_state != State.Closed) return;
        // Set before the attempt, so every early return or exception in OpenDevice leaves the
        // sound off. It also keeps the replay below from adding to _early while that list is being
        // enumerated.
        _state = State.Unavailable;
        try
        {
            OpenDevice();
        }
        finally
        {
            foreach (var (clip, volume) in _early) Play(clip, volume);
            _early.Clear();
        }
    }

    private void OpenDevice()
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            Log.Warning("no sound: the audio system did not start (" + SDL_GetError() + ")");
            return;
        }
        _device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
        if (_device == 0)
        {
            Log.Warning("no sound: no audio device could be opened (" + SDL_GetError() + ")");
            return;
        }
        SDL_AudioSpec spec;
        int frames;
        // This format becomes the output side of each stream; stereo float at 48000 Hz stands in
        // when the device does not report its own.
        if (SDL_GetAudioDeviceFormat(_device, &spec, &frames)) _deviceSpec = spec;
        else _deviceSpec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = 48000 };
        _state = State.Open;
    }

    public void Play(AudioClip clip, float volume)
    {
        if (_state == State.Closed)
        {
            if (_early.Count < 8) _early.Add((clip, volume));
            return;
        }
        if (_state != State.Open || volume <= 0) return;

        var data = Load(clip);
        if (data == null) return;

        var voice = IdleVoice(data.Spec);
        if (voice == null) return;
        SDL_SetAudioStreamGain(voice.Stream, Math.Clamp(volume, 0f, 1f));
        // SDL copies the samples into the stream, so one clip's buffer can feed several
        // overlapping voices.
        if (!SDL_PutAudioStreamData(voice.Stream, (IntPtr)data.Buffer, (int)data.Length))
        {
            Log.Warning($"sound {clip.Name} could not be queued: {SDL_GetError()}");
            return;
        }
        // Marks the end of the input, so that samples held back for resampling are played too
        // instead of waiting for more data.
        SDL_FlushAudioStream(voice.Stream);
    }

    private ClipData? Load(AudioClip clip)
    {
        // A failed load is cached as well, so a bad file is read and logged once, not at each
        // play.
        if (clip.BackendHandle is ClipData cached) return cached.Failed ? null : cached;
        var data = new ClipData();
        SDL_AudioSpec spec;
        byte* buffer;
        uint length;
        if (SDL_LoadWAV(clip.FilePath, &spec, &buffer, &length))
        {
            data.Spec = spec;
            data.Buffer = buffer;
            data.Length = length;
        }
        else
        {
            Log.Warning($"sound {clip.Name} could not be read from {clip.FilePath}: {SDL_GetError()}");
            data.Failed = true;
        }
        clip.BackendHandle = data;
        _clips.Add(data);
        return data.Failed ? null : data;
    }

    /// <summary>A stream that has played out everything it was given, in the clip's format, or a new one.</summary>
    private Voice? IdleVoice(SDL_AudioSpec spec)
    {
        // An idle voice of another format is only a second choice: the loop goes on looking for an
        // exact match, which needs no format change.
        Voice? idleOther = null;
        foreach (var v in _voices)
        {
            if (SDL_GetAudioStreamQueued(v.Stream) > 0) continue;
            if (SameFormat(v.Spec, spec)) return v;
            idleOther ??= v;
        }
        if (idleOther != null)
        {
            var s = spec;
            // A local copy, because the address of a field in a managed object cannot be taken
            // without pinning it.
            var dst = _deviceSpec;
            if (SDL_SetAudioStreamFormat(idleOther.Stream, &s, &dst))
            {
                idleOther.Spec = spec;
                return idleOther;
            }
        }
        if (_voices.Count >= MaxVoices) return null;

        var src = spec;
        var device = _deviceSpec;
        var stream = SDL_CreateAudioStream(&src, &device);
        if (stream == null || !SDL_BindAudioStream(_device, stream))
        {
            Log.Warning("a sound stream could not be started: " + SDL_GetError());
            // The stream is not in _voices yet, so Dispose would not reach it.
            if (stream != null) SDL_DestroyAudioStream(stream);
            return null;
        }
        var voice = new Voice { Stream = stream, Spec = spec };
        _voices.Add(voice);
        return voice;
    }

    private static bool SameFormat(SDL_AudioSpec a, SDL_AudioSpec b) => a.format == b.format && a.channels == b.channels && a.freq == b.freq;

    public void Dispose()
    {
        foreach (var v in _voices) SDL_DestroyAudioStream(v.Stream);
        _voices.Clear();
        if (_state == State.Open) SDL_CloseAudioDevice(_device);
        foreach (var c in _clips)
            if (c.Buffer != null) SDL_free(c.Buffer);
        _clips.Clear();
        _state = State.Closed;
    }
}
