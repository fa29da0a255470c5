using Glimmerfen.Engine;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// Plays the game's sound clips by name and each scene's background music through the host's audio device
/// (silent headless). Music switched off keeps playing muted, so switching it on again resumes the piece.
/// </summary>
public sealed class SoundManager
{
    /// <summary>The music piece of each scene that has one.</summary>
    public static readonly IReadOnlyDictionary<string, string> SceneMusic = new Dictionary<string, string>
    {
        ["LevelScene"] = "MusicMap",
        ["GameScene"] = "MusicGame",
    };

    /// <summary>The current game's sound.</summary>
    public static SoundManager Instance => GameContext.Require(nameof(SoundManager)).Sound;

    private readonly HashSet<string> registered = new();
    private IAudioDevice device = SilentAudio.Instance;
    private bool musicOn = true;

    public IAudioDevice Device
    {
        get => device;
        set
        {
            device = value ?? SilentAudio.Instance;
            device.MusicVolume = musicOn ? 1f : 0f;
            // A new device plays nothing yet: the next scene's piece must start on it.
            CurrentMusic = null;
        }
    }

    public bool SoundOn { get; set; } = true;

    /// <summary>Plays no sound for a while (a skipped stretch of play would play all of its sounds at once).</summary>
    public bool Hushed { get; set; }

    public bool MusicOn
    {
        get => musicOn;
        set
        {
            musicOn = value;
            device.MusicVolume = value ? 1f : 0f;
        }
    }

    /// <summary>The piece playing now, or null.</summary>
    public string CurrentMusic { get; private set; }

    public void ApplySettings(bool soundOn, bool musicOn)
    {
        SoundOn = soundOn;
        MusicOn = musicOn;
    }

    /// <summary>Switches the background music to the piece of <paramref name="sceneName"/> (silence for a scene without one).</summary>
    public void PlayBackgroundMusic(string sceneName)
    {
        var piece = sceneName != null && SceneMusic.TryGetValue(sceneName, out var p) ? p : null;
        if (piece == CurrentMusic) return;
        CurrentMusic = piece;
        if (piece == null) device.StopMusic();
        else device.PlayMusic(piece);
    }

    public void StopBackgroundMusic() => PlayBackgroundMusic(null);

    public void AddSounds(IEnumerable<string> clips)
    {
        foreach (var clip in clips) registered.Add(clip);
    }

    public void RemoveSounds(IEnumerable<string> clips)
    {
        foreach (var clip in clips) registered.Remove(clip);
    }

    public bool IsRegistered(string clip) => registered.Contains(clip);

    public void PlaySound(string clip)
    {
        if (SoundOn && !Hushed && Device.IsAvailable) Device.PlaySound(clip);
    }
}
