namespace Glimmerfen.App.Audio;

/// <summary>
/// Attack, decay, sustain, release. Decay is the time to fall 40 dB toward the sustain level; the release
/// lands exactly on zero, so a note never ends on a jump.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    private const double FortyDb = 4.605; // ln(100)

    /// <summary>A struck sound: fast rise, then a fall to silence over <paramref name="decay"/> seconds.</summary>
    public static Envelope Pluck(double decay, double attack = 0.002) => new(attack, decay, 0, Math.Min(0.05, decay));

    /// <summary>A held sound that swells in and fades out.</summary>
    public static Envelope Swell(double attack, double release, double sustain = 1) => new(attack, 0.1, sustain, release);

    /// <summary>Level at <paramref name="t"/> seconds for a note whose release begins at <paramref name="gate"/>.</summary>
    public double Level(double t, double gate)
    {
        if (t <= 0) return 0;
        if (t < gate) return Held(t);
        double release = Math.Max(Release, 0.003);
        double u = (t - gate) / release;
        if (u >= 1) return 0;
        return Held(gate) * Math.Exp(-3 * u) * (1 - u);
    }

    private double Held(double t)
    {
        if (t < Attack) return Math.Sin(Math.PI / 2 * t / Attack);
        if (Decay <= 0) return Sustain;
        return Sustain + (1 - Sustain) * Math.Exp(-FortyDb * (t - Attack) / Decay);
    }
}
