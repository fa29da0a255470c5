namespace Glimmerfen.App.Audio;

/// <summary>Clips of the feedback around the rules: landings, combo scores, flashes, shakes and the win celebration.</summary>
internal static class FeedbackSounds
{
    /// <summary>A soft, low tap: heard after nearly every move, so it stays in the background.</summary>
    public static float[] Land()
    {
        var mix = new Mix(0.2)
            .Add(Voices.Mallet(Pitch.Hz("G3"), 0.1, 0.6), 0)
            .Add(Voices.Noise(0.03, Envelope.Pluck(0.05, 0.002), 200, 1400, seed: 41, gain: 0.25), 0);
        return Filter.LowPass(mix.Samples, 1800, 2);
    }

    /// <summary>A bright two-note chime over the pop of a cascade's score.</summary>
    public static float[] ComboScore()
    {
        var mix = new Mix(0.4)
            .Add(Voices.Bell(Pitch.Hz("E6"), 0.18, 0.6, 1.4), 0)
            .Add(Voices.Bell(Pitch.Hz("B6"), 0.28, 0.5, 1.4), 0.06);
        return Processing.Blend(mix.Samples, new Reverb(0.35, 0.4), 0.25);
    }

    /// <summary>A rising glint as a special candy appears.</summary>
    public static float[] SpecialFlash()
    {
        var mix = new Mix(0.45)
            .Add(Voices.Sparkle(0.3, 7, 86, 100, seed: 52, gain: 0.6, rising: true), 0)
            .Add(Voices.Bell(Pitch.Hz("A6"), 0.3, 0.5, 1.8), 0.08);
        return Processing.Blend(mix.Samples, new Reverb(0.4, 0.45), 0.3);
    }

    /// <summary>A short low rumble under a colour-bomb combination's blast.</summary>
    public static float[] Rumble()
    {
        var mix = new Mix(0.5)
            .Add(Voices.Boom(90, 38, 0.4, 0.9), 0)
            .Add(Voices.Noise(0.35, new Envelope(0.01, 0.1, 0.4, 0.2), 30, 260, seed: 61, gain: 0.5), 0);
        return Filter.LowPass(mix.Samples, 700, 2);
    }

    /// <summary>Each star landing in the win popup: a round bell a step higher than the one before.</summary>
    public static float[] StarPop(int variant)
    {
        int[] notes = [76, 79, 84];
        double hz = Pitch.Hz(notes[variant % notes.Length]);
        var mix = new Mix(0.7)
            .Add(Voices.Pop(hz / 2, 0.08, 0.5), 0)
            .Add(Voices.Bell(hz, 0.5, 0.9, 1.3), 0.01)
            .Add(Voices.Sparkle(0.35, 6, 88, 100, seed: (uint)(70 + variant), gain: 0.3), 0.04);
        return Processing.Blend(mix.Samples, new Reverb(0.5, 0.4), 0.3);
    }

    /// <summary>The tick of the score counting up.</summary>
    public static float[] ScoreTick() => Voices.Pluck(Pitch.Hz("C7"), 0.04, 0.5);

    /// <summary>A burst of paper: a puff of air and a scatter of high glints.</summary>
    public static float[] Confetti()
    {
        var mix = new Mix(0.8)
            .Add(Voices.Noise(0.12, Envelope.Pluck(0.2, 0.004), 900, 6000, seed: 81, gain: 0.6), 0)
            .Add(Voices.Sparkle(0.7, 14, 84, 103, seed: 82, gain: 0.4), 0.03);
        return Processing.Blend(mix.Samples, new Reverb(0.5, 0.4), 0.3);
    }
}
