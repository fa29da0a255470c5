using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Progress;

/// <summary>The player's sound and music switches: stored as "sound_enabled" and "music_enabled" and applied to the sound manager.</summary>
public static class SoundSettings
{
    public static bool SoundOn => PlayerPrefs.GetInt(ProgressPrefsKeys.SoundEnabled, 1) == 1;
    public static bool MusicOn => PlayerPrefs.GetInt(ProgressPrefsKeys.MusicEnabled, 1) == 1;

    public static string SoundIcon => SoundOn ? "icon_sound_on" : "icon_sound_off";
    public static string MusicIcon => MusicOn ? "icon_music_on" : "icon_music_off";

    public static void ToggleSound()
    {
        Flip(ProgressPrefsKeys.SoundEnabled);
        SoundManager.Instance.SoundOn = SoundOn;
    }

    /// <summary>Flips the music switch; the music mutes or unmutes at once.</summary>
    public static void ToggleMusic()
    {
        Flip(ProgressPrefsKeys.MusicEnabled);
        SoundManager.Instance.MusicOn = MusicOn;
    }

    private static void Flip(string key) => PlayerPrefs.SetInt(key, 1 - PlayerPrefs.GetInt(key, 1));
}
