using System.Numerics;
using Tuvix.Authoring;
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Session;

namespace Tuvix.Fuzz;

/// <summary>
/// A level file the reader accepts is played: its buses are generated as the editor does (both
/// ways), its board is built in a fresh headless world (cells, layers, placements, lanes), and a few
/// taps chosen from the input's hash run with frames between them (selection, walking, slots, buses).
/// An exception a frame catches and logs is a finding as well.
/// </summary>
internal static class PlayTarget
{
    private const int Taps = 4;
    private const int FramesBetweenTaps = 20;
    private const int FramesAtEnd = 40;

    private static readonly List<string> CaughtInFrames = new();

    public static Target Create(IReadOnlyList<byte[]> seeds, IReadOnlyList<byte[]> tokens) =>
        new("play", seeds, tokens, 1 << 20, Run, e => e is LevelDataException || e is LevelBuildException { InnerException: null or LevelDataException })
        {
            MaxBytesPerCase = 512L << 20,
        };

    private static void Run(byte[] input)
    {
        var level = LevelFileReader.LoadBinary(input);
        // The same input plays the same way: the game's random choices and the taps follow its hash.
        int seed = BitConverter.ToInt32(System.Security.Cryptography.SHA256.HashData(input), 0);
        Debug.WriteToConsole = false;
        Debug.Sink = (lvl, text) =>
        {
            if (lvl == LogLevel.Error && text.StartsWith("Exception in", StringComparison.Ordinal)) CaughtInFrames.Add(text);
        };
        CaughtInFrames.Clear();
        try
        {
            GenerateFleet(level, seed);
            Play(input, seed);
        }
        finally
        {
            Debug.Sink = null;
        }
        if (CaughtInFrames.Count > 0)
        {
            var first = CaughtInFrames[0];
            int end = first.IndexOf(": ", StringComparison.Ordinal);
            var cause = first.Split('\n')[0];
            throw new FindingException("frame " + (end > 0 ? first[..end] : first) + " " + ExceptionName(cause), string.Join("\n\n", CaughtInFrames));
        }
    }

    private static string ExceptionName(string line)
    {
        int colon = line.IndexOf(": ", StringComparison.Ordinal);
        var rest = colon >= 0 ? line[(colon + 2)..] : line;
        int end = rest.IndexOf(':');
        return end > 0 ? rest[..end] : rest;
    }

    private static void GenerateFleet(LevelData level, int seed)
    {
        using var host = new HeadlessHost();
        Rng.Seed(seed);
        var editor = new GameObject("LevelEditor").AddComponent<LevelEditor>();
        editor.LevelData = level;
        editor.roadCount = level.roadCount is RoadCount.一条路 or RoadCount.两条路 or RoadCount.三条路 ? level.roadCount : RoadCount.一条路;
        foreach (var way in new[] { GenCarType.方差, GenCarType.贪心 })
        {
            editor.GenAllCar(way);
            editor.ValidateAllocation();
            editor.PrintTotalPeopleAndCarInfo();
        }
    }

    private static void Play(byte[] input, int seed)
    {
        using var host = new HeadlessHost();
        Rng.Seed(seed);
        BMSConfig.data = new BMSConfigData();
        LevelViews.Opener = (_, _) => { };
        SceneManager.Register(GameStateHelper.LauncherSceneName, () => LevelScene.Build());
        SceneManager.LoadScene(GameStateHelper.LauncherSceneName);
        host.Step();
        var session = LevelController.Instance;
        session.Init();
        LevelManager.Instance!.Init();
        session.LoadLevel(new TextAsset("fuzz", input));
        GameManager.Instance!.gameState = GameState.Play;
        host.Step(2);

        for (int tap = 0; tap < Taps; tap++)
        {
            var point = Choose(session);
            if (point is { } p)
            {
                session.PlayerOnClicked(p);
                host.Step();
                session.PlayerOnClickUp();
            }
            host.Step(FramesBetweenTaps);
        }
        host.Step(FramesAtEnd);
    }

    // Mostly a group that can leave; sometimes anybody on the board, or anywhere on the screen.
    private static Vector2? Choose(LevelController session)
    {
        int roll = Rng.Next(8);
        if (roll < 5 && session.GetLeavableUnits() is { Count: > 0 } units)
        {
            var man = units[Rng.Next(units.Count)].GridPieces[0].ManEntity;
            return man == null ? null : LevelController.TapPoint(man);
        }
        if (roll < 7 && LevelManager.Instance?._manEntities is { Count: > 0 } people)
        {
            var man = people[Rng.Next(people.Count)];
            return man.IsDestroyed ? null : LevelController.TapPoint(man);
        }
        return new Vector2(Rng.Next(Screen.Width), Rng.Next(Screen.Height));
    }
}
