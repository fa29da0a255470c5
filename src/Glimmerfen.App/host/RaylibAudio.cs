using System.Runtime.InteropServices;
using Glimmerfen.App.Audio;
using Glimmerfen.Engine;
using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>
/// Sound through raylib's audio device; silent when the machine has none. Every effect is synthesised on a
/// background task as soon as the device opens; a music piece is synthesised when first played, then streamed.
/// <see cref="Update"/> must run once per frame: it feeds the music stream and picks up finished synthesis.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>Frames per stream buffer half (about 90 ms): enough to ride out a slow frame without a gap in the music.</summary>
    private const int StreamBufferFrames = 4096;

    /// <summary>Voices per take: replaying a clip that is still sounding starts a second voice instead of cutting the first.</summary>
    private const int VoicesPerTake = 2;

    private readonly string replacementFolder;
    private readonly UnknownClips unknown = new();
    private readonly ClipTable<Sound> sounds;
    private readonly List<Sound> loadedSounds = new(), aliases = new();
    private readonly ClipBaker baker = new();
    private Task<BakedEffects> effects;
    private (string Clip, bool Loop)? requestedMusic;
    private StreamedMusic music;
    private float musicVolume = 1f;

    public bool IsAvailable { get; }

    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Math.Clamp(value, 0f, 1f);
            if (music != null) Raylib.SetMusicVolume(music.Stream, musicVolume);
        }
    }

    /// <param name="replacementFolder">Optional folder of recorded WAV files; a file named after a clip replaces the synthesised one.</param>
    public RaylibAudio(string replacementFolder = null)
    {
        this.replacementFolder = replacementFolder;
        sounds = new ClipTable<Sound>(unknown);
        if (HasSoundCard())
        {
            Raylib.InitAudioDevice();
            IsAvailable = Raylib.IsAudioDeviceReady();
        }
        if (!IsAvailable)
        {
            Log.Info("No audio device: the game runs silently.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        effects = ClipBaker.BakeEffects();
    }

    /// <summary>Asking a machine without a sound card for audio only fills the console with driver noise.</summary>
    private static bool HasSoundCard()
    {
        if (!OperatingSystem.IsLinux()) return true;
        const string cards = "/proc/asound/cards";
        return File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Once per frame: keeps the music stream filled and starts music or effects whose synthesis has finished.</summary>
    public void Update()
    {
        if (!IsAvailable) return;
        LoadEffectsIfReady();
        StartRequestedMusicIfReady();
        if (music != null) Raylib.UpdateMusicStream(music.Stream);
    }

    /// <summary>Plays an effect; one requested in the first moments, before synthesis is done, is skipped rather than stalling a frame.</summary>
    public void PlaySound(string clip, float volume = 1f)
    {
        if (!IsAvailable) return;
        LoadEffectsIfReady();
        if (effects != null) return;
        if (!sounds.TryNext(clip, out var sound)) return;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    /// <summary>Streams a loop (a music piece or the rain). Asking for the piece already playing leaves it playing.</summary>
    public void PlayMusic(string clip, bool repeat = true)
    {
        if (!IsAvailable) return;
        if (!GameSounds.Contains(clip) || !GameSounds.IsLoop(clip))
        {
            unknown.Report(clip, "music");
            return;
        }
        if (music?.Clip == clip && requestedMusic == null)
        {
            music.Stream.Looping = repeat;
            return;
        }
        StopMusic();
        requestedMusic = (clip, repeat);
        baker.Loop(clip);
        StartRequestedMusicIfReady();
    }

    public void StopMusic()
    {
        requestedMusic = null;
        if (music == null) return;
        Raylib.StopMusicStream(music.Stream);
        Raylib.UnloadMusicStream(music.Stream);
        music.Dispose();
        music = null;
    }

    private void LoadEffectsIfReady()
    {
        if (effects is not { IsCompleted: true }) return;
        var task = effects;
        effects = null;
        if (task.IsFaulted)
        {
            Log.Exception(task.Exception!.GetBaseException(), "synthesising sound effects");
            return;
        }
        foreach (var (name, takes) in task.Result.Takes)
        {
            var loaded = (ReplacementFor(name) is { } recorded ? [recorded] : takes.Select(LoadSound))
                .Where(s => s.FrameCount > 0).ToArray();
            if (loaded.Length == 0)
            {
                Log.Warning($"sound '{name}' could not be loaded");
                continue;
            }
            loadedSounds.AddRange(loaded);
            var extra = Enumerable.Range(1, VoicesPerTake - 1).SelectMany(_ => loaded.Select(Raylib.LoadSoundAlias)).ToArray();
            aliases.AddRange(extra);
            sounds.Add(name, [.. loaded, .. extra]);
        }
        Log.Info($"Synthesised {task.Result.Takes.Count} sound effects in {task.Result.Took.TotalMilliseconds:F0} ms.");
        // The music is wanted soon after: make it now, in the background, so the first piece starts without a wait.
        foreach (var piece in GameSounds.Music) baker.Loop(piece);
    }

    private Sound? ReplacementFor(string clip)
    {
        if (replacementFolder == null) return null;
        var file = Path.Combine(replacementFolder, clip + ".wav");
        if (!File.Exists(file)) return null;
        var sound = Raylib.LoadSound(file);
        return sound.FrameCount > 0 ? sound : null;
    }

    private static Sound LoadSound(byte[] wav)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    private void StartRequestedMusicIfReady()
    {
        if (requestedMusic is not { } request) return;
        var bytes = baker.Loop(request.Clip);
        if (!bytes.IsCompleted) return;
        requestedMusic = null;
        if (bytes.IsFaulted)
        {
            Log.Exception(bytes.Exception!.GetBaseException(), $"synthesising {request.Clip}");
            return;
        }
        music = StreamedMusic.Open(request.Clip, bytes.Result);
        if (music == null)
        {
            Log.Warning($"music '{request.Clip}' could not be opened");
            return;
        }
        music.Stream.Looping = request.Loop;
        Raylib.SetMusicVolume(music.Stream, musicVolume);
        Raylib.PlayMusicStream(music.Stream);
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        StopMusic();
        sounds.Clear();
        foreach (var alias in aliases) Raylib.UnloadSoundAlias(alias);
        foreach (var sound in loadedSounds) Raylib.UnloadSound(sound);
        aliases.Clear();
        loadedSounds.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// A music stream over a WAV file that the baker keeps. raylib decodes a stream from memory as it plays and keeps
    /// only a pointer, so the bytes are pinned (a compaction must not move them) until the stream is unloaded; no copy of
    /// the piece is made.
    /// </summary>
    private sealed class StreamedMusic : IDisposable
    {
        public string Clip { get; }
        public Music Stream;
        private GCHandle pinned;

        private StreamedMusic(string clip, byte[] wav)
        {
            Clip = clip;
            pinned = GCHandle.Alloc(wav, GCHandleType.Pinned);
        }

        public static StreamedMusic Open(string clip, byte[] wav)
        {
            var opened = new StreamedMusic(clip, wav);
            var data = (byte*)opened.pinned.AddrOfPinnedObject();
            fixed (byte* fileType = ".wav\0"u8) opened.Stream = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, data, wav.Length);
            if (Raylib.IsMusicValid(opened.Stream)) return opened;
            opened.Dispose();
            return null;
        }

        public void Dispose()
        {
            if (pinned.IsAllocated) pinned.Free();
        }
    }
}
