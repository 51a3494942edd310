namespace Tuvix.Sdk;

/// <summary>The default back-end: rewarded adverts are granted at once, nothing else happens.</summary>
public sealed class ADPlayerDefault : ImmediateADPlayer
{
}
