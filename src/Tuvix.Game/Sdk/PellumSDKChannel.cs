namespace Tuvix.Sdk;

/// <summary>Which channel <see cref="PellumSDK.Init"/> makes.</summary>
public enum PellumSDKChannel
{
    /// <summary><see cref="PellumSDK_Default"/>: does nothing and answers at once.</summary>
    Default = 0,
    /// <summary><see cref="PellumSDK_GooglePlay"/>: the host activity's native SDK.</summary>
    GooglePlay = 1,
    /// <summary><see cref="PellumSDK_Desktop"/>: simulated adverts, camera shake, analytics lines in a file.</summary>
    Desktop = 2,
}
