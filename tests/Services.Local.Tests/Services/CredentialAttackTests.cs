/*
 * Sends forged requests, then replayed ones, to a running local host, once for each database.
 * RunAttacks signs in two players, Build turns a Forged description into a Crafted request with
 * headers, encrypted body and optional signature, and Send puts that on the wire. A wrong status
 * is added to a list instead of failing at once, so one run reports them together. The stored data
 * is checked last, because a refusal status alone does not show that nothing was written.
 */
using System.Net;
using System.Text;
using Game.Services.Sdk.CloudData;
using Game.Services.UserService;
using Services.Protocol;

namespace Services.Local.Tests.Services;

/// <summary>
/// Requests that try to touch a player's data without proving they are that player's, against the real local
/// servers on SQLite and on PostgreSQL: every row is refused and the victim's data stays as it was.
/// </summary>
public sealed class CredentialAttackTests
{
    [Fact]
    public async Task Every_attack_is_refused_on_SQLite()
    {
        // The same instance goes to the host and to RunAttacks, because changing Shift there is
        // what moves the host's clock.
        var time = new ShiftedTime();
        await using var rig = await ServicesRig.Start(time: time);
        await RunAttacks(rig, time);
    }

    [PostgresFact]
    public async Task Every_attack_is_refused_on_PostgreSQL()
    {
        // Declared before the rig, so it is disposed after it: the host lets go of the database
        // before the server stops.
        using var postgres = PostgresServer.Start();
        var time = new ShiftedTime();
        await using var rig = await ServicesRig.Start(postgres.ConnectionString, time);
        await RunAttacks(rig, time);
    }

    /// <summary>One crafted request: who signs it (if anyone), and as whom the header names the signer.</summary>
    private sealed record Forged(string Method, string Path, string? PayloadJson, (string Id, string Secret)? SignAs = null, string? V2UserId = null,
        string? HeaderUserOverride = null);

    /// <summary>The servers' clock, which a row may set back to have an assertion issued that is expired by now.</summary>
    private sealed class ShiftedTime : TimeProvider
    {
        /// <summary>
        /// Added to the system time on each read. Build stamps requests from DateTime.UtcNow and
        /// not from this clock, so Shift must be back at zero before the rows are sent, or the two
        /// clocks would disagree.
        /// </summary>
        public TimeSpan Shift;
        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Shift;
    }

    private static async Task RunAttacks(ServicesRig rig, ShiftedTime time)
    {
        var victim = rig.NewDevice();
        var attacker = rig.NewDevice();
        Assert.Equal(VLUserServiceCode.Success, (await victim.LoginAsync()).Code);
        Assert.Equal(VLUserServiceCode.Success, (await attacker.LoginAsync()).Code);
        Assert.Equal(VLUserServiceCode.Success, (await victim.SaveArchiveAsync("5", "victim progress 5")).Code);
        var v = victim.GetUserId();
        var a = attacker.GetUserId();
        // A genuine credential of the second player. A row signed with it tests whether the server
        // compares the signer with the player or outside account that the request names.
        var own = (a, attacker.Records.SecretOf(a));
        using var http = new HttpClient();

        // The victim's outside account is linked; the attacker knows its id, and has an outside account of its own.
        var (victimSns, _) = await new DesktopSignInService(victim.Endpoints).SignInAsync("google", "victim", "victim-password");
        Assert.Equal(VLUserServiceCode.Success, (await victim.LinkAsync("google", victimSns!.SnsId, victimSns.IdToken)).Code);
        var (ownSns, _) = await new DesktopSignInService(attacker.Endpoints).SignInAsync("google", "attacker", "attacker-password");
        // The token is issued 11 minutes in the past, so it has run out once Shift is zero again.
        // This relies on a token lifetime shorter than 11 minutes.
        time.Shift = TimeSpan.FromMinutes(-11);
        var (expired, _) = await new DesktopSignInService(victim.Endpoints).SignInAsync("google", "victim", "victim-password");
        time.Shift = TimeSpan.Zero;
        // Keeps a real token up to its first dot and replaces the rest with 32 zero bytes in
        // Base64 without padding, 43 characters. Its row pairs it with the second player's own
        // outside id, so the replaced part is the only thing wrong there.
        var forgedToken = ownSns!.IdToken[..ownSns.IdToken.IndexOf('.')] + "." + Convert.ToBase64String(new byte[32]).TrimEnd('=');
        // The user_id is the second player's in each body, so only the outside id and the token
        // vary. A null token is written as a JSON null, not left out.
        string Outside(string snsId, string? token) =>
            new System.Text.Json.Nodes.JsonObject { ["type"] = "google", ["sns_id"] = snsId, ["user_id"] = a, ["sns_token"] = token }.ToJsonString();
        // This path and the next carry the signer's own id, so path and signature agree and the
        // refusal has to come from the outside account or its token.
        var link = UserServicePaths.With(UserServicePaths.BindSns, a);
        var lookup = UserServicePaths.With(UserServicePaths.FetchThirdPartyArchive, a);

        // The name is used only in the failure message. A row without SignAs sends no credential
        // header at all, while the signed nobody42 row carries a well-formed signature made with a
        // secret that no account holds.
        var rows = new List<(string Name, Forged Request, HttpStatusCode Refused)>
        {
            ("another player's login without a credential", new("POST", UserServicePaths.With(UserServicePaths.Login, v), "{}"), HttpStatusCode.Unauthorized),
            ("another player's archive without a credential", new("GET", UserServicePaths.With(UserServicePaths.FetchArchive, v), null), HttpStatusCode.Unauthorized),
            ("another player's archive signed with one's own secret", new("GET", UserServicePaths.With(UserServicePaths.FetchArchive, v), null, own),
                HttpStatusCode.Unauthorized),
            ("another player's id in the header, one's own secret", new("POST", UserServicePaths.With(UserServicePaths.PreArchive, v), "{\"summary\":\"9\"}", own,
                HeaderUserOverride: v), HttpStatusCode.Unauthorized),
            ("another player's user record overwritten", new("POST", UserServicePaths.With(UserServicePaths.UpdateUserData, v), "{\"user_group\":\"4\"}", own),
                HttpStatusCode.Unauthorized),
            ("another player's profile", new("POST", GameServerPaths.Info(v), Profile, own), HttpStatusCode.Unauthorized),
            ("a profile for an id no account has", new("POST", GameServerPaths.Info("nobody42"), Profile), HttpStatusCode.Unauthorized),
            ("a profile for an unknown id, signed", new("POST", GameServerPaths.Info("nobody42"), Profile, ("nobody42", UserCredential.NewSecret())),
                HttpStatusCode.Unauthorized),
            ("live events as another player", new("GET", GameServerPaths.Events, null, own, V2UserId: v), HttpStatusCode.Unauthorized),
            ("another player's outside account linked by its id", new("POST", link, Outside(victimSns.SnsId, null), own), HttpStatusCode.Unauthorized),
            ("another player's outside account with one's own assertion", new("POST", link, Outside(victimSns.SnsId, ownSns.IdToken), own),
                HttpStatusCode.Unauthorized),
            ("another player's linked archive by its outside id", new("POST", lookup, Outside(victimSns.SnsId, null), own), HttpStatusCode.Unauthorized),
            ("another player's linked archive with one's own assertion", new("POST", lookup, Outside(victimSns.SnsId, ownSns.IdToken), own),
                HttpStatusCode.Unauthorized),
            ("a forged assertion", new("POST", link, Outside(ownSns.SnsId, forgedToken), own), HttpStatusCode.Unauthorized),
            ("an expired assertion", new("POST", lookup, Outside(victimSns.SnsId, expired!.IdToken), own), HttpStatusCode.Unauthorized),
        };
        var failures = new List<string>();
        foreach (var (name, forged, refused) in rows)
        {
            // Built just before it is sent, so the timestamp is fresh and age cannot be the reason
            // for a refusal.
            var (status, _) = await Send(http, rig, Build(rig, forged));
            if (status != refused) failures.Add($"{name}: {(int)status}");
        }

        // A captured request of the attacker's own, replayed as it is and moved onto another path or player.
        async Task Replays(string name, Forged original, params string[] otherPaths)
        {
            // Built once and sent several times, so timestamp, credential and body stay identical,
            // as in a real capture.
            var captured = Build(rig, original);
            // The original has to be accepted, or a refusal of its copies would say nothing about
            // replay.
            var (first, _) = await Send(http, rig, captured);
            if (first != HttpStatusCode.OK) failures.Add($"{name}: the original was not taken ({(int)first})");
            var (again, _) = await Send(http, rig, captured);
            // Conflict and not Unauthorized: the credential still fits the request, but it has
            // been used.
            if (again != HttpStatusCode.Conflict) failures.Add($"{name} replayed as is: {(int)again}");
            foreach (var path in otherPaths)
            {
                // Only the path changes. The signature was made over the old path, so the answer
                // must be Unauthorized, even where the new path belongs to the same player, as
                // with PreArchive moved to BindSns.
                var (moved, _) = await Send(http, rig, captured with { Path = path });
                if (moved != HttpStatusCode.Unauthorized) failures.Add($"{name} replayed onto {path}: {(int)moved}");
            }
        }
        await Replays("an archive announcement", new("POST", UserServicePaths.With(UserServicePaths.PreArchive, a), "{\"summary\":\"1\"}", own),
            UserServicePaths.With(UserServicePaths.BindSns, a), UserServicePaths.With(UserServicePaths.PreArchive, v));
        await Replays("an archive fetch", new("GET", UserServicePaths.With(UserServicePaths.FetchArchive, a), null, own),
            UserServicePaths.With(UserServicePaths.FetchArchive, v));
        await Replays("a profile upload", new("POST", GameServerPaths.Info(a), Profile, own), GameServerPaths.Info(v));

        Assert.True(failures.Count == 0, "Not refused: " + string.Join("; ", failures));
        Assert.Equal(v, await rig.Host.Store.GetLinkAsync("google", victimSns.SnsId, default));
        // The only row that tries to link this outside id carries the forged token, so a link here
        // would mean that token was accepted.
        Assert.Null(await rig.Host.Store.GetLinkAsync("google", ownSns.SnsId, default));
        Assert.Null(await rig.Host.Store.GetProfileAsync("nobody42", default));
        // The profile upload was accepted for the second player only. The victim uploads none, so
        // anything but null would come from a request that should have been refused.
        Assert.Null(await rig.Host.Store.GetProfileAsync(v, default));
        var fetched = await rig.SameAccount(victim).FetchArchiveAsync();
        Assert.Contains("victim progress 5", fetched.Text);
        Assert.DoesNotContain("\"user_group\":\"4\"", (await rig.Host.Store.GetAccountAsync(v, default))!.UserJson);
    }

    /// <summary>
    /// The profile replay sends this body for the signer's own id and expects OK, so the rows
    /// refused with the same body are not refused for its content.
    /// </summary>
    private const string Profile = "{\"user_name\":\"x\",\"picture_url\":\"1\",\"user_level\":1,\"country\":\"\"}";

    /// <summary>A request as the game's clients build it, with the credential header as the row asks.</summary>
    private sealed record Crafted(string Method, string Path, List<KeyValuePair<string, string>> Headers, string? Body);

    /// <summary>
    /// The path picks the server: "/user-api" gets user service headers and a fractional timestamp,
    /// anything else gets game server headers and a whole one. Timestamp and encrypted data are
    /// computed once, because headers, body and signature must agree on them.
    /// </summary>
    private static Crafted Build(ServicesRig rig, Forged f)
    {
        var s = ServicesRig.Settings;
        var gameServer = !f.Path.StartsWith("/user-api", StringComparison.Ordinal);
        var isV2 = f.V2UserId != null;
        var key = isV2 ? s.BodyKeyV2 : s.BodyKeyV1;
        var data = f.PayloadJson == null ? null : BodyCipher.Encrypt(f.PayloadJson, key);
        var timestamp = gameServer ? RequestHeaders.WholeMilliseconds(DateTime.UtcNow) : RequestHeaders.FractionalMilliseconds(DateTime.UtcNow);
        var headers = gameServer
            ? RequestHeaders.ForGameServer(s, ServicesRig.Client, isV2, f.V2UserId ?? "", timestamp, data)
            : RequestHeaders.ForUserService(s, ServicesRig.Client, timestamp, data);
        var body = data == null ? null : Envelopes.Request(data);
        // The pattern does not match null, so an unsigned row skips this block.
        if (f.SignAs is var (id, secret))
        {
            var value = UserCredential.Sign(id, secret, f.Method, f.Path, timestamp, body);
            // Replaces only what stands before the first colon: "a:xyz" with the override "v"
            // becomes "v:xyz", a signature made for one player under another's name.
            if (f.HeaderUserOverride != null) value = f.HeaderUserOverride + value[value.IndexOf(':')..];
            headers.Add(new(UserCredential.Header, value));
        }
        return new Crafted(f.Method, f.Path, headers, body);
    }

    private static async Task<(HttpStatusCode, string)> Send(HttpClient http, ServicesRig rig, Crafted c)
    {
        // A new message for each call, since HttpClient refuses to send the same one twice and
        // replays need that.
        using var message = new HttpRequestMessage(new HttpMethod(c.Method), rig.Host.Address + c.Path);
        if (c.Body != null) message.Content = new StringContent(c.Body, Encoding.UTF8, Headers.Json);
        // StringContent has already set the content type. The other headers are added without
        // validation, so crafted values are not rejected on the client.
        foreach (var (name, value) in c.Headers)
            if (name != Headers.ContentType) message.Headers.TryAddWithoutValidation(name, value);
        using var response = await http.SendAsync(message);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
