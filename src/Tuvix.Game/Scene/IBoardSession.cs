using Tuvix.Board;

namespace Tuvix.Scene;

/// <summary>
/// The level in play as the board and its actors see it. The level session implements it; the
/// composition root links it (<c>Link&lt;IBoardSession&gt;</c>).
/// </summary>
public interface IBoardSession
{
    /// <summary>The record of the open level, or null while none is open.</summary>
    LevelData? GetLevelData();

    /// <summary>A level start is in progress.</summary>
    bool IsLoading { get; }

    /// <summary>The session's per-frame step; the board owner calls it every frame.</summary>
    void Update();

    /// <summary>Disarms an armed saucer and gives its item back.</summary>
    void CheckIsOnUseUfo();
}
