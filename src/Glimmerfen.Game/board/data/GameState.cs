namespace Glimmerfen.Game.Common;

/// <summary>Per-level counters, owned by the board and reset at every level start.</summary>
public class GameState
{
    public int score;
    public Dictionary<CandyColor, int> collectedCandies = new();
    public Dictionary<ElementType, int> collectedElements = new();
    public Dictionary<SpecialBlockType, int> collectedSpecialBlocks = new();
    public Dictionary<CollectableType, int> collectedCollectables = new();
    public bool destroyedAllChocolates;

    // Goals index the maps directly, so even a state that was never reset has an entry for every value.
    public GameState() => Reset();

    public void Reset()
    {
        score = 0;
        Zero(collectedCandies);
        Zero(collectedElements);
        Zero(collectedSpecialBlocks);
        Zero(collectedCollectables);
        destroyedAllChocolates = false;
    }

    public void AddCandy(CandyColor color) => collectedCandies[color]++;
    public void AddElement(ElementType type) => collectedElements[type]++;
    public void AddSpecialBlock(SpecialBlockType type) => collectedSpecialBlocks[type]++;
    public void AddCollectable(CollectableType type) => collectedCollectables[type]++;

    private static void Zero<T>(Dictionary<T, int> counts) where T : struct, Enum
    {
        counts.Clear();
        foreach (var value in Enum.GetValues<T>()) counts[value] = 0;
    }
}
