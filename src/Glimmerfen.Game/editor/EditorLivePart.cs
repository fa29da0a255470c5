#nullable enable
using Glimmerfen.Engine;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// Marks a part of the editor that changes while the bot plays (its panel, the status line): the window draws such
/// parts every frame over a kept picture of the rest. They are the canvas's last elements, so they come last either way.
/// </summary>
public sealed class EditorLivePart : Component
{
}
