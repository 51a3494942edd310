using Tuvix.Board;

namespace Tuvix.Scene;

/// <summary>Placement of kind <see cref="PlaceMentType.Wooden"/>; its behaviour is that of <see cref="PlaceMent"/>.</summary>
public sealed class Wooden : PlaceMent
{
}
