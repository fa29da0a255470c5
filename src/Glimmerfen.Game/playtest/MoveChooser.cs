using Glimmerfen.Game.Board;

namespace Glimmerfen.Game.Playtest;

/// <summary>
/// Chooses the next move as a reasonable player would, from what is visible on the board: first the
/// combinations and the moves that make special candies, then the moves that advance unfinished goals, then
/// the biggest match. Never a booster. A little noise from its own generator breaks ties and keeps plays apart.
/// </summary>
public sealed class MoveChooser
{
    // Values are in goal pieces: a striped candy is worth about four pieces cleared for a goal.
    private const double Striped = 4, Wrapped = 6, Bomb = 9;
    private const double PieceForGoal = 1, OverlayForGoal = 1.2, BlockerForGoal = 1.6, FruitStep = 0.6;
    private const double PlainPiece = 0.15, ScorePiece = 0.3, Noise = 0.5;

    private Random random;
    private readonly BoardView view = new();
    private readonly GoalNeeds needs = new();
    private readonly MoveValue value;

    public MoveChooser(int seed)
    {
        random = new Random(seed);
        value = new MoveValue(view, needs);
    }

    /// <summary>Chooses for another play from now on, as a new chooser of <paramref name="seed"/> would; its buffers stay.</summary>
    public MoveChooser Restart(int seed)
    {
        random = new Random(seed);
        return this;
    }

    /// <summary>The best move the finger can make now, or null when there is none.</summary>
    public BotMove? Choose(GameBoard board)
    {
        view.Read(board);
        needs.Read(board.level, board.gameState);
        BotMove? best = null;
        int w = view.Width, h = view.Height;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (x + 1 < w) Consider(board, x, y, 1, 0, ref best);
                if (y + 1 < h) Consider(board, x, y, 0, 1, ref best);
            }
        }
        return best;
    }

    private void Consider(GameBoard board, int x, int y, int dx, int dy, ref BotMove? best)
    {
        int a = view.Index(x, y), b = view.Index(x + dx, y + dy);
        if (!view.Movable[a] || !view.Movable[b]) return;
        double v = value.Combination(a, b);
        if (v < 0)
        {
            v = value.Swap(a, b);
            if (v < 0 || !IsPossibleSwap(board, a, b)) return;
        }
        v += random.NextDouble() * Noise;
        if (best == null || v > best.Value.Value) best = new BotMove(x, y, dx, dy, v);
    }

    /// <summary>The board accepts only swaps it listed itself; the bot never tries others.</summary>
    private static bool IsPossibleSwap(GameBoard board, int a, int b)
    {
        var ta = board.tiles[a];
        var tb = board.tiles[b];
        foreach (var swap in board.possibleSwaps)
            if ((swap.tileA == ta && swap.tileB == tb) || (swap.tileA == tb && swap.tileB == ta)) return true;
        return false;
    }

    /// <summary>The worth of one move on the copied board, in goal pieces; -1 when the move does nothing.</summary>
    private sealed class MoveValue
    {
        private readonly BoardView v;
        private readonly GoalNeeds needs;
        private readonly List<int> cleared = new();
        private int[] stamp = Array.Empty<int>();
        private int mark;

        public MoveValue(BoardView view, GoalNeeds needs)
        {
            v = view;
            this.needs = needs;
        }

        public double Combination(int a, int b)
        {
            var ka = v.Kind[a];
            var kb = v.Kind[b];
            if (ka == CellKind.ColorBomb || kb == CellKind.ColorBomb)
            {
                var other = ka == CellKind.ColorBomb ? kb : ka;
                int partner = ka == CellKind.ColorBomb ? b : a;
                return other switch
                {
                    CellKind.ColorBomb => 40,
                    CellKind.Wrapped => 30 + ColourWorth(v.Color[partner]),
                    CellKind.StripedH or CellKind.StripedV => 25 + ColourWorth(v.Color[partner]),
                    CellKind.Candy => Bomb * 0.7 + ColourWorth(v.Color[partner]),
                    _ => -1,
                };
            }
            bool sa = BoardView.IsStriped(ka), sb = BoardView.IsStriped(kb);
            bool wa = ka == CellKind.Wrapped, wb = kb == CellKind.Wrapped;
            if (wa && wb) return 14 + AreaWorth(b, 2, 2);
            if ((wa && sb) || (sa && wb)) return 16 + LinesWorth(b, 1);
            if (sa && sb) return 10 + LinesWorth(b, 0);
            return -1;
        }

        /// <summary>A plain swap: the lines it makes at both cells, their special candy and what they clear.</summary>
        public double Swap(int a, int b)
        {
            Begin();
            int made = 0;
            double special = 0;
            special += LinesAt(b, v.Color[a], a, ref made);
            special += LinesAt(a, v.Color[b], b, ref made);
            if (made == 0) return -1;
            return special + ClearedWorth();
        }

        private void Begin()
        {
            if (stamp.Length != v.Kind.Length) stamp = new int[v.Kind.Length];
            mark++;
            cleared.Clear();
        }

        private void Clear(int i)
        {
            if (stamp[i] == mark) return;
            stamp[i] = mark;
            cleared.Add(i);
        }

        /// <summary>Lines through cell p once the candy of colour c coming from cell <paramref name="from"/> sits there.</summary>
        private double LinesAt(int p, int c, int from, ref int made)
        {
            if (c < 0) return 0;
            int px = p % v.Width, py = p / v.Width;
            int left = Run(px, py, -1, 0, c, p, from), right = Run(px, py, 1, 0, c, p, from);
            int up = Run(px, py, 0, -1, c, p, from), down = Run(px, py, 0, 1, c, p, from);
            int h = 1 + left + right, vert = 1 + up + down;
            if (h < 3 && vert < 3) return 0;
            made++;
            Clear(from);
            if (h >= 3) for (int x = px - left; x <= px + right; x++) if (x != px) Clear(v.Index(x, py));
            if (vert >= 3) for (int y = py - up; y <= py + down; y++) if (y != py) Clear(v.Index(px, y));
            if (h >= 5 || vert >= 5) return Bomb;
            if (h >= 3 && vert >= 3) return Wrapped;
            if (h == 4 || vert == 4) return Striped;
            return 0;
        }

        /// <summary>Same-colour candies in a direction from (x, y); the two swapped cells hold each other's candy.</summary>
        private int Run(int x, int y, int dx, int dy, int c, int p, int from)
        {
            int n = 0;
            for (x += dx, y += dy; v.Inside(x, y); x += dx, y += dy)
            {
                int i = v.Index(x, y);
                int colour = i == from ? v.Color[p] : v.Color[i];
                if (colour != c) break;
                n++;
            }
            return n;
        }

        private double ClearedWorth()
        {
            double worth = 0;
            bool specialFired = false;
            int count = cleared.Count;
            for (int k = 0; k < count; k++)
            {
                int i = cleared[k];
                worth += PieceWorth(i);
                var kind = v.Kind[i];
                if (BoardView.IsStriped(kind) || kind == CellKind.Wrapped)
                {
                    specialFired = true;
                    worth += kind == CellKind.Wrapped ? AreaWorth(i, 1, 1) : LineWorth(i, kind == CellKind.StripedH);
                }
            }
            if (!specialFired) worth += NeighbourBlockersWorth(count);
            worth += FruitWorth(count);
            return worth;
        }

        private double PieceWorth(int i)
        {
            double w = needs.ScoreOpen ? ScorePiece : PlainPiece;
            int c = v.Color[i];
            if (c >= 0 && needs.Candies[c] > 0) w += PieceForGoal;
            if (needs.WantsOverlay(v.Overlay[i])) w += OverlayForGoal;
            var kind = v.Kind[i];
            if ((kind == CellKind.Marshmallow && needs.Marshmallows > 0) || (kind == CellKind.Chocolate && needs.Chocolates > 0)) w += BlockerForGoal;
            return w;
        }

        /// <summary>Blockers next to the cleared cells break (only when no striped or wrapped candy fires).</summary>
        private double NeighbourBlockersWorth(int count)
        {
            double worth = 0;
            for (int k = 0; k < count; k++)
            {
                int i = cleared[k];
                int x = i % v.Width, y = i / v.Width;
                worth += Blocker(x - 1, y) + Blocker(x + 1, y) + Blocker(x, y - 1) + Blocker(x, y + 1);
            }
            return worth;
        }

        private double Blocker(int x, int y)
        {
            if (!v.Inside(x, y)) return 0;
            int i = v.Index(x, y);
            if (stamp[i] == mark) return 0;
            var kind = v.Kind[i];
            bool wanted = (kind == CellKind.Marshmallow && needs.Marshmallows > 0) || (kind == CellKind.Chocolate && needs.Chocolates > 0);
            if (!wanted) return 0;
            Clear(i);
            return BlockerForGoal;
        }

        /// <summary>Every cleared cell under a fruit a goal needs lets it fall one row.</summary>
        private double FruitWorth(int count)
        {
            if (needs.Fruit[0] <= 0 && needs.Fruit[1] <= 0) return 0;
            double worth = 0;
            for (int k = 0; k < count; k++)
            {
                int i = cleared[k];
                int x = i % v.Width;
                for (int y = i / v.Width - 1; y >= 0; y--)
                {
                    var kind = v.Kind[v.Index(x, y)];
                    if (BoardView.IsBlocker(kind)) break;
                    if ((kind == CellKind.Cherry && needs.Fruit[0] > 0) || (kind == CellKind.Watermelon && needs.Fruit[1] > 0))
                    {
                        worth += FruitStep * (1 + (double)(i / v.Width) / v.Height);
                        break;
                    }
                }
            }
            return worth;
        }

        private double LineWorth(int i, bool row)
        {
            int x = i % v.Width, y = i / v.Width;
            double worth = 0;
            int n = row ? v.Width : v.Height;
            for (int k = 0; k < n; k++)
            {
                int j = row ? v.Index(k, y) : v.Index(x, k);
                if (stamp[j] != mark && v.Kind[j] is not CellKind.Hole and not CellKind.Empty) worth += PieceWorth(j);
            }
            return worth;
        }

        private double LinesWorth(int centre, int spread)
        {
            Begin();
            int x = centre % v.Width, y = centre / v.Width;
            double worth = 0;
            for (int d = -spread; d <= spread; d++)
            {
                if (v.Inside(x, y + d)) worth += LineWorth(v.Index(x, y + d), row: true);
                if (v.Inside(x + d, y)) worth += LineWorth(v.Index(x + d, y), row: false);
            }
            return worth;
        }

        private double AreaWorth(int centre, int rx, int ry)
        {
            int x = centre % v.Width, y = centre / v.Width;
            double worth = 0;
            for (int dy = -ry; dy <= ry; dy++)
                for (int dx = -rx; dx <= rx; dx++)
                    if (v.Inside(x + dx, y + dy)) worth += PieceWorth(v.Index(x + dx, y + dy));
            return worth;
        }

        /// <summary>A colour bomb takes every candy of one colour: worth what those candies bring.</summary>
        private double ColourWorth(int colour)
        {
            if (colour < 0) return 0;
            double worth = 0;
            for (int i = 0; i < v.Color.Length; i++)
                if (v.Color[i] == colour) worth += PieceWorth(i);
            return worth;
        }
    }
}
