#nullable enable
using Glimmerfen.Game.Board;

namespace Glimmerfen.Game.Playtest;

/// <summary>
/// Plays one after another on one thread, each in a game of its own, yet hands the pooled objects that a finished
/// game built (its board's tiles, cells and effects) to the next game instead of letting them go: the plays come out
/// as fresh ones would, for a fraction of the allocation. One thread uses a worker at a time.
/// </summary>
public sealed class PlaytestWorker
{
    private readonly PoolStock stock = new();
    private readonly string? levelFolder;

    /// <param name="levelFolder">A designer's level folder, or null for the shipped levels.</param>
    public PlaytestWorker(string? levelFolder = null) => this.levelFolder = levelFolder;

    /// <summary>Pooled objects held for the next play.</summary>
    public int StockCount => stock.Count;

    public PlayResult Play(int level, int seed) => PlaytestBot.Play(level, seed, levelFolder, fillPoolsOnDemand: true, stock);
}
