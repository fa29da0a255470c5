namespace Glimmerfen.Engine;

/// <summary>The keys a tool scene reads by name (the game itself only asks whether any key went down).</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Enter, Escape, Tab, Delete,
}
