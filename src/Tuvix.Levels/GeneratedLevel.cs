namespace Tuvix.Levels;

/// <summary>A level written by the generator: its design, the attempt kept, the two files and a winning plan.</summary>
internal sealed record GeneratedLevel(LevelDesign Design, int Attempt, string BinaryPath, string JsonPath, List<PlayMove> Plan);
