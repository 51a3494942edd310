using System.Runtime.CompilerServices;
using Tuvix.Engine.Scene;
using Tuvix.Sdk;

namespace Tuvix.Tests.Sdk;

/// <summary>Every world of the test run starts the SDK facade on the channel that answers at once.</summary>
internal static class TestChannel
{
#pragma warning disable CA2255 // the test assembly's own start-up setting
    [ModuleInitializer]
    internal static void Hook() => WorldState.Started += UseDefaultChannel;
#pragma warning restore CA2255

    internal static void UseDefaultChannel() => PellumSDK.ChannelSetting = PellumSDKChannel.Default;
}
