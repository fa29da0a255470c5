using Glimmerfen.Engine;

namespace Glimmerfen.Game.Framework;

/// <summary>Plays the game's sound clips by name through the host's audio device (silent headless).</summary>
public sealed class SoundManager
{
    [ThreadStatic] private static SoundManager instance;
    public static SoundManager Instance => instance ??= new SoundManager();

    private readonly HashSet<string> registered = new();
    public IAudioDevice Device { get; set; } = SilentAudio.Instance;
    public bool SoundOn { get; set; } = true;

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
        if (SoundOn && Device.IsAvailable) Device.PlaySound(clip);
    }
}
