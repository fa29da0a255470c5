namespace Glimmerfen.Game.Common;

/// <summary>A per-kind score of the gameplay configuration; the first matching entry wins.</summary>
public class ScoreOverride
{
    public int score;
}

public class TileScore : ScoreOverride
{
    public TileScoreType type;

    public override string ToString() => string.Format("{0}: {1}", type, score);
}

public class ElementScore : ScoreOverride
{
    public ElementType type;

    public override string ToString() => string.Format("{0}: {1}", type, score);
}
