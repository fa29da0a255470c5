namespace Glimmerfen.Game.Playtest;

/// <summary>A drag of the tile at (X, Y) onto its neighbour (X + Dx, Y + Dy), with the bot's judgement of it.</summary>
public readonly record struct BotMove(int X, int Y, int Dx, int Dy, double Value)
{
    public char Direction => Dx < 0 ? 'L' : Dx > 0 ? 'R' : Dy < 0 ? 'U' : 'D';

    /// <summary>The move as a step of a `glimmer play` script, such as "3,4>R".</summary>
    public override string ToString() => $"{X},{Y}>{Direction}";
}
