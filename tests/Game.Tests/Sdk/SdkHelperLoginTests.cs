/*
 * Runs SdkHelper.Login against a scripted user service and checks its retries, the answers it
 * applies and the end of the start-up wait. The constructor registers the service and a separate
 * network clock before a login starts. Retries follow the host's game time, while the bounded wait
 * follows the network clock. Answers come from another thread, so the tests pump frames until the
 * callback was heard before they assert.
 */
using Engine.Hosting;
using Engine.Timing;
using Game.Services.Sdk;
using Game.Services.UserService;
using Game.Services.Net;
using Services.Protocol;
using TestSupport;

namespace Game.Tests.Sdk;

/// <summary>The login: its retries, the answers it applies and refuses, and the splash's bounded wait.</summary>
public sealed class SdkHelperLoginTests : IDisposable
{
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();
    private readonly LogCapture m_Log = new();
    /// <summary>
    /// Kept apart from the host's clock, so a test can move the login wait without running frames.
    /// </summary>
    private readonly FakeClock m_NetworkClock = new();
    private readonly ScriptedService m_Service = new();

    public SdkHelperLoginTests()
    {
        m_Host.Runtime.Services.Set(new VLUserServiceSDK(m_Service));
        m_Host.Runtime.Services.Set(new NetworkWaitClock(m_NetworkClock));
        // Reads the dispatcher on the test's own thread before an answer can arrive from another
        // one; the value itself is not needed.
        _ = ToolPackage.Threading.MainThreadDispatcher.Instance;
    }

    public void Dispose()
    {
        m_Log.Dispose();
        m_Host.Dispose();
    }

    /// <summary>
    /// Holds both the user and the remote_config part; an answer without remote_config is refused
    /// in the cases below.
    /// </summary>
    private const string GoodAnswer = "{\"user\":{\"user_id\":\"u42\"},\"remote_config\":{}}";

    /// <summary>A user service that answers each login from a script (null: never answers), from another thread.</summary>
    private sealed class ScriptedService : SilentUserService
    {
        public readonly Queue<(VLUserServiceCode, string)?> Logins = new();
        public int LoginCalls;

        /// <summary>
        /// A null entry leaves the callback uncalled, while an empty queue answers with a network
        /// error. The call is counted before the answer is sent, so the count already includes an
        /// attempt when its answer is heard.
        /// </summary>
        public override void Login(UserServiceCallback? callback)
        {
            LoginCalls++;
            var next = Logins.Count > 0 ? Logins.Dequeue() : (VLUserServiceCode.NetworkError, "network error");
            if (next is { } answer) Task.Run(() => callback?.Invoke(answer.Item1, answer.Item2));
        }
    }

    [Fact]
    public void Three_failures_retry_twice_at_once_then_after_10_seconds_of_game_time_and_the_fourth_applies()
    {
        foreach (var _ in Enumerable.Range(0, 3)) m_Service.Logins.Enqueue((VLUserServiceCode.NetworkError, "network error"));
        m_Service.Logins.Enqueue((VLUserServiceCode.Success, GoodAnswer));
        var heard = new List<bool>();
        SdkHelper.Login((ok, _) => heard.Add(ok));
        // Each failed attempt reports false, so three answers heard mean that the first try and
        // both immediate retries are over and the 10 s wait has begun.
        Assert.True(ServiceTestKit.Pump(m_Host, () => heard.Count == 3));
        Assert.Equal(3, m_Service.LoginCalls);
        // The wait runs on game time: a paused game does not ask again.
        m_Host.Runtime.Time.TimeScale = 0;
        // Twice the retry wait, yet at time scale 0 none of it counts.
        ServiceTestKit.Advance(m_Host, 20);
        Assert.Equal(3, m_Service.LoginCalls);
        m_Host.Runtime.Time.TimeScale = 1;
        // 9.5 s stays short of the 10 s wait; the pump below runs the remaining half second.
        ServiceTestKit.Advance(m_Host, 9.5);
        Assert.Equal(3, m_Service.LoginCalls);
        Assert.True(ServiceTestKit.Pump(m_Host, () => heard.Count == 4));
        Assert.Equal(new[] { false, false, false, true }, heard);
        Assert.True(SdkHelper.IsLogin);
        Assert.Equal("u42", SdkHelper.UserId);
    }

    /// <summary>
    /// Refused are an empty text, a missing remote_config, text that is not JSON, and a readable
    /// answer under a failure code. UserForceSignup is applied like Success.
    /// </summary>
    public static TheoryData<VLUserServiceCode, string, bool> Answers => new()
    {
        { VLUserServiceCode.Success, GoodAnswer, true },
        { VLUserServiceCode.UserForceSignup, GoodAnswer, true },
        { VLUserServiceCode.Success, "", false },
        { VLUserServiceCode.Success, "{\"user\":{\"user_id\":\"u\"}}", false },
        { VLUserServiceCode.Success, "not json", false },
        { VLUserServiceCode.UserNotFound, GoodAnswer, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_login_answer_is_applied_only_when_it_succeeded_and_can_be_read(VLUserServiceCode code, string text, bool applied)
    {
        m_Service.Logins.Enqueue((code, text));
        // Without this entry the empty queue would answer the retry with a network error, and the
        // answer and call counts below could move on.
        m_Service.Logins.Enqueue(null); // the retry of a refused answer never answers
        var heard = new List<bool>();
        SdkHelper.Login((ok, _) => heard.Add(ok));
        Assert.True(ServiceTestKit.Pump(m_Host, () => heard.Count == 1));
        Assert.Equal(applied, heard[0]);
        Assert.Equal(applied, SdkHelper.IsLogin);
        // A refused answer is a failure and starts another attempt.
        Assert.Equal(applied ? 1 : 2, m_Service.LoginCalls);
        // Of these cases only the forced signup logs this error, although its answer is applied.
        Assert.Equal(code == VLUserServiceCode.UserForceSignup, m_Log.Has(Engine.Diagnostics.LogLevel.Error, "user_id not exist"));
    }

    [Fact]
    public void A_start_that_waits_for_a_login_that_never_answers_goes_on_offline_after_the_bounded_wait()
    {
        m_Service.Logins.Enqueue(null);
        SdkHelper.Login();
        m_Host.RunFrames(5);
        Assert.False(SdkHelper.IsLoginSettled);
        // 9.9 s is still inside the wait and 0.2 s more makes 10.1 s, which is past it. The
        // attempt count of 1 shows that waiting alone starts no second login.
        m_NetworkClock.Advance(9.9);
        Assert.False(SdkHelper.IsLoginSettled);
        Assert.Equal(1, SdkHelper.LoginAttempts);
        m_NetworkClock.Advance(0.2);
        Assert.True(SdkHelper.IsLoginSettled);
        Assert.True(SdkHelper.IsOfflineStart);
        // Settled only means that the start may go on; the user is still not logged in.
        Assert.False(SdkHelper.IsLogin);
        Assert.True(m_Log.Has(Engine.Diagnostics.LogLevel.Warning, "starting offline"));
    }

    [Fact]
    public void The_remote_bundle_address_of_an_answer_must_be_https_or_local()
    {
        m_Service.Logins.Enqueue((VLUserServiceCode.Success,
            "{\"user\":{\"user_id\":\"u42\"},\"remote_config\":{\"misc_config\":{\"remote_bundle_path\":\"http://evil.example/b\"}}}"));
        SdkHelper.Login();
        Assert.True(ServiceTestKit.Pump(m_Host, () => SdkHelper.IsLogin));
        // The login itself still succeeds and only the address is dropped; null and empty count as
        // the same here.
        Assert.Equal("", Game.Config.RemoteConfigCache.Instance.RemoteConfig.misc_config.remote_bundle_path ?? "");
    }
}
