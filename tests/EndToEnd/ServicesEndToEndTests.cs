using Engine.Storage;

namespace EndToEnd;

/// <summary>
/// The real executable, headless, against the user service and game server it starts in its own process, or
/// against none: a new player reaches level 1 and a returning one home; a service that is down, slow, answers
/// garbage or signs the player up anew still leads into the game, offline after the bounded wait.
/// </summary>
public sealed class ServicesEndToEndTests : IDisposable
{
    private readonly string m_DataDir = Path.Combine(Path.GetTempPath(), "e2e-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_DataDir)) Directory.Delete(m_DataDir, recursive: true);
    }

    /// <summary>Runs the game until a line containing <paramref name="until"/> is logged, then stops it.</summary>
    private string RunUntil(string until, params string[] extra) => RunUntilAll([until], extra);

    /// <summary>Runs the game until every one of <paramref name="lines"/> was logged, in any order, then stops it (it saves).</summary>
    private string RunUntilAll(string[] lines, params string[] extra) => GameProcess.RunHeadlessUntil(m_DataDir, lines, extra);

    [Fact]
    public void A_new_player_signs_up_and_reaches_level_1_and_returns_to_home_signed_in_again()
    {
        var first = RunUntil("Level 1 started from 'auto'");
        Assert.Contains("User service and game server listening on http://127.0.0.1:", first);
        Assert.Contains("[UserService] signup succeed", first);
        Assert.Contains("Signed in to the user service as user", first);
        Assert.Contains("ClientHttp: [GET]Request to", first);
        Assert.DoesNotContain("starting offline", first);

        RunUntil("Level 2 started", "--level", "2");
        // The returning player does not wait for the login: home and the login's answer come in either order.
        var returning = RunUntilAll(["[VLUserService] login result Success", "Home opened from 'launch'"]);
        Assert.Contains("[UserService] login succeed", returning);
    }

    public static TheoryData<string, string[]> BrokenServices => new()
    {
        { "down", ["--services", "http://127.0.0.1:9"] },
        { "slow", ["--services-fault", "slow"] },
        { "garbage", ["--services-fault", "garbage"] },
    };

    [Theory]
    [MemberData(nameof(BrokenServices))]
    public void A_new_player_whose_service_fails_starts_offline_after_the_bounded_wait(string how, string[] switches)
    {
        // The failed attempt's answer and the level start come in either order on a loaded machine.
        var run = RunUntilAll(["Level 1 started from 'auto'", "[VLUserService] login result"], switches);
        Assert.True(run.Contains("The login did not succeed within 10 s; starting offline", StringComparison.Ordinal), how + ":\n" + run);
    }

    [Fact]
    public void A_forced_start_after_a_version_change_waits_for_the_login_which_signs_up_anew_when_the_user_is_unknown()
    {
        RunUntil("Level 1 started from 'auto'");
        // The next start finds the settings of an older version: it must sign in before the content check.
        var store = new SaveStore(m_DataDir);
        store.Open("default").Save("AppVersionCode", "0.0.1");
        Assert.True(store.Write("default"));

        var run = RunUntil("Level 1 started from 'auto'", "--services-fault", "forcesignup");
        Assert.Contains("[UserService] login failed.", run);
        Assert.Contains("user_id not exist", run);
        var signedIn = run.IndexOf("Signed in to the user service", StringComparison.Ordinal);
        var contentCheck = run.IndexOf("the content check completes", StringComparison.Ordinal);
        Assert.True(signedIn >= 0 && signedIn < contentCheck, run);
        Assert.DoesNotContain("starting offline", run);
    }

    [Fact]
    public void An_offline_run_signs_in_as_the_local_user_and_plays()
    {
        var run = RunUntil("Level 1 started from 'auto'", "--offline");
        Assert.Contains("Signed in offline as local user", run);
        Assert.DoesNotContain("listening on", run);
    }
}
