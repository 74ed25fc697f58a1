namespace Services.Protocol;

/// <summary>
/// The "Request-Id" of both protocols: the lead-in and each field, every field preceded by the separator, hashed
/// with MD5, written as 32 lower-case hex digits and those digits in Base64 (44 characters).
/// </summary>
public static class RequestDigest
{
    public static string Compute(ProtocolSettings settings, params string[] fields)
    {
        var text = new StringBuilder(settings.DigestLeadIn);
        foreach (var field in fields) text.Append(settings.DigestSeparator).Append(field);
        var hex = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text.ToString())));
        return Convert.ToBase64String(Encoding.ASCII.GetBytes(hex));
    }

    /// <summary>The user service's and the first game-server version's fields.</summary>
    public static string ForV1(ProtocolSettings s, string appVersion, string timestamp, string bodyField) =>
        Compute(s, s.Platform, s.BundleId, appVersion, timestamp, bodyField);

    /// <summary>The second game-server version's fields, with the user id.</summary>
    public static string ForV2(ProtocolSettings s, string appVersion, string userId, string timestamp, string bodyField) =>
        Compute(s, s.Platform, s.BundleId, appVersion, userId, timestamp, bodyField);

    /// <summary>Equal texts in time independent of where they differ.</summary>
    public static bool Matches(string expected, string? given) =>
        given != null && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(given));
}
