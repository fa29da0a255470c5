using System.Collections.Concurrent;
using System.Diagnostics;

namespace Glimmerfen.App.Audio;

/// <summary>Every effect's takes as WAV files by name, and how long making them took.</summary>
public sealed record BakedEffects(IReadOnlyDictionary<string, byte[][]> Takes, TimeSpan Took);

/// <summary>
/// Synthesises clips into WAV bytes away from the frame thread: every effect at once (in parallel), and each loop
/// only when first asked for, since the music pieces take about half a second each. Nothing here logs: log listeners
/// expect the frame thread.
/// </summary>
public sealed class ClipBaker
{
    private readonly ConcurrentDictionary<string, Lazy<Task<byte[]>>> loops = new();

    /// <summary>All effects; loops among them (rain) come as one-shots with faded edges.</summary>
    public static Task<BakedEffects> BakeEffects() => Task.Run(() =>
    {
        var clock = Stopwatch.StartNew();
        var baked = new ConcurrentDictionary<string, byte[][]>();
        Parallel.ForEach(GameSounds.Effects, name =>
        {
            var takes = new byte[GameSounds.VariantCount(name)][];
            for (int v = 0; v < takes.Length; v++)
            {
                var samples = GameSounds.Render(name, v);
                if (GameSounds.IsLoop(name)) samples = Mastering.LoopAsOneShot(samples);
                takes[v] = WavWriter.Encode(samples);
            }
            baked[name] = takes;
        });
        return new BakedEffects(baked, clock.Elapsed);
    });

    /// <summary>A loop (rain or music) as a WAV file; started on the first request, shared by later ones.</summary>
    public Task<byte[]> Loop(string name)
    {
        if (!GameSounds.Contains(name) || !GameSounds.IsLoop(name)) throw new ArgumentException($"'{name}' is not a loop", nameof(name));
        return loops.GetOrAdd(name, n => new Lazy<Task<byte[]>>(() => Task.Run(() => WavWriter.Encode(GameSounds.Render(n))))).Value;
    }
}
