namespace Tuvix.Board;

/// <summary>The actor of one placement, as selection sees it.</summary>
public interface IPlaceMentActor
{
    PlaceMentData? PlaceMentData { get; }

    /// <summary>False for ice whose thaw is not finished.</summary>
    bool IsFinishIceState { get; }

    /// <summary>False for a "?" cover not revealed yet.</summary>
    bool IsFinishWenhaoState { get; }
}
