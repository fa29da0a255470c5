#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Board;

/// <summary>
/// A tap or a key during the award after a win finishes it at once: the scene runs on without waiting, silent,
/// through the same frames it would have waited for, so the score and the stars are the ones waiting gives.
/// </summary>
public sealed class AwardSkip : Component
{
    public GameBoard? board;

    protected override void Update()
    {
        if (board == null || !board.AwardRunning || Scene.IsRunningOn) return;
        var input = Scene.Input;
        if (input.WentDown || input.KeyWentDown) Skip(board);
    }

    // Apart from Update so that its closures are made only for a skip: a method allocates the closure of its
    // captured locals on entry, before any early return.
    private void Skip(GameBoard awarding)
    {
        var sounds = SoundManager.Instance;
        sounds.Hushed = true;
        Scene.RunOnUntil(() => !awarding.AwardRunning, () => sounds.Hushed = false);
    }
}
