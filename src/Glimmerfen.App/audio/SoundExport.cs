using System.Collections.Concurrent;
using System.Diagnostics;

namespace Glimmerfen.App.Audio;

/// <summary>Writes every clip (each take of the ones that have several) as a WAV file, so a person can listen to them.</summary>
public static class SoundExport
{
    public static void Run(string outDir)
    {
        Directory.CreateDirectory(outDir);
        var clock = Stopwatch.StartNew();
        var lines = new ConcurrentBag<(string File, string Line)>();
        var takes = GameSounds.Names.SelectMany(name => Enumerable.Range(0, GameSounds.VariantCount(name)).Select(v => (name, v)));
        Parallel.ForEach(takes, take =>
        {
            var started = Stopwatch.GetTimestamp();
            var samples = GameSounds.Render(take.name, take.v);
            var took = Stopwatch.GetElapsedTime(started);
            string file = FileName(take.name, take.v);
            WavWriter.Write(Path.Combine(outDir, file), samples);
            lines.Add((file, $"{file,-28} {AudioFormat.Seconds(samples.Length),6:F2} s  peak {AudioFormat.GainToDb(Dynamics.Peak(samples)),6:F1} dBFS" +
                             $"  rms {AudioFormat.GainToDb(Dynamics.Rms(samples)),6:F1} dBFS  made in {took.TotalMilliseconds,5:F0} ms"));
        });
        foreach (var (_, line) in lines.OrderBy(l => l.File, StringComparer.Ordinal)) Console.WriteLine(line);
        Console.WriteLine($"wrote {lines.Count} clips in {clock.ElapsedMilliseconds} ms to {Path.GetFullPath(outDir)}");
    }

    /// <summary>"CandyMatch.wav" for the first take, "CandyMatch-2.wav" and on for the others.</summary>
    public static string FileName(string clip, int variant) => variant == 0 ? clip + ".wav" : $"{clip}-{variant + 1}.wav";
}
