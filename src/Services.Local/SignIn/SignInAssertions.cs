namespace Services.Local.SignIn;

/// <summary>
/// The signed statement "this sign-in proved outside account S of provider T", as the desktop stand-in of the
/// outside providers issues it and the user service checks it before it links or looks up that account. The key
/// is the servers' own, made once in the store and shared by every server process on it; it never leaves them.
/// Format: Base64url of the JSON claims, ".", Base64url of their HMAC-SHA256.
/// </summary>
public sealed class SignInAssertions
{
    public const string KeyName = "sign-in-assertion";

    private readonly IServiceStore m_Store;
    private readonly string m_Audience;
    private readonly TimeSpan m_Lifetime;
    private Task<byte[]>? m_Key;

    public SignInAssertions(IServiceStore store, string audience, TimeSpan lifetime)
    {
        m_Store = store;
        m_Audience = audience;
        m_Lifetime = lifetime;
    }

    public async Task<string> IssueAsync(string type, string snsId, long nowMs, CancellationToken token)
    {
        var claims = new JsonObject
        {
            ["typ"] = type,
            ["sub"] = snsId,
            ["aud"] = m_Audience,
            ["iat"] = nowMs,
            ["exp"] = nowMs + (long)m_Lifetime.TotalMilliseconds,
        };
        var body = Base64Url(Encoding.UTF8.GetBytes(claims.ToJsonString()));
        return body + "." + Base64Url(HMACSHA256.HashData(await KeyAsync(token).ConfigureAwait(false), Encoding.ASCII.GetBytes(body)));
    }

    /// <summary>Null when the assertion proves (type, snsId) now; else why not.</summary>
    public async Task<string?> CheckAsync(string? assertion, string type, string snsId, long nowMs, CancellationToken token)
    {
        var dot = assertion?.IndexOf('.') ?? -1;
        if (dot <= 0) return "no assertion";
        var body = assertion![..dot];
        var mac = FromBase64Url(assertion[(dot + 1)..]);
        var expected = HMACSHA256.HashData(await KeyAsync(token).ConfigureAwait(false), Encoding.ASCII.GetBytes(body));
        if (mac == null || !CryptographicOperations.FixedTimeEquals(mac, expected)) return "assertion is not signed by the provider";
        JsonObject? claims;
        try
        {
            var bytes = FromBase64Url(body);
            claims = bytes == null ? null : JsonNode.Parse(bytes) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            claims = null;
        }
        if (claims == null) return "assertion cannot be read";
        if (Text(claims, "typ") != type || Text(claims, "sub") != snsId || Text(claims, "aud") != m_Audience) return "assertion is for another account";
        if (claims["exp"] is not JsonValue exp || !exp.TryGetValue(out long expires) || expires < nowMs) return "assertion has expired";
        return null;
    }

    /// <summary>Loaded once and shared by every request; a load that failed is tried again by the next.</summary>
    private Task<byte[]> KeyAsync(CancellationToken token)
    {
        var key = m_Key;
        if (key == null || key.IsFaulted || key.IsCanceled) m_Key = key = LoadKeyAsync();
        return key.WaitAsync(token);
    }

    private async Task<byte[]> LoadKeyAsync()
    {
        var stored = await m_Store.GetOrAddServerKeyAsync(KeyName, Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)), CancellationToken.None)
            .ConfigureAwait(false);
        return Convert.FromBase64String(stored);
    }

    private static string? Text(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        try
        {
            return Convert.FromBase64String(s);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
