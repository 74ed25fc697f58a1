namespace Services.Protocol;

/// <summary>
/// The per-user credential of every request that reads or changes a player's data. Sign-up issues the player a
/// random secret; each later request carries one added header, "User-Auth", holding the user id and a keyed hash
/// (HMAC-SHA256 under that secret) of the method, the path with its query, the "Timestamp" header and the body.
/// The shared body key and the Request-Id digest cover neither the path nor the user, so they prove nothing; this
/// header does, and a captured request cannot be moved to another path or another player.
/// </summary>
public static class UserCredential
{
    public const string Header = "User-Auth";

    /// <summary>Where the sign-up answer (and an account switch proven by an outside account) hands the secret over.</summary>
    public const string SecretMember = "user_secret";

    /// <summary>256 random bits.</summary>
    public const int SecretBytes = 32;

    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(SecretBytes));

    /// <summary>A secret as the servers issue it: Base64 of at least 128 bits.</summary>
    public static bool IsSecret(string? secret) => TryKey(secret, out _);

    /// <summary>"user id:Base64 hash", the header's value.</summary>
    public static string Sign(string userId, string secret, string method, string pathAndQuery, string timestamp, string? body)
    {
        if (!TryKey(secret, out var key)) throw new ArgumentException("The user secret is not one the service issued.", nameof(secret));
        return userId + ":" + Convert.ToBase64String(Hash(key, userId, method, pathAndQuery, timestamp, body));
    }

    /// <summary>The user id a header names; false for a header that is not "id:hash".</summary>
    public static bool TryReadUser(string? header, out string userId)
    {
        userId = "";
        var colon = header?.IndexOf(':') ?? -1;
        if (colon <= 0) return false;
        userId = header![..colon];
        return UserIdFormat.IsValid(userId);
    }

    /// <summary>True when the header is this request's, signed with the user's secret; compared in constant time.</summary>
    public static bool Verify(string? header, string userId, string secret, string method, string pathAndQuery, string timestamp, string? body)
    {
        if (header == null || !TryReadUser(header, out var named) || named != userId || !TryKey(secret, out var key)) return false;
        byte[] given;
        try
        {
            given = Convert.FromBase64String(header[(userId.Length + 1)..]);
        }
        catch (FormatException)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(given, Hash(key, userId, method, pathAndQuery, timestamp, body));
    }

    private static byte[] Hash(byte[] key, string userId, string method, string pathAndQuery, string timestamp, string? body)
    {
        var bodyHash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body ?? "")));
        var text = string.Join('\n', method.ToUpperInvariant(), pathAndQuery, timestamp, userId, bodyHash);
        return HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(text));
    }

    private static bool TryKey(string? secret, out byte[] key)
    {
        key = [];
        if (string.IsNullOrEmpty(secret)) return false;
        try
        {
            key = Convert.FromBase64String(secret);
        }
        catch (FormatException)
        {
            return false;
        }
        return key.Length >= 16;
    }
}
