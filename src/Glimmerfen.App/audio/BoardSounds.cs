/*
 * Builds each board clip from a few short layers: tones from Synth.Render and ready-made Voices
 * are placed in a Mix at offsets in seconds, and the summed samples are returned, often after a
 * filter, echo or reverb. Filters and SoftClip rewrite the buffer they are given, so the order of
 * adding and shaping decides which layers an effect touches. Noise and random seeds are constants,
 * which keeps the written-in randomness the same from one render to the next. ClipBaker renders
 * effects in parallel, so buffers and Random instances have to stay local to each method.
 */
namespace Glimmerfen.App.Audio;

/// <summary>Clips of the board itself: matches, swaps, special candies and blockers.</summary>
internal static class BoardSounds
{
    /// <summary>Match pops climb a pentatonic, so consecutive matches in any order stay sweet together.</summary>
    public static readonly int[] MatchNotes = [79, 81, 84, 86];

    public static float[] CandyMatch(int variant)
    {
        // The remainder wraps the variant round the four notes: variant 5 gives index 1, note 81.
        // A negative variant would index out of range. The layers below are tuned as multiples of
        // this pitch, so they move with it.
        double hz = Pitch.Hz(MatchNotes[variant % MatchNotes.Length]);
        var mix = new Mix(0.3)
            .Add(Voices.Pop(hz, 0.13), 0)
            .Add(Voices.Pluck(hz * 2, 0.16, 0.35), 0.004)
            .Add(Voices.Bell(hz * 3, 0.07, 0.08, 0.6), 0.006)
            .Add(Voices.Noise(0.004, Envelope.Pluck(0.004, 0.0005), 2500, 9000, seed: 3, gain: 0.6), 0);
        return Processing.Blend(mix.Samples, new Reverb(0.3, 0.5), 0.25);
    }

    public static float[] Error()
    {
        var bonk = Synth.Render(new Tone
        {
            Frequency = 240, EndFrequency = 150, SweepTime = 0.05, Duration = 0.2, Envelope = Envelope.Pluck(0.22, 0.003),
            FmRatio = 2, FmIndex = 1.1, FmDecay = 0.06,
        });
        var body = Synth.Render(new Tone
        {
            Wave = Waveform.Triangle, Frequency = 150, EndFrequency = 120, Duration = 0.16, Envelope = Envelope.Pluck(0.16, 0.004), Gain = 0.4,
        });
        // Filtering the sum rather than each layer gives both the same dark edge; two poles fall
        // at about 12 dB per octave above 1400 Hz.
        return Filter.LowPass(new Mix(0.3).Add(bonk, 0).Add(body, 0).Samples, 1400, 2);
    }

    public static float[] Swap()
    {
        // With sustain at 1 the decay has no effect: the level rises for 0.07 s, holds, then
        // releases over 0.13 s.
        var envelope = new Envelope(0.07, 0.1, 1, 0.13);
        var air = Synth.Render(new Tone { Wave = Waveform.Noise, Duration = 0.08, Envelope = envelope, Seed = 11 });
        // The band climbs and falls with the swell, which is what makes noise read as a passing whoosh.
        Func<double, double> rise = t => Math.Sin(Math.PI * Math.Min(t / 0.21, 1));
        // 0.21 s is the 0.08 s duration plus the 0.13 s release. Halfway, the high-pass reaches
        // 1150 Hz and the low-pass 3500 Hz; both start and end at 250 and 900 Hz. The clamp in
        // rise stops the sine going negative later on, which would drag the cutoffs below those
        // values.
        Filter.HighPassCurve(air, t => 250 + 900 * rise(t), poles: 2);
        Filter.LowPassCurve(air, t => 900 + 2600 * rise(t), poles: 3);
        var whistle = Synth.Render(new Tone { Frequency = 520, EndFrequency = 880, Duration = 0.08, Envelope = envelope, Gain = 0.06 });
        return new Mix(0.24).Add(air, 0).Add(whistle, 0).Samples;
    }

    public static float[] LineVerticalHorizontal()
    {
        var zap = Synth.Render(new Tone
        {
            Frequency = 1900, EndFrequency = 220, Duration = 0.3, Envelope = new Envelope(0.003, 0.36, 0, 0.08),
            FmRatio = 2, FmIndex = 1.4,
        });
        // Both ends of this sweep are half the zap's, an octave lower. Its own low-pass dulls it
        // before mixing and leaves the zap bright.
        var undertone = Filter.LowPass(Synth.Render(new Tone
        {
            Wave = Waveform.Triangle, Frequency = 950, EndFrequency = 110, Duration = 0.25, Envelope = new Envelope(0.003, 0.3, 0, 0.06), Gain = 0.3,
        }), 3000, 2);
        var mix = new Mix(0.6).Add(zap, 0).Add(undertone, 0).Samples;
        return Processing.Blend(mix, new Echo(0.065, 0.35, 4000), 0.45);
    }

    public static float[] CandyWrap()
    {
        var mix = new Mix(0.75)
            .Add(Voices.Boom(150, 46, 0.42), 0)
            .Add(Voices.Boom(190, 70, 0.22, 0.5), 0.13)
            .Add(Voices.Noise(0.02, Envelope.Pluck(0.14, 0.002), 80, 900, seed: 5, gain: 0.5), 0);
        // Saturates the booms and noise before the sparkle joins, so the glints stay undistorted.
        // The return value is dropped, so this depends on Samples being the mix's own buffer. At
        // drive 1.4 a sample of 0.5 becomes about 0.68, while 1 stays 1.
        Dynamics.SoftClip(mix.Samples, 1.4);
        mix.Add(Voices.Sparkle(0.4, 9, 84, 100, seed: 21, gain: 0.22), 0.06);
        return Processing.Blend(mix.Samples, new Reverb(0.5, 0.45), 0.25);
    }

    public static float[] ColorBomb()
    {
        var shimmer = Synth.Render(new Tone
        {
            Frequency = 620, EndFrequency = 2500, Duration = 0.7, Envelope = Envelope.Swell(0.35, 0.3, 1),
            VibratoRate = 8, VibratoDepth = 0.25, DetuneCents = 12, Gain = 0.12,
        });
        var mix = new Mix(1.15)
            .Add(Voices.Boom(120, 40, 0.65), 0)
            .Add(Voices.Noise(0.03, Envelope.Pluck(0.25, 0.003), 60, 700, seed: 9, gain: 0.45), 0);
        Dynamics.SoftClip(mix.Samples, 1.3);
        // Added after the clipping, to keep the bright layers out of the booms' distortion. The
        // shimmer takes 0.35 s to swell, so the last sparkle enters just as it nears full level.
        mix.Add(shimmer, 0.02)
           .Add(Voices.Sparkle(0.75, 16, 72, 100, seed: 33, gain: 0.35, rising: true), 0.03)
           .Add(Voices.Sparkle(0.6, 8, 91, 103, seed: 34, gain: 0.15), 0.35);
        return Processing.Blend(mix.Samples, new Reverb(0.7, 0.4), 0.35);
    }

    public static float[] Honey()
    {
        var goo = Filter.LowPass(Synth.Render(new Tone
        {
            Wave = Waveform.Triangle, Frequency = 300, EndFrequency = 470, SweepTime = 0.12, Duration = 0.14,
            Envelope = new Envelope(0.01, 0.2, 0.3, 0.1), VibratoRate = 11, VibratoDepth = 0.7,
        }), 1500, 2);
        // The bubble joins after the low-pass, so only the triangle tone is muffled.
        return new Mix(0.3).Add(goo, 0).Add(Voices.Bubble(420, 0.05, 1.6, 0.35), 0.02).Samples;
    }

    public static float[] Syrup()
    {
        var mix = new Mix(0.32)
            .Add(Voices.Bubble(380, 0.06, 2.4, 0.9), 0)
            .Add(Voices.Bubble(520, 0.05, 2.2, 0.65), 0.075)
            .Add(Voices.Bubble(450, 0.07, 2.6, 0.5), 0.15)
            .Add(Voices.Noise(0.08, new Envelope(0.02, 0.2, 0, 0.08), 150, 900, seed: 17, gain: 0.12), 0);
        return Processing.Blend(mix.Samples, new Reverb(0.25, 0.6), 0.15);
    }

    public static float[] Ice()
    {
        var mix = new Mix(0.5);
        (double at, double gain)[] cracks = [(0, 1), (0.011, 0.6), (0.02, 0.45), (0.034, 0.3)];
        // The seed is the onset in milliseconds plus 3, so the crack at 0.02 s uses 23; distinct
        // seeds keep the cracks from repeating one burst of noise.
        foreach (var (at, gain) in cracks)
            mix.Add(Voices.Noise(0.003, Envelope.Pluck(0.004, 0.0003), 2500, 12000, seed: (uint)(at * 1000 + 3), gain: gain * 0.8), at);
        (double hz, double decay, double gain)[] glass = [(2093, 0.34, 0.45), (3322, 0.24, 0.3), (4699, 0.17, 0.2), (6271, 0.11, 0.12)];
        // Higher partials are quieter and die sooner, leaving the lowest to ring on by itself.
        foreach (var (hz, decay, gain) in glass)
            mix.Add(Synth.Render(Tone.Of(hz, decay, Envelope.Pluck(decay, 0.0008), gain: gain)), 0.002);
        return Processing.Blend(mix.Samples, new Reverb(0.35, 0.3), 0.2);
    }

    public static float[] Marshmallow()
    {
        var puff = Voices.Noise(0.05, new Envelope(0.02, 0.22, 0, 0.08), 120, 1000, seed: 23, gain: 0.8);
        var thump = Synth.Render(new Tone { Frequency = 210, EndFrequency = 130, SweepTime = 0.1, Duration = 0.18, Envelope = Envelope.Pluck(0.2, 0.01), Gain = 0.45 });
        return Filter.LowPass(new Mix(0.35).Add(puff, 0).Add(thump, 0).Samples, 1600);
    }

    public static float[] Chocolate()
    {
        var snap = Synth.Render(new Tone
        {
            Frequency = 720, EndFrequency = 380, SweepTime = 0.02, Duration = 0.06, Envelope = Envelope.Pluck(0.07, 0.0008),
            FmRatio = 2.3, FmIndex = 1.2, FmDecay = 0.02, Gain = 0.7,
        });
        var body = Synth.Render(Tone.Of(340, 0.12, Envelope.Pluck(0.12, 0.001), gain: 0.35));
        var mix = new Mix(0.3).Add(snap, 0).Add(body, 0);
        var random = new Random(41);
        for (int i = 0; i < 8; i++)
        {
            // The first grain lands exactly on the snap and draws no random number for its time.
            // Later ones shift by under 0.01 s within 0.012 s steps, so they never swap order.
            // Adding or moving a draw in this loop changes every grain after it.
            double at = i == 0 ? 0 : 0.012 * i + random.NextDouble() * 0.01;
            double length = 0.003 + random.NextDouble() * 0.006;
            // The second factor falls from 1 to 0.3 over the eight grains, so the crumbling fades
            // out.
            double gain = (0.5 + 0.5 * random.NextDouble()) * (1 - i / 10.0);
            mix.Add(Voices.Noise(length, Envelope.Pluck(length, 0.0004), 1500, 5000, seed: (uint)(i + 50), gain: gain, poles: 3), at);
        }
        return Dynamics.SoftClip(mix.Samples, 1.8);
    }

    public static float[] ChocolateExpand()
    {
        var squelch = Synth.Render(new Tone
        {
            Wave = Waveform.Saw, Frequency = 95, EndFrequency = 140, Duration = 0.38, Envelope = new Envelope(0.02, 0.5, 0.5, 0.12),
            VibratoRate = 6, VibratoDepth = 0.4, DetuneCents = 9,
        });
        // The squared sine opens the filter from 220 Hz to 1520 Hz at 0.23 s and closes it again
        // by 0.46 s. The clamp holds it closed for the rest of the release, where the square would
        // otherwise open it a second time.
        Filter.LowPassCurve(squelch, t => 220 + 1300 * Math.Pow(Math.Sin(Math.PI * Math.Min(t / 0.46, 1)), 2), poles: 2);
        return new Mix(0.55)
            .Add(squelch, 0)
            .Add(Voices.Bubble(170, 0.08, 1.8, 0.35), 0.05)
            .Add(Voices.Bubble(140, 0.09, 1.7, 0.3), 0.21).Samples;
    }
}
