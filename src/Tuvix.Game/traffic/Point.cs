using Tuvix.Engine;

namespace Tuvix;

/// <summary>One standing place of a waiting slot or the holding slot.</summary>
public sealed class Point : Behaviour
{
    public ManEntity? ManEntity;

    /// <summary>The person is still walking here.</summary>
    public bool CheckMan;

    public bool IsEmpty => ManEntity == null;

    public void RemoveMan()
    {
        ManEntity = null;
        CheckMan = false;
    }
}
