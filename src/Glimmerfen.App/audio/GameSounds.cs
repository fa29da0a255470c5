namespace Glimmerfen.App.Audio;

/// <summary>
/// Every clip the game plays, by name, synthesised on request. One-shot effects are trimmed and faded at both ends;
/// loops (rain and the two music pieces) keep their exact length so they repeat without a seam.
/// </summary>
public static class GameSounds
{
    public const double PeakDb = -3;
    public const double MinEffectSeconds = 0.05, MaxEffectSeconds = 1.2;
    public const double MinMusicSeconds = 20, MaxMusicSeconds = 40;

    private sealed record Recipe(Func<int, float[]> Render, int Variants = 1, bool Loop = false);

    private static Recipe Once(Func<float[]> render) => new(_ => render());

    private static readonly Dictionary<string, Recipe> recipes = new()
    {
        ["CandyMatch"] = new(BoardSounds.CandyMatch, BoardSounds.MatchNotes.Length),
        ["Error"] = Once(BoardSounds.Error),
        ["Swap"] = Once(BoardSounds.Swap),
        ["LineVerticalHorizontal"] = Once(BoardSounds.LineVerticalHorizontal),
        ["CandyWrap"] = Once(BoardSounds.CandyWrap),
        ["ColorBomb"] = Once(BoardSounds.ColorBomb),
        ["Honey"] = Once(BoardSounds.Honey),
        ["Syrup"] = Once(BoardSounds.Syrup),
        ["Ice"] = Once(BoardSounds.Ice),
        ["Marshmallow"] = Once(BoardSounds.Marshmallow),
        ["Chocolate"] = Once(BoardSounds.Chocolate),
        ["ChocolateExpand"] = Once(BoardSounds.ChocolateExpand),
        ["Collectable"] = Once(RewardSounds.Collectable),
        ["ReachedGoal"] = Once(RewardSounds.ReachedGoal),
        ["StarProgressBar"] = Once(RewardSounds.StarProgressBar),
        ["BoosterAward"] = Once(RewardSounds.BoosterAward),
        ["Button"] = Once(InterfaceSounds.Button),
        ["CoinsPopButton"] = Once(InterfaceSounds.CoinsPopButton),
        ["BuyPopButton"] = Once(InterfaceSounds.BuyPopButton),
        ["BuyLivesPopButton"] = Once(InterfaceSounds.BuyLivesPopButton),
        ["Win"] = Once(RewardSounds.Win),
        ["Lose"] = Once(RewardSounds.Lose),
        ["Compliment"] = Once(RewardSounds.Compliment),
        ["Land"] = Once(FeedbackSounds.Land),
        ["ComboScore"] = Once(FeedbackSounds.ComboScore),
        ["SpecialFlash"] = Once(FeedbackSounds.SpecialFlash),
        ["Rumble"] = Once(FeedbackSounds.Rumble),
        ["StarPop"] = new(FeedbackSounds.StarPop, 3),
        ["ScoreTick"] = Once(FeedbackSounds.ScoreTick),
        ["Confetti"] = Once(FeedbackSounds.Confetti),
        ["Rain"] = new(_ => AmbientSounds.Rain(), Loop: true),
        [Songs.Map.Name] = new(_ => SongRenderer.Render(Songs.Map), Loop: true),
        [Songs.Game.Name] = new(_ => SongRenderer.Render(Songs.Game), Loop: true),
    };

    /// <summary>Every clip name, effects first.</summary>
    public static IReadOnlyList<string> Names { get; } = recipes.Keys.ToArray();

    /// <summary>The long looping pieces, worth rendering lazily and streaming.</summary>
    public static IReadOnlyList<string> Music { get; } = Songs.All.Select(s => s.Name).ToArray();

    /// <summary>Short clips, loaded whole at start-up.</summary>
    public static IReadOnlyList<string> Effects { get; } = Names.Except(Music).ToArray();

    public static bool Contains(string name) => name != null && recipes.ContainsKey(name);
    public static bool IsLoop(string name) => recipes[name].Loop;
    public static bool IsMusic(string name) => Music.Contains(name);

    /// <summary>How many takes a clip has (several for sounds heard many times in a row).</summary>
    public static int VariantCount(string name) => recipes[name].Variants;

    /// <summary>Mastered samples of one take of a clip; the same name and take always give the same samples.</summary>
    public static float[] Render(string name, int variant = 0)
    {
        if (!recipes.TryGetValue(name, out var recipe)) throw new KeyNotFoundException($"no sound named '{name}'");
        if (variant < 0 || variant >= recipe.Variants) throw new ArgumentOutOfRangeException(nameof(variant));
        var raw = recipe.Render(variant);
        return recipe.Loop ? Mastering.Loop(raw, PeakDb) : Mastering.OneShot(raw, PeakDb);
    }
}
