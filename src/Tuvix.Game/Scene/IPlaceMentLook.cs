using Tuvix.Board;

namespace Tuvix.Scene;

/// <summary>Shapes a placement's model to its record (footprint size, tunnel side) when the record is set.</summary>
public interface IPlaceMentLook
{
    void Fit(PlaceMentData data);
}
