namespace Tuvix.Sdk;

/// <summary>Placeholder back-end of the Douyin channel: grants rewarded adverts at once; nothing else happens.</summary>
public sealed class ADPlayerDouyin : ImmediateADPlayer
{
}
