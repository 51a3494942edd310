using Tuvix.Engine.Scene;

namespace Tuvix.Scene;

/// <summary>A bus as the saucer fills it from above: its free seats and where it stands.</summary>
public interface IBusSeats
{
    int RemainingSeats { get; }

    Transform Transform { get; }

    bool IsDestroyed { get; }

    /// <summary>Whether the bus shows its open body (people seated in it are visible).</summary>
    bool IsHoodOpen { get; }

    /// <summary>Promises a seat to a person at once.</summary>
    void AddManImmediately(ManEntity man);

    /// <summary>Seats a person whose seat was promised.</summary>
    void AddManToEmptySeat(ManEntity man);
}
