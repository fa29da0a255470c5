namespace Glimmerfen.Engine;

/// <summary>Sound output. The desktop host plays through its audio device; headless runs are silent.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }
    void PlaySound(string clip, float volume = 1f);
    void PlayMusic(string clip, bool repeat = true);
    void StopMusic();
    float MusicVolume { get; set; }
}

public sealed class SilentAudio : IAudioDevice
{
    public static readonly SilentAudio Instance = new();
    public bool IsAvailable => false;
    public float MusicVolume { get; set; } = 1f;
    public void PlaySound(string clip, float volume = 1f) { }
    public void PlayMusic(string clip, bool repeat = true) { }
    public void StopMusic() { }
}
