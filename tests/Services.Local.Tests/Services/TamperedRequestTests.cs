/*
 * Sends sign-ups that are spoiled in one respect, or sent twice, to a running server and checks
 * both the status and that no extra account appears. A helper builds a correct request and lets a
 * case replace single parts, so each refusal has one cause. The last two tests go through the
 * device and game server clients instead, for request ids that must differ and a user id that
 * looks like a path. xUnit makes a new instance for each test case, so each one has its own
 * server.
 */
using System.Net;
using System.Text;
using Services.Protocol;

namespace Services.Local.Tests.Services;

/// <summary>Requests that were tampered with, or replayed, are refused before the service reads them.</summary>
public sealed class TamperedRequestTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test method.
    /// </summary>
    private ServicesRig m_Rig = null!;
    private readonly HttpClient m_Http = new();

    public async Task InitializeAsync() => m_Rig = await ServicesRig.Start();

    public async Task DisposeAsync()
    {
        m_Http.Dispose();
        await m_Rig.DisposeAsync();
    }

    /// <summary>
    /// A negative shift gives a time in the past: -600 is ten minutes ago.
    /// </summary>
    private static string Now(double shiftSeconds = 0) =>
        RequestHeaders.FractionalMilliseconds(DateTime.UtcNow.AddSeconds(shiftSeconds));

    /// <summary>A sign-up POST whose parts a case may spoil.</summary>
    private async Task<(HttpStatusCode Status, string Body)> SignUp(string? data = null, string? timestamp = null, string? requestId = null,
        string key = "0123456789abcdef", string? bundle = null)
    {
        var s = ServicesRig.Settings;
        // Data that a caller passes is sent as it is, and the key then plays no part.
        data ??= BodyCipher.Encrypt("{\"user_service_sdk_version\":\"4.6\"}", key);
        timestamp ??= Now();
        // Computed from the data and timestamp really sent, so a spoiled body still has headers
        // that fit it. That is why bad Base64 is expected to give 400 and not the 401 of a wrong
        // digest.
        var headers = RequestHeaders.ForUserService(s, ServicesRig.Client, timestamp, data);
        using var message = new HttpRequestMessage(HttpMethod.Post, m_Rig.Host.Address + UserServicePaths.SignUp)
        {
            Content = new StringContent(Envelopes.Request(data), Encoding.UTF8, Headers.Json),
        };
        foreach (var (name, value) in headers)
        {
            if (name == Headers.ContentType) continue;
            // Replaced only after the headers were computed, so the others keep the values of the
            // unspoiled request.
            var v = name == Headers.RequestId && requestId != null ? requestId : name == Headers.BundleId && bundle != null ? bundle : value;
            message.Headers.TryAddWithoutValidation(name, v);
        }
        using var response = await m_Http.SendAsync(message);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below. A digest or timestamp that does
    /// not fit is answered 401, a body or bundle that is not accepted 400.
    /// </summary>
    public static TheoryData<string, int> Cases => new()
    {
        { "wrong digest", 401 },
        { "stale timestamp", 401 },
        { "timestamp from the future", 401 },
        { "bad Base64", 400 },
        { "wrong key", 400 },
        { "other bundle", 400 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_tampered_request_is_refused_with_its_code(string tampering, int code)
    {
        // The wrong digest is a real one computed over other inputs, so it has the right form and
        // fails only on comparison. A name added to the cases without an arm here throws.
        var (status, body) = tampering switch
        {
            "wrong digest" => await SignUp(requestId: RequestDigest.Compute(ServicesRig.Settings, "something", "else")),
            "stale timestamp" => await SignUp(timestamp: Now(-600)),
            "timestamp from the future" => await SignUp(timestamp: Now(+600)),
            "bad Base64" => await SignUp(data: "@@not base64@@"),
            "wrong key" => await SignUp(key: "abcdefabcdefabcd"),
            "other bundle" => await SignUp(bundle: "com.other.game"),
            _ => throw new ArgumentOutOfRangeException(nameof(tampering)),
        };
        Assert.Equal(code, (int)status);
        Assert.True(Envelopes.TryReadAnswer(body, out var envelopeCode, out _, out _, out _));
        // The refusal gives its code twice, as HTTP status and inside the answer's envelope, and
        // the two must agree.
        Assert.Equal(code, envelopeCode);
        Assert.Equal(0, m_Rig.CountAccounts());
    }

    [Fact]
    public async Task A_replayed_request_is_refused_and_does_nothing_twice()
    {
        // Fixed here, because the helper would otherwise take a new timestamp for each call and
        // the second request would not be a replay.
        var data = BodyCipher.Encrypt("{\"user_service_sdk_version\":\"4.6\"}", ServicesRig.Settings.BodyKeyV1);
        var timestamp = Now();
        Assert.Equal(HttpStatusCode.OK, (await SignUp(data, timestamp)).Status);
        var (status, _) = await SignUp(data, timestamp);
        Assert.Equal(HttpStatusCode.Conflict, status);
        Assert.Equal(1, m_Rig.CountAccounts());
    }

    [Fact]
    public async Task Equal_game_server_requests_built_in_one_millisecond_are_not_replays_of_each_other()
    {
        // The game asks for the events from two places at start-up; built back to back, both must be answered.
        var device = m_Rig.NewDevice();
        await device.LoginAsync();
        var client = ServicesRig.GameServer(device);
        // ToList builds the five once. Left lazy, the check of the ids and the sending loop would
        // each build requests of their own.
        var requests = Enumerable.Range(0, 5).Select(_ => client.Build("GET", GameServerPaths.Events, null, true, device.GetUserId())).ToList();
        Assert.Equal(requests.Count, requests.Select(r => r.Headers!.Single(h => h.Key == Headers.RequestId).Value).Distinct().Count());
        foreach (var request in requests)
        {
            var answer = await client.SendAsync(request, true);
            Assert.True(answer.Success, $"{answer.Code} {answer.Text}");
        }
    }

    [Fact]
    public async Task A_user_id_cannot_reach_another_path()
    {
        // Slashes, the question mark and the equals sign are escaped while the dots stay, so the
        // whole id remains one path segment.
        Assert.Equal("/user-api/v2/user/login/..%2F..%2Fstorage%2Fx%3Fa%3Db", UserServicePaths.With(UserServicePaths.Login, "../../storage/x?a=b"));
        var device = m_Rig.NewDevice();
        device.SyncUserId("../../storage/x");
        var (code, _) = await device.LoginAsync();
        // The service treats the escaped id as an unknown user, and the client signs up anew.
        Assert.Equal(Protocol.VLUserServiceCode.UserForceSignup, code);
        // The path-like id has been replaced by one of valid form.
        Assert.True(UserIdFormat.IsValid(device.GetUserId()));
    }
}
