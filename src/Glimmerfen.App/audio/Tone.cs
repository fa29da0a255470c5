namespace Glimmerfen.App.Audio;

/// <summary>
/// One synthesised note: a waveform, a pitch (optionally sweeping toward <see cref="EndFrequency"/>), an envelope,
/// and optional vibrato, unison detune and FM brightness. <see cref="Duration"/> is how long the note is held; the release follows it.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public double Frequency { get; init; } = 440;
    /// <summary>Target of an exponential pitch sweep; 0 keeps the pitch.</summary>
    public double EndFrequency { get; init; }
    /// <summary>Seconds the sweep takes; 0 spreads it over the whole note.</summary>
    public double SweepTime { get; init; }
    public double Duration { get; init; } = 0.2;
    public Envelope Envelope { get; init; } = Envelope.Pluck(0.2);
    public double Gain { get; init; } = 1;
    public double VibratoRate { get; init; }
    /// <summary>Vibrato depth in semitones.</summary>
    public double VibratoDepth { get; init; }
    /// <summary>A second oscillator this many cents sharp, mixed in equally, for a wider chorused tone.</summary>
    public double DetuneCents { get; init; }
    /// <summary>Modulator frequency as a multiple of the carrier; integers keep the tone harmonic, others turn it bell-like.</summary>
    public double FmRatio { get; init; } = 1;
    /// <summary>Modulation depth in radians at the start of the note; 0 turns FM off.</summary>
    public double FmIndex { get; init; }
    /// <summary>Seconds for the FM depth to fall 40 dB (bright attack, pure tail); 0 holds it.</summary>
    public double FmDecay { get; init; }
    public double StartPhase { get; init; }
    public uint Seed { get; init; } = 1;

    public double TotalSeconds => Duration + Math.Max(Envelope.Release, 0.003);

    public static Tone Of(double frequency, double duration, Envelope envelope, Waveform wave = Waveform.Sine, double gain = 1) =>
        new() { Frequency = frequency, Duration = duration, Envelope = envelope, Wave = wave, Gain = gain };
}
