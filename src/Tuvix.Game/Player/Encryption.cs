using System.Security.Cryptography;
using System.Text;
using Tuvix.Config;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;

namespace Tuvix.Player;

/// <summary>AES-256 in ECB mode with PKCS#7 padding; the key (32 ASCII digits) is a build setting.</summary>
public static class Encryption
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public byte[]? keyArray;
    }

    private static State S => WorldState.Current.Get<State>();

    private static byte[]? keyArray { get => S.keyArray; set => S.keyArray = value; }

    /// <summary>UTF-8 bytes of the build's cipher key; throws when the build has no valid key.</summary>
    public static byte[] KeyArray => keyArray ??= LoadKey();

    /// <summary>Decodes Base64, deciphers and decodes UTF-8. Errors reach the caller.</summary>
    public static string DecryptString(string encrypted)
    {
        var cipher = Convert.FromBase64String(encrypted);
        using var aes = MakeCipher();
        var plain = aes.DecryptEcb(cipher, PaddingMode.PKCS7);
        return new UTF8Encoding(false, true).GetString(plain);
    }

    /// <summary>The cipher bytes (not Base64) of the UTF-8 text.</summary>
    public static byte[] EncryptString(string input)
    {
        using var aes = MakeCipher();
        return aes.EncryptEcb(Encoding.UTF8.GetBytes(input), PaddingMode.PKCS7);
    }

    /// <summary>Uses another key (tests, asset preparation); null returns to the build setting.</summary>
    internal static void SetKey(string? key) => keyArray = key is null ? null : Validate(key);

    private static Aes MakeCipher()
    {
        var aes = Aes.Create();
        aes.Key = KeyArray;
        return aes;
    }

    private static byte[] LoadKey() => Validate(BuildSettings.Current.cipherKey);

    private static byte[] Validate(string key)
    {
        if (key.Length != 32 || !key.All(char.IsAsciiDigit))
            throw new CryptographicException("The cipher key of the build settings must be 32 ASCII digits.");
        return Encoding.UTF8.GetBytes(key);
    }
}
