using System.Diagnostics;
using FreeCell.Platform;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>
/// Pictures on the GPU. A picture's levels (itself and its halved copies) go to the GPU one by one, when
/// a draw first needs them, so a small window holds only the small copies of the card sheet and the
/// background. The decoded pixels are freed as soon as the frame that needed them is on the screen. A
/// level needed later (the window grows, the table turns, another background is chosen) is read again
/// from its file in the background while the nearest level already on the GPU stands in; the frame is
/// drawn again, sharp, when the pixels are in. A level that no frame has drawn for a while is freed.
/// </summary>
public sealed unsafe partial class Renderer
{
    private sealed class GpuTexture
    {
        public string Path = "";
        public SDL_Texture*[] Levels = new SDL_Texture*[0];
        public int[] Widths = Array.Empty<int>();
        public int[] Heights = Array.Empty<int>();
        /// <summary>For each level, the frame it was last drawn in.</summary>
        public long[] LastDrawn = Array.Empty<long>();
        /// <summary>Levels the GPU refused (a picture above its size limit): the next smaller one is drawn.</summary>
        public bool[] Refused = Array.Empty<bool>();
        /// <summary>The decoded pixels, kept until the frame that uploaded from them is shown.</summary>
        public DecodedTexture? Pixels;
        /// <summary>A read of the file for a level that is not on the GPU yet.</summary>
        public Task<DecodedTexture?>? Reading;
        public bool Failed;
        /// <summary>The picture's sharper copy (see <see cref="SharperToDraw"/>), once a draw has wanted it.</summary>
        public GpuTexture? Sharper;
        /// <summary>This is the sharper copy of another picture: one level, read only in the background.</summary>
        public bool IsSharper;
        /// <summary>This sharper copy: the last frame in which a quad was large enough to want it.</summary>
        public long WantedSerial = -1;
        /// <summary>The picture has no sharper copy beside it (looked for once).</summary>
        public bool NoSharper;

        /// <summary>The file's name as the trace lines give it.</summary>
        public string Name => IsSharper ? SharperFolder + "/" + System.IO.Path.GetFileName(Path) : System.IO.Path.GetFileName(Path);

        public bool AnyLevel
        {
            get
            {
                foreach (var l in Levels)
                    if (l != null) return true;
                return false;
            }
        }
    }

    /// <summary>A level no frame has drawn for this long, while the screen has shown without it, is freed.</summary>
    private const double UnusedLevelSeconds = 3;

    private readonly List<GpuTexture> _textures = new();
    /// <summary>Counts the frames drawn; the levels drawn in a frame are marked with its number.</summary>
    private long _frameSerial;
    /// <summary>The last frame drawn whole, and when: what it did not draw is not on the screen.</summary>
    private long _fullSerial;
    /// <summary>The last frame drawn whole to its end.</summary>
    private long _completedFullSerial;
    private long _fullStamp;

    /// <summary>True when a picture read in the background has come in: the next frame is drawn whole with it.</summary>
    public bool PicturesArrived
    {
        get
        {
            foreach (var gpu in _textures)
                if (gpu.Reading is { IsCompleted: true }) return true;
            return false;
        }
    }

    /// <summary>Takes the pictures read in the background; true when any came in.</summary>
    private bool TakeArrivals()
    {
        bool any = false;
        foreach (var gpu in _textures)
        {
            if (gpu.Reading is not { IsCompleted: true } reading) continue;
            gpu.Reading = null;
            any = true;
            var pixels = reading.GetAwaiter().GetResult();
            if (pixels == null)
            {
                // logged by the decoder; the stand-in level stays, and a sharper copy that cannot be read is not tried again
                if (gpu.IsSharper) gpu.Failed = true;
                continue;
            }
            gpu.Pixels?.Dispose();
            gpu.Pixels = pixels;
        }
        return any;
    }

    /// <summary>The texture's GPU side, set up on its first draw from the decoded picture.</summary>
    private GpuTexture? Upload(Texture texture)
    {
        if (texture.BackendHandle is GpuTexture known) return known.Failed ? null : known;
        var decoded = texture.BackendHandle is Task<DecodedTexture?> reading ? reading.GetAwaiter().GetResult() : DecodedTexture.Decode(texture.FilePath);
        var gpu = new GpuTexture { Path = texture.FilePath };
        texture.BackendHandle = gpu;
        _textures.Add(gpu);
        if (decoded == null)
        {
            gpu.Failed = true;
            return null;
        }
        gpu.Widths = decoded.Widths;
        gpu.Heights = decoded.Heights;
        gpu.Levels = new SDL_Texture*[decoded.LevelCount];
        gpu.LastDrawn = new long[decoded.LevelCount];
        gpu.Refused = new bool[decoded.LevelCount];
        gpu.Pixels = decoded;
        return gpu;
    }

    /// <summary>
    /// The GPU copy to draw for the wanted level: that level, uploaded now when its pixels are at hand;
    /// else, while they are read again, the nearest level on the GPU. level becomes the one returned.
    /// Null when nothing of the picture can be drawn.
    /// </summary>
    private SDL_Texture* LevelToDraw(GpuTexture gpu, ref int level)
    {
        int count = gpu.Levels.Length;
        while (level < count && gpu.Refused[level]) level++;
        if (level >= count) return null;
        if (gpu.Levels[level] == null)
        {
            if (gpu.Pixels == null && !gpu.AnyLevel)
            {
                // nothing of it is on the GPU (every level was freed): read it now, as on its first draw
                gpu.Pixels = gpu.Reading != null ? gpu.Reading.GetAwaiter().GetResult() : DecodedTexture.Decode(gpu.Path);
                gpu.Reading = null;
                if (gpu.Pixels == null)
                {
                    gpu.Failed = true;
                    return null;
                }
            }
            if (gpu.Pixels != null)
            {
                while (level < count && UploadLevel(gpu, level) == null) level++;
                if (level >= count) return null;
                // the smaller levels together are a third of this one: with them on the GPU a card
                // that shrinks or turns in an animation never waits for its file to be read again
                for (int smaller = level + 1; smaller < count; smaller++)
                    if (gpu.Levels[smaller] == null && !gpu.Refused[smaller]) UploadLevel(gpu, smaller);
            }
            else
            {
                if (gpu.Reading == null)
                {
                    gpu.Reading = ReadInBackground(gpu.Path, level, smaller: true);
                    if (TraceTextures) Log.Info($"texture level {NearestOnGpu(gpu, level)} of {gpu.Name} stands in for level {level} while it is read");
                }
                level = NearestOnGpu(gpu, level);
            }
        }
        gpu.LastDrawn[level] = _frameSerial;
        return gpu.Levels[level];
    }

    /// <summary>A GPU picture to draw a quad from: a level of the picture or its sharper copy, and its size in pixels.</summary>
    private readonly struct PictureLevel(SDL_Texture* texture, float scale, int width, int height)
    {
        public readonly SDL_Texture* Texture = texture;
        /// <summary>Its pixels per pixel of level 0: a level's coordinates are level 0's times this.</summary>
        public readonly float Scale = scale;
        public readonly int Width = width, Height = height;
    }

    /// <summary>
    /// What to draw a quad from that shows the picture at screenScale screen pixels per pixel of level 0: the
    /// sharper copy when the quad is that much larger than the picture and the copy is on the GPU, else the
    /// level nearest that scale (see <see cref="LevelToDraw"/>). False when nothing of the picture can be drawn.
    /// </summary>
    private bool PictureToDraw(GpuTexture gpu, float screenScale, out PictureLevel picture)
    {
        int level = MipChain.PickLevel(screenScale, gpu.Levels.Length);
        if (level == 0 && (SharperToDraw(gpu, screenScale) ?? SharperInUse(gpu)) is { } sharp)
        {
            picture = new PictureLevel(sharp.Levels[0], sharp.Widths[0] / (float)gpu.Widths[0], sharp.Widths[0], sharp.Heights[0]);
            return true;
        }
        SDL_Texture* texture;
        if (level == 0 && gpu.Sharper is { Reading: not null } && gpu.AnyLevel)
        {
            // the sharper copy is on its way: what is on the GPU stands in, rather than reading level 0 as well
            level = gpu.Levels[0] != null ? 0 : NearestOnGpu(gpu, 0);
            gpu.LastDrawn[level] = _frameSerial;
            texture = gpu.Levels[level];
        }
        else texture = LevelToDraw(gpu, ref level);
        // Level coordinates are exactly the base ones halved per level (see MipChain.Halve).
        picture = new PictureLevel(texture, 1f / (1 << level), texture == null ? 0 : gpu.Widths[level], texture == null ? 0 : gpu.Heights[level]);
        return texture != null;
    }

    /// <summary>
    /// The sharper copy, while some quad has wanted it since the last whole frame drawn before this one (not
    /// counting the quads sent here, so the copy goes once no quad wants it): a quad that wants the
    /// picture's level 0 at a smaller scale then draws from it too, so the picture's own level 0 is not kept
    /// beside the copy that replaced it (a 4K window would hold both). Null otherwise.
    /// </summary>
    private GpuTexture? SharperInUse(GpuTexture gpu)
    {
        if (gpu.Sharper is not { } sharp || sharp.Levels.Length == 0 || sharp.Levels[0] == null || sharp.WantedSerial < _completedFullSerial) return null;
        sharp.LastDrawn[0] = _frameSerial;
        return sharp;
    }

    /// <summary>
    /// From this many screen pixels per pixel of level 0 a picture is drawn from its sharper copy: a window so
    /// large (a 4K screen) that the cards would be stretched past their stored pixels.
    /// </summary>
    public const float SharperFrom = 1.2f;

    /// <summary>
    /// A card sheet's sharper copy lies in this folder beside it, under the same name: the same pictures at the
    /// same places with more pixels (every coordinate of level 0 times one factor, the copy's width over the sheet's).
    /// </summary>
    public const string SharperFolder = "Large";

    /// <summary>
    /// The picture's sharper copy, when it has one, the quad wants it and it is on the GPU; null otherwise. It is
    /// read in the background the first time a quad wants it (and again after it was freed), while the levels of
    /// the picture itself stand in; a small window never reads it.
    /// </summary>
    private GpuTexture? SharperToDraw(GpuTexture gpu, float screenScale)
    {
        if (screenScale < SharperFrom || gpu.NoSharper || gpu.IsSharper || gpu.Widths.Length == 0) return null;
        var sharp = gpu.Sharper;
        if (sharp == null)
        {
            string path = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(gpu.Path) ?? "", SharperFolder, System.IO.Path.GetFileName(gpu.Path));
            if (!File.Exists(path))
            {
                gpu.NoSharper = true;
                return null;
            }
            sharp = gpu.Sharper = new GpuTexture
            {
                Path = path, IsSharper = true, Levels = new SDL_Texture*[1], LastDrawn = new long[1], Refused = new bool[1],
            };
            _textures.Add(sharp);
        }
        sharp.WantedSerial = _frameSerial;
        if (sharp.Failed || sharp.Refused[0]) return null;
        if (sharp.Levels[0] == null)
        {
            if (sharp.Pixels == null)
            {
                if (sharp.Reading == null)
                {
                    sharp.Reading = ReadInBackground(sharp.Path, 0, smaller: false);
                    if (TraceTextures) Log.Info($"{gpu.Name} stands in for {sharp.Name} while it is read");
                }
                return null;
            }
            // only its own size counts: the smaller levels are the picture's own
            sharp.Widths = new[] { sharp.Pixels.Widths[0] };
            sharp.Heights = new[] { sharp.Pixels.Heights[0] };
            if (UploadLevel(sharp, 0) == null) return null; // too large for this GPU: the picture's level 0 is drawn
        }
        sharp.LastDrawn[0] = _frameSerial;
        return sharp;
    }

    /// <summary>
    /// Reads a picture on the thread pool, with the pixels of the level wanted (and with smaller, of every
    /// level below it) made there too, so the render thread only uploads them; wakes the main loop when it is in.
    /// </summary>
    private static Task<DecodedTexture?> ReadInBackground(string path, int level, bool smaller) => Task.Run(() =>
    {
        if (ReadDelayMilliseconds > 0) Thread.Sleep(ReadDelayMilliseconds);
        var pixels = DecodedTexture.Decode(path);
        if (pixels != null)
            for (int l = level; l < (smaller ? pixels.LevelCount : level + 1); l++)
                pixels.Level(l);
        MainLoop.Wake();
        return pixels;
    });

    /// <summary>The uploaded level closest to the wanted one, the sharper of two equally close.</summary>
    private static int NearestOnGpu(GpuTexture gpu, int wanted)
    {
        for (int d = 1; d < gpu.Levels.Length; d++)
        {
            if (wanted - d >= 0 && gpu.Levels[wanted - d] != null) return wanted - d;
            if (wanted + d < gpu.Levels.Length && gpu.Levels[wanted + d] != null) return wanted + d;
        }
        return wanted;
    }

    /// <summary>Uploads one level from the decoded pixels; null (and the level marked refused) when the GPU will not take it.</summary>
    private SDL_Texture* UploadLevel(GpuTexture gpu, int level)
    {
        var pixels = gpu.Pixels!.Level(level);
        var t = pixels.IsEmpty ? null : CreateTexture(gpu.Widths[level], gpu.Heights[level], pixels);
        Startup.Mark($"level {level} of {gpu.Path}");
        if (t == null)
        {
            Log.Warning($"picture {gpu.Path} ({gpu.Widths[level]}x{gpu.Heights[level]}) could not be put on the GPU: {SDL_GetError()}");
            gpu.Refused[level] = true;
        }
        else if (TraceTextures) Log.Info($"texture level {level} ({gpu.Widths[level]}x{gpu.Heights[level]}) of {gpu.Name} on the GPU");
        gpu.Levels[level] = t;
        return t;
    }

    /// <summary>With FREECELL_TRACE_TEXTURES=1 every level put on or taken off the GPU is logged (window tests wait for it).</summary>
    private static readonly bool TraceTextures = Environment.GetEnvironmentVariable("FREECELL_TRACE_TEXTURES") == "1";

    /// <summary>FREECELL_TEXTURE_READ_DELAY_MS holds back each read of a picture for a level needed later (window tests look at the stand-in).</summary>
    private static readonly int ReadDelayMilliseconds =
        int.TryParse(Environment.GetEnvironmentVariable("FREECELL_TEXTURE_READ_DELAY_MS"), out int ms) ? Math.Clamp(ms, 0, 10_000) : 0;

    /// <summary>A frame is starting: the levels it draws are marked with its number.</summary>
    private void BeginFrame() => _frameSerial++;

    /// <summary>The frame being drawn covers the whole screen.</summary>
    private void MarkFullFrame()
    {
        _fullSerial = _frameSerial;
        _fullStamp = Stopwatch.GetTimestamp();
    }

    /// <summary>Some level is held that no frame has drawn since the last whole one: it goes once the screen has settled.</summary>
    private bool _unusedHeld;

    /// <summary>
    /// Seconds until the levels the screen no longer shows may be freed (see <see cref="FinishUploads"/>), so a
    /// resting window wakes for it; infinity when no such level is held.
    /// </summary>
    public double SecondsUntilUnusedFreed =>
        _unusedHeld ? Math.Max(0, UnusedLevelSeconds - Stopwatch.GetElapsedTime(_fullStamp).TotalSeconds) : double.PositiveInfinity;

    /// <summary>
    /// Called once a frame is on the screen, and when <see cref="SecondsUntilUnusedFreed"/> runs out: frees the
    /// decoded pixels of what was uploaded. Once the screen has gone a while without a whole new frame, levels
    /// sharper than any drawn since the last whole frame are freed, and every level of a picture that was not
    /// drawn at all (a window shrunk from a 4K screen lets go of the sharper card sheet so).
    /// </summary>
    public void FinishUploads()
    {
        bool settled = Stopwatch.GetElapsedTime(_fullStamp).TotalSeconds >= UnusedLevelSeconds;
        bool freed = false, unused = false;
        foreach (var gpu in _textures)
        {
            if (gpu.Pixels != null)
            {
                gpu.Pixels.Dispose();
                gpu.Pixels = null;
                freed = true;
            }
            int sharpest = gpu.Levels.Length;
            for (int level = gpu.Levels.Length - 1; level >= 0; level--)
                if (gpu.Levels[level] != null && gpu.LastDrawn[level] >= _fullSerial) sharpest = level;
            for (int level = 0; level < gpu.Levels.Length; level++)
            {
                if (gpu.Levels[level] == null || (level >= sharpest && sharpest < gpu.Levels.Length)) continue;
                if (!settled)
                {
                    unused = true;
                    continue;
                }
                ForgetScaled(gpu.Levels[level]);
                SDL_DestroyTexture(gpu.Levels[level]);
                gpu.Levels[level] = null;
                freed = true;
                if (TraceTextures) Log.Info($"texture level {level} of {gpu.Name} freed");
            }
        }
        _unusedHeld = unused;
        if (freed) NativeHeap.Trim();
    }

    private SDL_Texture* CreateTexture(int w, int h, ReadOnlySpan<byte> pixels)
    {
        var t = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, w, h);
        if (t == null) return null;
        SDL_SetTextureBlendMode(t, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(t, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        fixed (byte* p = pixels) SDL_UpdateTexture(t, null, (IntPtr)p, w * 4);
        return t;
    }

    private void DisposeTextures()
    {
        foreach (var t in _textures)
        {
            foreach (var level in t.Levels)
                if (level != null) SDL_DestroyTexture(level);
            t.Pixels?.Dispose();
            t.Pixels = null;
        }
        _textures.Clear();
    }
}
