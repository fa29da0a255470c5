namespace Glimmerfen.Game.LevelFlow;

/// <summary>Short notices over the scene, until the tip bubble of the display exists.</summary>
public static class BubbleTips
{
    public static void Show(GameScene scene, string text) => scene.ShowNotice(text);
}
