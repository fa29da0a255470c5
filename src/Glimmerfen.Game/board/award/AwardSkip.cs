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
        if (!input.WentDown && !input.KeyWentDown) return;
        var sounds = SoundManager.Instance;
        sounds.Hushed = true;
        Scene.RunOnUntil(() => !board.AwardRunning, () => sounds.Hushed = false);
    }
}
