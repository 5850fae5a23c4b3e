using System.Security.Cryptography;
using System.Text;

namespace Velmor.SDK;

/// <summary>The proof sent to "authenticate": lowercase hex SHA-1 over the session cookie followed by the 16-character salt.</summary>
public static class AuthToken
{
    public const int SALT_LENGTH = 16;

    public static string Compute(string cookie, string salt)
    {
        if (salt == null || salt.Length != SALT_LENGTH)
        {
            throw new InvalidOperationException($"The auth salt setting must be {SALT_LENGTH} characters long");
        }

        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes((cookie ?? string.Empty) + salt)));
    }
}
