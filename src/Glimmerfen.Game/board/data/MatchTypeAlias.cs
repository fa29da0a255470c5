// Implicit usings bring System.IO.MatchType into every file; the board's own MatchType is the one meant.
global using MatchType = Glimmerfen.Game.Common.MatchType;
