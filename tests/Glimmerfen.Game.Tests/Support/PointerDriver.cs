/*
 * Passes pointer positions and touches to a headless game or its camera, so tests can aim in board
 * terms, and gives them an audio device that makes no sound but lists what was asked for.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Game.Board;

namespace Glimmerfen.Game.Tests.Support;

public static class PointerDriver
{
    public static Vector2 ToScreen(HeadlessGame game, Vector2 world) =>
        game.Scene.MainCamera.WorldToScreenPoint(new Vector3(world, 0));

    public static Vector2 CellCentre(HeadlessGame game, int x, int y) => game.CellCentre(x, y);

    public static void Frame(HeadlessGame game, Vector2 world, bool pressed) => game.Touch(world, pressed);
}

/// <summary>Records the sounds the game plays.</summary>
public sealed class RecordingAudio : IAudioDevice
{
    public readonly List<string> played = new();
    public bool IsAvailable => true;
    public float MusicVolume { get; set; }
    /// <summary>
    /// The volume is dropped; clip names stay in call order, repeats included.
    /// </summary>
    public void PlaySound(string clip, float volume = 1f) => played.Add(clip);
    public void PlayMusic(string clip, bool repeat = true) { }
    public void StopMusic() { }
}
