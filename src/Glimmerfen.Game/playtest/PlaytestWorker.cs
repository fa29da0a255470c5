#nullable enable
using Glimmerfen.Game.Board;

namespace Glimmerfen.Game.Playtest;

/// <summary>
/// Plays one after another on one thread, each in a game of its own, yet hands the pooled objects that a finished
/// game built (its board's tiles, cells and effects) and the chooser's buffers to the next play instead of letting them
/// go: the plays come out as fresh ones would, for a fraction of the allocation. One thread uses a worker at a time.
/// </summary>
public sealed class PlaytestWorker
{
    private readonly Leftovers leftovers = new();
    private readonly string? levelFolder;

    /// <summary>What one play leaves to the next on the thread.</summary>
    internal sealed class Leftovers
    {
        public readonly PoolStock Stock = new();
        public readonly MoveChooser Chooser = new(0);
        public readonly List<BotMove> Moves = new();
    }

    /// <param name="levelFolder">A designer's level folder, or null for the shipped levels.</param>
    public PlaytestWorker(string? levelFolder = null) => this.levelFolder = levelFolder;

    /// <summary>Pooled objects held for the next play.</summary>
    public int StockCount => leftovers.Stock.Count;

    public PlayResult Play(int level, int seed) => PlaytestBot.Play(level, seed, levelFolder, fillPoolsOnDemand: true, leftovers);
}
