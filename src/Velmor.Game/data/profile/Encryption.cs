using System.Security.Cryptography;
using System.Text;
using Velmor.Core;

namespace Velmor.Data;

/// <summary>
/// The keyed hash stored beside the save: Base64 of HMAC-SHA1 over the UTF-8 bytes of the JSON text. The key
/// is the build setting "PROFILE_HMAC_KEY" (32 characters, shared by every build that must read existing
/// saves); it is never logged.
/// </summary>
public sealed class Encryption
{
    public const string KEY_SETTING = "PROFILE_HMAC_KEY";

    private readonly byte[] key;

    public Encryption(string key)
    {
        this.key = Encoding.UTF8.GetBytes(key);
    }

    /// <summary>The hash keyed with the build's key.</summary>
    public static Encryption FromBuildSettings() => new(BuildSettings.Get(KEY_SETTING));

    public string GenerateHashString(string text) => Convert.ToBase64String(HMACSHA1.HashData(key, Encoding.UTF8.GetBytes(text)));

    /// <summary>The same hash over text already turned into UTF-8.</summary>
    public string GenerateHashString(ReadOnlySpan<byte> utf8Text) => Convert.ToBase64String(HMACSHA1.HashData(key, utf8Text));

    /// <summary>True when the hash text decodes and equals the HMAC of the text byte for byte.</summary>
    public bool VerifyHash(string text, string hashString)
    {
        byte[] stored;
        try
        {
            stored = Convert.FromBase64String(hashString);
        }
        catch (FormatException)
        {
            return false;
        }

        var actual = HMACSHA1.HashData(key, Encoding.UTF8.GetBytes(text));
        return CryptographicOperations.FixedTimeEquals(stored, actual);
    }
}
