/*
 * Tests the synthesis chain by measurement: oscillators, noise, sweeps and FM, then envelopes,
 * filters, echo and reverb, mixing and the final level tools. Most tests render or build a short
 * signal with a known answer, such as a steady sine or a single impulse, and read the result as an
 * amplitude at one frequency, a peak or an RMS level. Several processing calls are handed a clone,
 * so that the input can still be used as a reference.
 */
using Glimmerfen.App.Audio;

namespace Glimmerfen.App.Tests.Audio;

public class SynthesisTests
{
    /// <summary>
    /// Ramps of a millisecond at each end and full level between, so the amplitude measured over
    /// the whole clip is close to that of the bare waveform.
    /// </summary>
    private static float[] Steady(Waveform wave, double hz, double seconds = 0.5) =>
        Synth.Render(Tone.Of(hz, seconds, new Envelope(0.001, 0, 1, 0.001), wave));

    /// <summary>
    /// The last value is the third harmonic relative to the fundamental. Square and saw fall off as
    /// 1/n, hence 1/3; the triangle as 1/n², hence 1/9; a sine has none.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 440, 0)]
    [InlineData(Waveform.Triangle, 440, 1 / 9.0)]
    [InlineData(Waveform.Square, 440, 1 / 3.0)]
    [InlineData(Waveform.Saw, 440, 1 / 3.0)]
    public void OscillatorsSoundTheirPitchWithTheExpectedThirdHarmonic(Waveform wave, double hz, double thirdRelative)
    {
        var samples = Steady(wave, hz);
        double fundamental = SoundSamples.Amplitude(samples, hz);
        // Wide enough for the ideal fundamentals of all four shapes: saw 2/π = 0.64, triangle 8/π²
        // = 0.81, sine 1 and square 4/π = 1.27.
        Assert.InRange(fundamental, 0.5, 1.35);
        Assert.InRange(SoundSamples.Amplitude(samples, hz * 3) / fundamental, thirdRelative - 0.03, thirdRelative + 0.03);
        // 660 Hz lies midway between the first two harmonics, where a clean periodic wave has
        // nothing.
        Assert.True(SoundSamples.Amplitude(samples, hz * 1.5) < 0.02 * fundamental, "energy between harmonics");
    }

    [Theory]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    public void BandLimitedEdgesKeepAliasesOfAHighNoteQuiet(Waveform wave)
    {
        // 3 kHz: the 9th harmonic (27 kHz) would fold back to 17.1 kHz, the 13th (39 kHz) to 5.1 kHz.
        const double hz = 3000;
        var samples = Steady(wave, hz);
        double fundamental = SoundSamples.Amplitude(samples, hz);
        foreach (int harmonic in new[] { 9, 13, 15 })
        {
            // Abs covers harmonics on both sides of the sample rate: the 15th, at 45 kHz, folds to
            // 900 Hz. An unfiltered edge would put 1/n there, so the 9th must stay below 1/27 of
            // the fundamental.
            double alias = Math.Abs(AudioFormat.SampleRate - harmonic * hz);
            double naive = 1.0 / harmonic;
            Assert.True(SoundSamples.Amplitude(samples, alias) / fundamental < naive / 3, $"alias of harmonic {harmonic} at {alias} Hz");
        }
    }

    [Fact]
    public void NoiseIsSeededAndSpreadAcrossTheRange()
    {
        var a = Synth.Render(new Tone { Wave = Waveform.Noise, Duration = 0.2, Envelope = new Envelope(0, 0, 1, 0), Seed = 5 });
        var b = Synth.Render(new Tone { Wave = Waveform.Noise, Duration = 0.2, Envelope = new Envelope(0, 0, 1, 0), Seed = 5 });
        var c = Synth.Render(new Tone { Wave = Waveform.Noise, Duration = 0.2, Envelope = new Envelope(0, 0, 1, 0), Seed = 6 });
        // Equal seeds must give equal samples from separate renders, and another seed must give
        // others.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.InRange(Dynamics.Rms(a), 0.5, 0.65); // uniform noise: 1/√3
        Assert.True(Math.Abs(a.Average(s => (double)s)) < 0.02);
    }

    [Fact]
    public void ASweepEndsOnItsTargetPitch()
    {
        var sweep = Synth.Render(new Tone { Frequency = 2000, EndFrequency = 500, SweepTime = 0.05, Duration = 0.5, Envelope = new Envelope(0.001, 0, 1, 0.01) });
        // The second argument is a length: the window runs from 0.2 to 0.45 s, well after the 0.05
        // s sweep is over.
        var tail = sweep.AsSpan(AudioFormat.Samples(0.2), AudioFormat.Samples(0.25));
        Assert.True(SoundSamples.Amplitude(tail, 500) > 0.8);
        Assert.True(SoundSamples.Amplitude(tail, 2000) < 0.02);
    }

    [Fact]
    public void FmBrightensTheAttackAndStaysClearOfTheTopOctave()
    {
        var low = Synth.Render(new Tone { Frequency = 400, Duration = 0.3, Envelope = new Envelope(0.001, 0, 1, 0.01), FmRatio = 1, FmIndex = 2 });
        // A ratio of 1 puts the sidebands 400 Hz apart, so the first upper one falls on 800 Hz.
        Assert.True(SoundSamples.Amplitude(low, 800) > 0.2, "FM adds harmonics");
        // A high carrier with a deep, fast modulator would put sidebands beyond Nyquist; the depth is capped instead.
        var high = Synth.Render(new Tone { Frequency = 5000, Duration = 0.3, Envelope = new Envelope(0.001, 0, 1, 0.01), FmRatio = 3.5, FmIndex = 3 });
        // The modulator runs at 3.5 * 5000 = 17500 Hz. The lower sideband would be at -12500,
        // heard as 12500 Hz, and the upper at 22500, which folds back to 21600 Hz. A carrier still
        // above 0.9 shows that little of its energy was spread.
        Assert.True(SoundSamples.Amplitude(high, 17500 - 5000) < 0.005, "lower sideband");
        Assert.True(SoundSamples.Amplitude(high, AudioFormat.SampleRate - (5000 + 17500)) < 0.005, "upper sideband folded back");
        Assert.True(SoundSamples.Amplitude(high, 5000) > 0.9);
    }

    public static TheoryData<Envelope, double> Envelopes => new()
    {
        { Envelope.Pluck(0.2), 0.2 },
        { Envelope.Swell(0.1, 0.3, 0.8), 0.5 },
        { new Envelope(0.01, 0.05, 0.5, 0.2), 0.3 },
        { new Envelope(0, 0, 1, 0), 0.1 },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void EnvelopesStartAndEndAtZeroAndPeakAtOne(Envelope envelope, double gate)
    {
        // Release starts at the gate and takes at least 3 ms, so even an envelope with zero
        // release ramps down instead of stopping dead.
        double end = gate + Math.Max(envelope.Release, 0.003);
        // 1001 points from 0 to end inclusive, so the last one lands on the end of the release.
        var levels = Enumerable.Range(0, 1001).Select(i => envelope.Level(end * i / 1000, gate)).ToArray();
        Assert.Equal(0, levels[0]);
        Assert.Equal(0, levels[^1], 9);
        Assert.Equal(0, envelope.Level(end + 0.01, gate));
        Assert.All(levels, l => Assert.InRange(l, 0, 1));
        // The points may fall on either side of a sharp peak, so slightly less than 1 is accepted.
        Assert.InRange(levels.Max(), 0.95, 1);
    }

    /// <summary>
    /// The cutoff is 1000 Hz. One pole passes about 1/√(1 + (f/1000)²): 0.995 at 100 Hz, 0.71 at
    /// the cutoff and 0.1 at 10 kHz. Three poles multiply that last loss three times, to about a
    /// thousandth.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 0.99)]
    [InlineData(1000, 1, 0.69)]
    [InlineData(10000, 1, 0.1)]
    [InlineData(10000, 3, 0.0013)]
    public void LowPassKeepsLowsAndCutsHighsByItsSlope(double hz, int poles, double expectedGain)
    {
        var tone = Steady(Waveform.Sine, hz);
        var filtered = Filter.LowPass((float[])tone.Clone(), 1000, poles);
        // The first tenth of a second is left out so that the filter's start-up doesn't colour the
        // gain.
        var settled = AudioFormat.Samples(0.1);
        double gain = SoundSamples.Amplitude(filtered.AsSpan(settled), hz) / SoundSamples.Amplitude(tone.AsSpan(settled), hz);
        Assert.InRange(gain, expectedGain * 0.8, Math.Min(1, expectedGain * 1.25));
    }

    [Fact]
    public void HighPassIsTheMirrorOfLowPass()
    {
        var low = Steady(Waveform.Sine, 100);
        var high = Steady(Waveform.Sine, 10000);
        var settled = AudioFormat.Samples(0.1);
        // A tone ten times below the cutoff keeps about a tenth of its level, so 0.12 leaves a
        // small margin; the input has amplitude 1, so the reading is the gain.
        Assert.True(SoundSamples.Amplitude(Filter.HighPass(low, 1000).AsSpan(settled), 100) < 0.12);
        Assert.True(SoundSamples.Amplitude(Filter.HighPass(high, 1000).AsSpan(settled), 10000) > 0.9);
    }

    [Fact]
    public void EchoRepeatsAfterItsDelaySofterEachTime()
    {
        var impulse = new float[AudioFormat.Samples(0.5)];
        impulse[0] = 1;
        var wet = Processing.Apply((float[])impulse.Clone(), new Echo(0.1, feedback: 0.5, toneHz: 20000));
        int delay = AudioFormat.Samples(0.1);
        // Apply returns the effect without the dry signal: even index 0, where the impulse was,
        // must be silent.
        Assert.All(wet.AsSpan(0, delay).ToArray(), s => Assert.Equal(0, s));
        // Each repeat passes the tone filter again and may spread over more samples, so the peak
        // is searched in a short window, wider for the second. Their ratio should be near the
        // feedback of 0.5.
        double first = Dynamics.Peak(wet.AsSpan(delay, 40)), second = Dynamics.Peak(wet.AsSpan(2 * delay, 60));
        Assert.InRange(first, 0.5, 1.0);
        Assert.InRange(second / first, 0.3, 0.6);
    }

    [Fact]
    public void ReverbTailRingsOnAndDiesAway()
    {
        var impulse = new float[AudioFormat.Samples(3)];
        impulse[0] = 1;
        var tail = Processing.Apply(impulse, new Reverb(0.6, 0.4));
        // The windows are 0.05 to 0.25 s and 2.5 to 2.7 s; the later one must be at least 40 dB
        // down.
        double early = Dynamics.Rms(tail.AsSpan(AudioFormat.Samples(0.05), AudioFormat.Samples(0.2)));
        double late = Dynamics.Rms(tail.AsSpan(AudioFormat.Samples(2.5), AudioFormat.Samples(0.2)));
        Assert.True(early > 1e-3);
        Assert.True(late < early * 0.01, "the tail keeps ringing");
    }

    [Fact]
    public void LoopedEffectsCarryTheTailOfTheEndIntoTheStart()
    {
        var loop = new float[AudioFormat.Samples(1)];
        loop[^1] = 1; // a click on the last sample: its echo belongs at the top of the next time round
        var once = Processing.Apply((float[])loop.Clone(), new Echo(0.05, 0));
        var looped = Processing.ApplyLooped((float[])loop.Clone(), new Echo(0.05, 0));
        // The click at n - 1 plus the delay d gives n - 1 + d, which wraps to d - 1. Without
        // looping, that echo falls past the end and is lost.
        int echoAt = AudioFormat.Samples(0.05) - 1;
        Assert.Equal(0, once[echoAt]);
        Assert.Equal(1, looped[echoAt], 5);
    }

    [Fact]
    public void ALoopedMixWrapsWhatRunsPastItsEnd()
    {
        float[] clip = [1, 2, 3, 4];
        // Placed at 5 in a length of 7, samples 1 and 2 fit and 3 and 4 wrap to the start. Without
        // looping they are dropped, and a start of -2 drops the first two samples instead.
        Assert.Equal(new float[] { 3, 4, 0, 0, 0, 1, 2 }, new Mix(7, looped: true).AddAt(clip, 5).Samples);
        Assert.Equal(new float[] { 0, 0, 0, 0, 0, 2, 4 }, new Mix(7).AddAt(clip, 5, gain: 2).Samples);
        Assert.Equal(new float[] { 3, 4, 0 }, new Mix(3).AddAt(clip, -2).Samples);
    }

    [Fact]
    public void DynamicsSetThePeakRemoveOffsetsAndFadeTheEdges()
    {
        var tone = Steady(Waveform.Sine, 440);
        // Works in place: the return value is ignored and the same array is measured.
        Dynamics.Normalise(tone, -3);
        Assert.Equal(AudioFormat.DbToGain(-3), Dynamics.Peak(tone), 5);
        // Silence has no peak to scale from and must stay zero, not turn into NaN.
        Assert.Equal(new float[4], Dynamics.Normalise(new float[4], -3));

        var offset = tone.Select(s => s + 0.3f).ToArray();
        Dynamics.RemoveDc(offset);
        // Removal needs time to settle, so only the last 0.2 s of the half second is averaged.
        Assert.True(Math.Abs(offset.Skip(AudioFormat.Samples(0.3)).Average(s => (double)s)) < 0.01);

        // The fade in takes 1 ms, about 44 samples, so 20 and 40 both lie on the ramp, while 500
        // is outside both fades.
        var faded = Dynamics.FadeEdges(Enumerable.Repeat(1f, 1000).ToArray(), 0.001, 0.002);
        Assert.Equal(0, faded[0]);
        Assert.Equal(0, faded[^1], 6);
        Assert.Equal(1, faded[500]);
        Assert.True(faded[20] < faded[40]);

        var clipped = Dynamics.SoftClip([0.5f, 1f, -1f, 0], 2);
        // Full scale stays at exactly ±1 whatever the drive does below it.
        Assert.Equal(1, clipped[1], 5);
        Assert.Equal(-1, clipped[2], 5);
        Assert.True(clipped[0] > 0.5f, "soft clipping lifts quieter samples");
    }

    [Fact]
    public void TrimmingCutsOnlyTheSilentTail()
    {
        var samples = new float[100];
        samples[10] = 1;
        samples[40] = 0.01f;
        samples[60] = 1e-5f;
        // -60 dB is a gain of 0.001: 0.01 at index 40 is kept and 0.00001 at 60 is cut, leaving 41
        // samples. The silent ten at the start stay, so the sound doesn't move in time.
        Assert.Equal(41, Dynamics.TrimTail(samples, -60).Length);
    }
}
