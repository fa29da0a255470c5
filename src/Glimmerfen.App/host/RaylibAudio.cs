using Glimmerfen.Engine;
using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>Sound through raylib's audio device; silent when the machine has none.</summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly Dictionary<string, Sound> sounds = new();
    private readonly string folder;

    public bool IsAvailable { get; }
    public float MusicVolume { get; set; } = 1f;

    public RaylibAudio(string soundFolder)
    {
        folder = soundFolder;
        if (HasSoundCard())
        {
            Raylib.InitAudioDevice();
            IsAvailable = Raylib.IsAudioDeviceReady();
        }
        if (!IsAvailable) Log.Info("No audio device: the game runs silently.");
    }

    /// <summary>Asking a machine without a sound card for audio only fills the console with driver noise.</summary>
    private static bool HasSoundCard()
    {
        if (!OperatingSystem.IsLinux()) return true;
        const string cards = "/proc/asound/cards";
        return File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
    }

    public void PlaySound(string clip, float volume = 1f)
    {
        if (!IsAvailable) return;
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var file = Path.Combine(folder, clip + ".wav");
            sound = File.Exists(file) ? Raylib.LoadSound(file) : default;
            sounds[clip] = sound;
        }
        if (sound.FrameCount == 0) return;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void PlayMusic(string clip, bool loop = true) { }
    public void StopMusic() { }

    public void Dispose()
    {
        foreach (var s in sounds.Values) if (s.FrameCount != 0) Raylib.UnloadSound(s);
        sounds.Clear();
        if (IsAvailable) Raylib.CloseAudioDevice();
    }
}
