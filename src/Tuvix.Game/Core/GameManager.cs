using Tuvix.Engine.Scene;

namespace Tuvix.Core;

/// <summary>
/// The application root of the launcher scene: holds the coarse game state, which the level start and
/// restart events set to <see cref="GameState.Play"/>; the bus dispatcher follows it.
/// </summary>
public sealed class GameManager : Behaviour, IPlayState
{
    private static GameManager? instance;

    public GameState gameState = GameState.None;

    /// <summary>The live application root, or null when the scene has none.</summary>
    public static GameManager? Instance => instance != null && !instance.IsDestroyed ? instance : null;

    /// <summary>True when an application root exists and its state is <see cref="GameState.Play"/>.</summary>
    public static bool IsPlaying => Instance is { gameState: GameState.Play };

    bool IPlayState.IsPlaying => gameState == GameState.Play;

    internal static void Reset() => instance = null;

    protected override void Awake()
    {
        instance = this;
        // Applied only when this object has no parent; under a parent, its lifetime is left to
        // that parent.
        if (Transform.Parent == null) GameObject.DontDestroyOnLoad(GameObject);
        // Registering in Awake puts the handlers in place before LaunchManager's Start publishes
        // the event that begins startup.
        RegsiterPubSub();
    }

    private void RegsiterPubSub()
    {
        var bus = PubSubManager.Instance;
        bus.Register(GameGlobalEventConfig.EventId_Game_LevelStart, GetHashCode(), (object? _) => LevelStart());
        bus.Register(GameGlobalEventConfig.EventId_Game_LevelRestart, GetHashCode(), (object? _) => LevelReStart());
    }

    private void UnRegsiterPubSub() => PubSubManager.Instance.unRegister(GetHashCode());

    public void LevelStart() => gameState = GameState.Play;

    public void LevelReStart() => gameState = GameState.Play;

    protected override void OnDestroy()
    {
        // Unregistered so that the bus no longer calls into a destroyed object.
        UnRegsiterPubSub();
        // A newer root may have taken the field in its own Awake, and must not be cleared by the
        // old one leaving.
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
