/*
 * Registers or checks a provider account in one request and answers with a signed assertion of its
 * outside id. SignInAsync reads a bounded JSON body, offers the store a freshly hashed candidate,
 * and checks the password against whichever record the store kept. Only a match reaches
 * SignInAssertions, which signs the token. The class keeps no state of its own between requests;
 * accounts live in the store.
 */
namespace Services.Local.SignIn;

/// <summary>
/// The desktop stand-in of the outside sign-in providers (Apple, Facebook, Google, Instagram), beside the user
/// service on the same host: POST "/sign-in-provider/{type}" with {"account","password"}. The first sign-in of
/// an account registers it (the password kept only as a salted PBKDF2 hash) under a new random outside id; later
/// ones must give the same password. A sign-in answers {"sns_id","id_token","display_name"}: the id token is a
/// signed assertion the user service accepts as proof of that outside account.
/// </summary>
public sealed class SignInProvider(LocalServicesOptions options, IServiceStore store, SignInAssertions assertions)
{
    public const string PathPrefix = "sign-in-provider";
    public static readonly string[] Types = ["apple", "facebook", "google", "instagram"];

    /// <summary>
    /// The stored text holds only salt and hash, not this count, so changing it makes every
    /// password hash already stored stop matching.
    /// </summary>
    private const int Iterations = 20_000;

    private readonly LocalServicesOptions m_Options = options;
    private readonly IServiceStore m_Store = store;
    private readonly SignInAssertions m_Assertions = assertions;

    public async Task SignInAsync(HttpContext context, string type)
    {
        // The type is compared exactly, so "Apple" gets the same 404 as an unknown provider.
        if (!HttpMethods.IsPost(context.Request.Method) || !Types.Contains(type))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        JsonObject? request;
        try
        {
            using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
            var text = await ReadBoundedAsync(reader, 4096, context.RequestAborted).ConfigureAwait(false);
            request = text == null ? null : JsonNode.Parse(text) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            request = null;
        }
        // A missing body, a missing field or a value that is not a string all become "", which the
        // length check below refuses with 400.
        var account = request?["account"] is JsonValue a && a.TryGetValue(out string? name) ? name : "";
        var password = request?["password"] is JsonValue p && p.TryGetValue(out string? pw) ? pw : "";
        if (account.Length is 0 or > 64 || password.Length is < 8 or > 256)
        {
            await Answer(context, StatusCodes.Status400BadRequest, new JsonObject { ["error"] = "account or password is invalid" }).ConfigureAwait(false);
            return;
        }
        var salt = RandomNumberGenerator.GetBytes(16);
        // Built before it is known whether the account exists, so that one store call settles it.
        // For a known account the new hash and id are dropped. The id is "s" and 16 hex digits.
        var candidate = new ProviderAccount(type, account, Hash(password, salt), "s" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)));
        var kept = await m_Store.GetOrAddProviderAccountAsync(candidate, context.RequestAborted).ConfigureAwait(false);
        // Checks the kept record, not the candidate: a new account matches its own hash, a known
        // one needs its first password.
        if (!Matches(kept.PasswordHash, password))
        {
            m_Options.Log?.Invoke($"Sign-in provider: wrong password for a {type} account");
            await Answer(context, StatusCodes.Status401Unauthorized, new JsonObject { ["error"] = "wrong password" }).ConfigureAwait(false);
            return;
        }
        var assertion = await m_Assertions.IssueAsync(type, kept.SnsId, m_Options.NowMs, context.RequestAborted).ConfigureAwait(false);
        await Answer(context, StatusCodes.Status200OK, new JsonObject { ["sns_id"] = kept.SnsId, ["id_token"] = assertion, ["display_name"] = account })
            .ConfigureAwait(false);
    }

    /// <summary>"salt:hash", both Base64.</summary>
    private static string Hash(string password, byte[] salt) =>
        Convert.ToBase64String(salt) + ":" + Convert.ToBase64String(Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, 32));

    /// <summary>
    /// Hashes the given password with the stored salt and compares in constant time; a stored text
    /// without a salt before the colon never matches.
    /// </summary>
    private static bool Matches(string stored, string password)
    {
        var colon = stored.IndexOf(':');
        if (colon <= 0) return false;
        var salt = Convert.FromBase64String(stored[..colon]);
        var expected = Convert.FromBase64String(stored[(colon + 1)..]);
        return CryptographicOperations.FixedTimeEquals(expected, Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, 32));
    }

    /// <summary>
    /// Reads until the end or one character past the limit, since a single read may return less
    /// than asked. That extra character tells a full body from an overlong one: 4096 characters
    /// pass, 4097 give null.
    /// </summary>
    private static async Task<string?> ReadBoundedAsync(StreamReader reader, int limit, CancellationToken token)
    {
        var buffer = new char[limit + 1];
        var total = 0;
        int read;
        while (total <= limit && (read = await reader.ReadAsync(buffer.AsMemory(total, limit + 1 - total), token).ConfigureAwait(false)) > 0) total += read;
        return total > limit ? null : new string(buffer, 0, total);
    }

    private static Task Answer(HttpContext context, int status, JsonObject body) =>
        ServiceAnswer.WriteRaw(context, status, body.ToJsonString());

}
