namespace Tuvix.Sdk;

/// <summary>A social login result; nothing in the game acts on it.</summary>
public sealed class FaceBookInfo
{
    public string id = string.Empty;
    public string name = string.Empty;
    public string avatarUrl = string.Empty;
}
