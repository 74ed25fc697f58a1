/*
 * Feeds the service clients scripted HTTP answers and checks the failure code each one turns them
 * into. Body builds an answer, ScriptedHandler hands answers out in order and records the
 * requested paths, and Endpoints wires the handler into a transport, so the clients' own parsing
 * and decryption run without a server. The two clients share one table of bad answers, while HTTP
 * errors, null data, a failed sign-up and disallowed addresses have tests of their own. The
 * transport's size bound is tested directly.
 */
using System.Net;
using System.Text;
using Game.Services.UserService;
using Game.Services.GameServer;
using Game.Services.Net;
using Services.Protocol;

namespace Services.Local.Tests.Services;

/// <summary>Answers the clients must refuse: each is a failure with a code, never an empty success and never silence.</summary>
public sealed class BadAnswerTests
{
    /// <summary>Answers every request from a script, in order; the last one repeats.</summary>
    private sealed class ScriptedHandler(params Func<HttpRequestMessage, HttpResponseMessage>[] answers) : HttpMessageHandler
    {
        /// <summary>
        /// Advances without a lock, so a script expects its requests one after another.
        /// </summary>
        private int m_Next;
        public List<string> Paths { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Paths.Add(request.RequestUri!.AbsolutePath);
            // With two answers the third request computes Min(2, 1) = 1 and gets the second answer
            // again.
            var answer = answers[Math.Min(m_Next++, answers.Length - 1)];
            return Task.FromResult(answer(request));
        }
    }

    /// <summary>
    /// Creates a new response per request, so an answer that repeats still has unread content after
    /// an earlier one was consumed.
    /// </summary>
    private static Func<HttpRequestMessage, HttpResponseMessage> Body(string text, HttpStatusCode status = HttpStatusCode.OK) =>
        _ => new HttpResponseMessage(status) { Content = new StringContent(text, Encoding.UTF8) };

    /// <summary>
    /// The handler answers in place of the network, so nothing has to listen on port 9.
    /// </summary>
    private static ServiceEndpoints Endpoints(HttpMessageHandler handler) =>
        new(ServicesRig.Settings, "http://127.0.0.1:9", "http://127.0.0.1:9", ServicesRig.Client, new ServiceTransport(TimeSpan.FromSeconds(2), handler));

    private static string Encrypted(string plain, string key) => BodyCipher.Encrypt(plain, key);

    /// <summary>
    /// Each row holds a label for the failure message, the body and the expected code. Answers that
    /// cannot be read give -1, while a readable error keeps the server's own number, as 5001 does.
    /// The row with another key is valid Base64, so it fails only at or after decryption.
    /// </summary>
    public static TheoryData<string, string, int> Cases => new()
    {
        { "empty", "", -1 },
        { "JSON null", "null", -1 },
        { "not JSON", "<html>", -1 },
        { "no code", "{\"data\":null}", -1 },
        { "code not a number", "{\"code\":\"abc\",\"data\":null}", -1 },
        { "data not a string", "{\"code\":200,\"data\":5}", -1 },
        { "data not Base64", "{\"code\":200,\"data\":\"@@@\"}", -1 },
        { "data under another key", "{\"code\":200,\"data\":\"" + Encrypted("{\"a\":1}", "abcdefabcdefabcd") + "\"}", -1 },
        { "data missing on success", "{\"code\":200}", -1 },
        { "a code of the server", "{\"code\":5001,\"message\":\"busy\"}", 5001 },
    };

    /// <summary>
    /// Lengths count UTF-8 bytes: each é takes two, so 40,000 is 39,996 letters a plus 4 bytes. The
    /// bound is inclusive, which makes 40,001 the first length refused.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8191)]
    [InlineData(8192)]
    [InlineData(8193)]
    [InlineData(40_000)]
    [InlineData(40_001)]
    [InlineData(100_000)]
    public async Task The_transport_reads_an_answer_whole_up_to_its_bound_and_refuses_a_longer_one(int length)
    {
        // Non-ASCII at the ends, so a cut or a doubled piece would show.
        var text = length == 0 ? "" : "é" + new string('a', length - 4) + "é";
        using var transport = new ServiceTransport(TimeSpan.FromSeconds(2), new ScriptedHandler(Body(text))) { MaxAnswerBytes = 40_000 };
        var result = await transport.SendAsync(new ServiceHttpRequest("GET", "http://127.0.0.1:9/x", [], null));
        if (length <= 40_000) Assert.Equal((true, text), (result.Answered, result.Body));
        else Assert.Equal((false, "answer too large"), (result.Answered, result.Error));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_user_service_client_refuses_a_bad_answer(string what, string body, int code)
    {
        var connection = new UserServiceConnection(Endpoints(new ScriptedHandler(Body(body))));
        var result = await connection.RequestAsync(new ServiceHttpRequest("POST", "http://127.0.0.1:9/user-api/v2/user/sign-in", [], "{}"));
        Assert.False(result.Success, what);
        Assert.Equal(code, result.Code);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_game_server_client_refuses_a_bad_answer(string what, string body, int code)
    {
        var client = new GameServerClient(Endpoints(new ScriptedHandler(Body(body))));
        // Goes through Build, so the request has the form the client itself gives it.
        var result = await client.SendAsync(client.Build("GET", GameServerPaths.Time, null, false, ""), false);
        Assert.False(result.Success, what);
        Assert.Equal(code, result.Code);
    }

    /// <summary>
    /// One answer is read in three ways: RequestAsync gives -3, NewRequestAsync gives the HTTP
    /// status and the game server client gives 0. In the NotFound row the body still says 500, so
    /// the expected 404 shows that the code comes from the status and not from the body.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.InternalServerError)]
    [InlineData(HttpStatusCode.NotFound)]
    public async Task An_HTTP_error_is_a_network_error_for_the_account_routine_and_0_for_the_game_server(HttpStatusCode status)
    {
        var endpoints = Endpoints(new ScriptedHandler(Body("{\"code\":500,\"message\":\"internal error\"}", status)));
        var account = await new UserServiceConnection(endpoints).RequestAsync(new ServiceHttpRequest("POST", "http://127.0.0.1:9/x", [], "{}"));
        Assert.Equal((false, -3), (account.Success, account.Code));
        var archive = await new UserServiceConnection(endpoints).NewRequestAsync(new ServiceHttpRequest("POST", "http://127.0.0.1:9/x", [], "{}"));
        Assert.Equal((false, (int)status), (archive.Success, archive.Code));
        var client = new GameServerClient(endpoints);
        Assert.Equal(0, (await client.SendAsync(client.Build("GET", GameServerPaths.Time, null, false, ""), false)).Code);
    }

    [Fact]
    public async Task Code_200_with_null_data_is_an_empty_success_for_the_game_server()
    {
        // The code is a string here and is accepted like the number. An explicit null counts as
        // empty data, whereas the table above refuses a success whose data field is absent.
        var client = new GameServerClient(Endpoints(new ScriptedHandler(Body("{\"code\":\"200\",\"data\":null}"))));
        var result = await client.SendAsync(client.Build("POST", GameServerPaths.Info("u1"), "{}", false, ""), false);
        Assert.Equal((true, ""), (result.Success, result.Text));
    }

    [Fact]
    public async Task A_failed_forced_sign_up_puts_the_stored_user_back()
    {
        var notFound = Body("{\"code\":20000,\"message\":\"user not found\"}");
        // The order matters: the login of the stored user meets "user not found", which leads to
        // the sign-up, and that one meets the 500.
        var handler = new ScriptedHandler(notFound, Body("", HttpStatusCode.InternalServerError));
        var records = new UserServiceRecords(null);
        records.Set(UserServiceRecords.UserIdKey, "kept1");
        records.KeepSecret("kept1", UserCredential.NewSecret());
        var device = new UserServiceHttpSdk(Endpoints(handler), records);
        var (code, _) = await device.LoginAsync();
        Assert.Equal(VLUserServiceCode.NetworkError, code);
        Assert.Equal("kept1", device.GetUserId());
        // The user set aside during the sign-up must be cleared as well, or the records would
        // still show a switch in progress.
        Assert.Equal("", records.Get(UserServiceRecords.OriginalUserIdKey));
        // The paths prove that the sign-up was really tried, so the kept user is not just the
        // result of stopping after the login.
        Assert.Equal(["/user-api/v2/user/login/kept1", "/user-api/v2/user/sign-in"], handler.Paths);
    }

    [Fact]
    public async Task A_storage_address_on_another_host_is_never_fetched()
    {
        var answer = "{\"archive_url\":\"http://127.0.0.2:9/storage/x\",\"summary\":\"1\",\"archive_time\":\"5\"}";
        var handler = new ScriptedHandler(Body("{\"code\":200,\"data\":\"" + Encrypted(answer, ServicesRig.Settings.BodyKeyV1) + "\"}"));
        var records = new UserServiceRecords(null);
        records.Set(UserServiceRecords.UserIdKey, "u1");
        var (code, _) = await new UserServiceHttpSdk(Endpoints(handler), records).FetchArchiveAsync();
        Assert.Equal(VLUserServiceCode.SDKInternalError, code);
        // The one recorded path is the request for the archive's details; a second would mean the
        // storage address had been fetched.
        Assert.Single(handler.Paths);
    }

    [Fact]
    public async Task Requests_go_only_to_https_or_this_machine()
    {
        // Built without a scripted handler, so the error text is what separates a refused address
        // from a failed connection or a timeout.
        using var transport = new ServiceTransport(TimeSpan.FromSeconds(1));
        var result = await transport.SendAsync(new ServiceHttpRequest("GET", "http://example.com/x", null, null));
        Assert.Equal((false, "address not allowed"), (result.Answered, result.Error));
    }
}
