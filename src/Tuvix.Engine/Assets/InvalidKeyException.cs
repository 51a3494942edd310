using Tuvix.Engine.Devices;

namespace Tuvix.Engine.Assets;

/// <summary>Thrown at once by the asset catalogue for a key it does not hold or may not serve.</summary>
public sealed class InvalidKeyException : Exception
{
    public InvalidKeyException(string key, string message) : base(message) => Key = key;

    public string Key { get; }
}
