namespace Tuvix.Board;

/// <summary>The editor's settings for a placement being laid.</summary>
public struct PlaceMentVo
{
    public int DeflaultIceNum;
    public TunnelDirention TunnelDirention;

    public PlaceMentVo(int deflaultIceNum, TunnelDirention tunnelDirention)
    {
        DeflaultIceNum = deflaultIceNum;
        TunnelDirention = tunnelDirention;
    }
}
