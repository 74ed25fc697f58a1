/*
 * Checks CloudDataManager against ScriptedService, which answers each request with a prepared code
 * and text from a worker thread. A test sets Answer, then starts the call through Await, which
 * pumps the host until the callback has arrived and returns its values. It then compares the
 * values, the recorded calls, the log and the stored provider number. Signed-in ids and that
 * number are reached through static members, so each test sets up the ones it relies on.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Game.Services.Sdk.CloudData;
using Game.Services.UserService;
using Services.Protocol;
using TestSupport;

namespace Game.Tests.Sdk;

/// <summary>The cloud-archive layer over a scripted user service: what each answer code does to the record, the models and the log.</summary>
public sealed class CloudDataManagerTests : IDisposable
{
    private readonly FakePlatform m_Platform = new();
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();
    private readonly LogCapture m_Log = new();
    private readonly ScriptedService m_Service = new();

    /// <summary>
    /// The test framework creates a new instance for each test case, so this runs before each one
    /// and Dispose after it.
    /// </summary>
    public CloudDataManagerTests()
    {
        m_Host.Runtime.Services.Set<IPlatform>(m_Platform);
        m_Host.Runtime.Services.Set(new VLUserServiceSDK(m_Service));
        // Touching Instance here creates the dispatcher on the test's own thread, before any
        // answer arrives from a worker.
        _ = ToolPackage.Threading.MainThreadDispatcher.Instance;
        // This id is what later shows up in the recorded request "link google g-1".
        GoogleManager.Instance.UserId = "g-1";
    }

    public void Dispose()
    {
        m_Log.Dispose();
        m_Host.Dispose();
        m_Platform.Dispose();
    }

    /// <summary>Answers every operation with the scripted code and text, from another thread, as the platform library does.</summary>
    private sealed class ScriptedService : SilentUserService
    {
        /// <summary>
        /// Must be set before the request is made: Reply copies it at once, so a later change
        /// affects only later requests.
        /// </summary>
        public (VLUserServiceCode Code, string Text) Answer = (VLUserServiceCode.Success, "{}");
        /// <summary>
        /// Filled on the thread that makes the request, not on the worker, so a plain list is
        /// enough; only Replied needs an interlocked update.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>Answers handed back from the other thread (a failure's message tells a late thread from a lost answer).</summary>
        public int Replied;

        private void Reply(string call, UserServiceCallback? callback)
        {
            Calls.Add(call);
            var (code, text) = Answer;
            Task.Run(() =>
            {
                callback?.Invoke(code, text);
                // Counted after the callback has returned. If Await times out with a reply
                // counted, the answer was handed over and got lost later, otherwise the worker was
                // late.
                Interlocked.Increment(ref Replied);
            });
        }

        /// <summary>
        /// The recorded text leaves out the token, here and in FetchThirdPartyArchive, so tests
        /// compare only the provider and the user id.
        /// </summary>
        public override void LinkThirdPartyAccount(string type, string snsId, string snsToken, UserServiceCallback? callback) => Reply($"link {type} {snsId}", callback);
        public override void FetchArchive(UserServiceCallback? callback) => Reply("fetch", callback);
        public override void FetchThirdPartyArchive(string type, string snsId, string snsToken, UserServiceCallback? callback) => Reply($"fetch {type} {snsId}", callback);
        public override void SaveArchive(string summary, string content, UserServiceCallback? callback) => Reply("save " + summary, callback);
        public override void SyncArchive(UserServiceCallback? callback) => Reply("sync", callback);
    }

    /// <summary>
    /// Turns a callback call into a plain return value: start receives a function that stores the
    /// value and sets the flag, and the host is pumped until the flag is set. If nothing arrives
    /// within 30 seconds the assertion fails, so the default value is never returned.
    /// </summary>
    private T Await<T>(Action<Action<T>> start)
    {
        // Work started from here must belong to this test's runtime, whatever context the test runner moved us to.
        m_Host.Runtime.MakeCurrent();
        var answered = false;
        T value = default!;
        start(v =>
        {
            value = v;
            answered = true;
        });
        // Answers come from other threads, which a loaded machine may be slow to run.
        Assert.True(ServiceTestKit.Pump(m_Host, () => answered, seconds: 30),
            $"no answer: {m_Service.Calls.Count} calls, {Volatile.Read(ref m_Service.Replied)} answers handed back, "
            + $"{ToolPackage.Threading.MainThreadDispatcher.Pending} waiting for the main thread");
        return value;
    }

    /// <summary>
    /// The archive time is a quoted string here and must still come out as the number 17 in the
    /// model.
    /// </summary>
    private const string LinkedAnswer =
        "{\"user\":{\"user_id\":\"u9\"},\"remote_config\":{},\"archive\":{\"archive_url\":\"\",\"summary\":\"4\",\"content\":\"saved\",\"archive_time\":\"17\"}}";

    /// <summary>
    /// Already linked counts as a success next to Success itself: both store the provider, but only
    /// the linked answer carries an account. The other codes leave the record at -1.
    /// </summary>
    public static TheoryData<VLUserServiceCode, string, int, bool> LinkAnswers => new()
    {
        { VLUserServiceCode.ThirdPartyAccountHasBeenLinked, LinkedAnswer, (int)VLUserServiceThirdPartyType.Google, true },
        { VLUserServiceCode.Success, "{}", (int)VLUserServiceThirdPartyType.Google, false },
        { VLUserServiceCode.UserNotFound, "{}", -1, false },
        { VLUserServiceCode.NetworkError, "network error", -1, false },
    };

    [Theory]
    [MemberData(nameof(LinkAnswers))]
    public void A_link_stores_the_provider_only_when_it_succeeded_and_hands_over_the_linked_account(VLUserServiceCode code, string text, int record,
        bool withAccount)
    {
        m_Service.Answer = (code, text);
        var (heard, account) = Await<(VLUserServiceCode, CloudAccountDataModel?)>(done =>
            CloudDataManager.LinkThirdPartyAccount(VLUserServiceThirdPartyType.Google, (c, a) => done((c, a))));
        Assert.Equal(code, heard);
        Assert.Equal(record, CloudDataManager.loginAndThenBindSnsAccountPlatform);
        Assert.Equal(withAccount, account != null);
        if (withAccount) Assert.Equal(("u9", "saved", 17L), (account!.user!.user_id, account.archive!.content, account.archive.archive_time));
        // An error is logged exactly in the rows where nothing was stored, so the expected record
        // doubles as the switch for the log check.
        Assert.Equal(record == -1, m_Log.Has(LogLevel.Error, "[LinkThirdPartyAccount]:"));
        Assert.Equal("link google g-1", Assert.Single(m_Service.Calls));
    }

    [Fact]
    public void Archive_answers_reach_the_callers_with_their_codes_and_errors_are_logged_where_they_are_errors()
    {
        m_Service.Answer = (VLUserServiceCode.UserNotFound, "{}");
        Assert.Equal((false, null), Await<(bool, CloudArchiveDataModel?)>(done => CloudDataManager.FetchArchive((b, a) => done((b, a)))));
        Assert.True(m_Log.Has(LogLevel.Error, "[FetchArchive]:UserNotFound"));

        // A provider that is not linked is a normal outcome: the code is passed on and no error is
        // logged. The archive is null even though the answer holds a well-formed object.
        m_Service.Answer = (VLUserServiceCode.ThirdPartyAccountNotLinked, "{\"summary\":\"\",\"content\":\"\"}");
        var (code, archive) = Await<(VLUserServiceCode, CloudArchiveDataModel?)>(done =>
            CloudDataManager.FetchThirdPartyArchive(VLUserServiceThirdPartyType.Google, (c, a) => done((c, a))));
        Assert.Equal((VLUserServiceCode.ThirdPartyAccountNotLinked, null), (code, archive));
        Assert.False(m_Log.Has(LogLevel.Error, "[FetchThirdPartyArchive]"));

        m_Service.Answer = (VLUserServiceCode.ArchiveBehind, "{\"content\":\"newer\"}");
        Assert.Equal(VLUserServiceCode.ArchiveBehind, Await<VLUserServiceCode>(done => CloudDataManager.SaveArchive("3", "level=3", done)));
        Assert.True(m_Log.Has(LogLevel.Error, "[SaveArchive]:ArchiveBehind"));
        // Both failed saves hand their code to the caller, but only ArchiveBehind is logged under
        // the SaveArchive tag; an internal error is not.
        m_Service.Answer = (VLUserServiceCode.SDKInternalError, "");
        Assert.Equal(VLUserServiceCode.SDKInternalError, Await<VLUserServiceCode>(done => CloudDataManager.SaveArchive("3", "level=3", done)));
        Assert.False(m_Log.Has(LogLevel.Error, "[SaveArchive]:SDKInternalError"));
        // The save itself never reaches the log.
        Assert.DoesNotContain(m_Log.Lines, l => l.Message.Contains("level=3", StringComparison.Ordinal) || l.Message.Contains("newer", StringComparison.Ordinal));

        // A provider without a sign-in is refused at once, without a request.
        m_Service.Calls.Clear();
        Assert.Equal(VLUserServiceCode.ParamsInvalid, Await<VLUserServiceCode>(done =>
            CloudDataManager.LinkThirdPartyAccount(VLUserServiceThirdPartyType.Instagram, (c, _) => done(c))));
        Assert.Empty(m_Service.Calls);
        Assert.Equal((false, "no sign-in for Instagram"), Await<(bool, string)>(done =>
            CloudDataManager.Login(VLUserServiceThirdPartyType.Instagram, (ok, e) => done((ok, e)))));
    }

    [Fact]
    public void Logout_signs_out_of_every_provider_only_when_bound_and_the_desktop_apple_sign_in_is_not_supported()
    {
        MyAppleSignInManager.Instance.UpdateAppleUserId("apple-1");
        // Nothing is bound at this point, so the logout must leave the Apple id alone. The second
        // call, after a provider number is stored, is the one that clears it.
        CloudDataManager.Logout();
        Assert.Equal("apple-1", MyAppleSignInManager.Instance.GetUserId());

        CloudDataManager.loginAndThenBindSnsAccountPlatform = (int)VLUserServiceThirdPartyType.Google;
        var changes = new List<(string, string)>();
        MyAppleSignInManager.Instance.AppleUserIdChangedEvent += (before, after) => changes.Add((before, after));
        CloudDataManager.Logout();
        Assert.Equal(-1, CloudDataManager.loginAndThenBindSnsAccountPlatform);
        // The event fires once, with the old id first and an empty one after it.
        Assert.Equal([("apple-1", "")], changes);
        // The stored Google id outlives the logout; only the bound provider number and the Apple
        // id are reset.
        Assert.Equal("g-1", GoogleManager.Instance.GetUserId());

        Assert.Equal((false, MyAppleSignInManager.NotSupported), Await<(bool, string)>(done =>
            CloudDataManager.Login(VLUserServiceThirdPartyType.Apple, (ok, e) => done((ok, e)))));
        Assert.Equal((false, "FB is not initialized"), Await<(bool, string)>(done =>
            CloudDataManager.Login(VLUserServiceThirdPartyType.Facebook, (ok, e) => done((ok, e)))));
        // Without services the Google sign-in fails with its reason, on the main thread, and keeps the stored id.
        Assert.Equal((false, "no sign-in provider is reachable offline"), Await<(bool, string)>(done =>
            CloudDataManager.Login(VLUserServiceThirdPartyType.Google, (ok, e) => done((ok, e)))));
        Assert.True(m_Log.Has(LogLevel.Error, "[Google Manager]Got Error: NetworkError"));
    }

    /// <summary>
    /// Length decides first, so "10" is above "9" although a plain text comparison would say
    /// otherwise. Equal lengths fall back to the characters, as with "b" and "a". Above is strict,
    /// so equal summaries give false, and null ranks below "1".
    /// </summary>
    [Theory]
    [InlineData("10", "9", true)]
    [InlineData("9", "10", false)]
    [InlineData("12", "12", false)]
    [InlineData("b", "a", true)]
    [InlineData("", "", false)]
    [InlineData(null, "1", false)]
    [InlineData("1", null, true)]
    public void Summaries_rank_by_length_then_by_code_unit(string? first, string? second, bool above) =>
        Assert.Equal(above, CloudDataManager.CompareSummary(first, second));
}
