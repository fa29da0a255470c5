namespace Glimmerfen.Game.LevelFlow;

/// <summary>Short notices of the level: the scene's tip bubble.</summary>
public static class BubbleTips
{
    public static void Show(GameScene scene, string text) => BubbleManager.ShowOnCurrent(text);
}
