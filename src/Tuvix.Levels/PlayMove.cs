using Tuvix.Board;
using Tuvix.Engine.Core;

namespace Tuvix.Levels;

/// <summary>One tap of a plan: the tapped cell, and the colour and number of people it releases.</summary>
internal readonly record struct PlayMove(int X, int Z, ColorType Color, int People);
