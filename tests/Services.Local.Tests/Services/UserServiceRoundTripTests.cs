/*
 * Drives the game's user-service client against a local service, from sign-up to archives, linking
 * and the game server's requests. Each test case gets its own rig, started before it and disposed
 * after it; the rig hands out devices, its options and the folder the service reads. A device made
 * by NewDevice begins without a user and must log in before most operations succeed, while
 * SameAccount gives a further device of an existing user. Tests act through a device, then check
 * the answered code and text, and in places read the service's store or fetch from another device
 * to see what was really kept.
 */
using System.Text.Json.Nodes;
using Game.Services.Sdk.CloudData;
using Game.Services.UserService;
using Services.Local.Accounts;
using Services.Local.Hosting;
using Services.Protocol;

namespace Services.Local.Tests.Services;

/// <summary>The game's user-service client against the local user service, operation by operation.</summary>
public sealed class UserServiceRoundTripTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body; the field initializer only
    /// quiets the null check.
    /// </summary>
    private ServicesRig m_Rig = null!;

    public async Task InitializeAsync() => m_Rig = await ServicesRig.Start();

    public async Task DisposeAsync() => await m_Rig.DisposeAsync();

    /// <summary>
    /// The cast makes an answer that is an array or a plain value fail here, so callers can index
    /// members at once.
    /// </summary>
    private static JsonObject Json(string text) => (JsonObject)JsonNode.Parse(text)!;

    [Fact]
    public async Task The_first_login_signs_up_the_next_logs_in_and_an_unknown_user_is_signed_up_anew()
    {
        var device = m_Rig.NewDevice();
        // Before any login the device answers empty values rather than null, and callers can rely
        // on that.
        Assert.Equal("", device.GetUserId());
        Assert.Equal("{}", device.GetOnlineParams());

        var (code, text) = await device.LoginAsync();
        Assert.Equal(VLUserServiceCode.Success, code);
        var id = device.GetUserId();
        Assert.True(UserIdFormat.IsValid(id));
        // The id the device stores must be the one in the answer text, since later calls identify
        // the user by the device's copy.
        Assert.Equal(id, Json(text)["user"]!["user_id"]!.GetValue<string>());
        Assert.True(Json(text).ContainsKey("remote_config"));

        (code, _) = await device.LoginAsync();
        Assert.Equal(VLUserServiceCode.Success, code);
        Assert.Equal(id, device.GetUserId());

        // The service no longer knows the stored user: the client signs up again and says so.
        m_Rig.Options.Fault = ServiceFault.ForceSignup;
        (code, _) = await device.LoginAsync();
        Assert.Equal(VLUserServiceCode.UserForceSignup, code);
        Assert.NotEqual(id, device.GetUserId());
        // Three logins leave two accounts: the first sign-up and the forced one. The plain second
        // login must add none.
        Assert.Equal(2, m_Rig.CountAccounts());
    }

    [Fact]
    public async Task Every_login_answers_the_configuration_file_as_it_is_now()
    {
        var device = m_Rig.NewDevice();
        var file = Path.Combine(m_Rig.Folder, RemoteConfigSource.FileName);
        // Walks remote_config, game_config, rule; a missing step throws, so a login that ignored
        // the file fails the test here.
        string Rule(string text) => Json(text)["remote_config"]!["game_config"]!["rule"]!.GetValue<string>();

        // Rewritten at once with a text of the same length: the answer must follow the bytes, not the file's size or time.
        File.WriteAllText(file, "{\"game_config\":{\"rule\":\"a\"}}");
        var (code, text) = await device.LoginAsync();
        Assert.Equal(VLUserServiceCode.Success, code);
        Assert.Equal("a", Rule(text));
        File.WriteAllText(file, "{\"game_config\":{\"rule\":\"b\"}}");
        (_, text) = await device.LoginAsync();
        // Only the one letter differs between the two files, so a cached answer would still say
        // "a".
        Assert.Equal("b", Rule(text));

        // A broken file answers an empty configuration; without a file the shipped one comes back.
        File.WriteAllText(file, "{broken");
        (code, text) = await device.LoginAsync();
        Assert.Equal(VLUserServiceCode.Success, code);
        Assert.Empty(Json(text)["remote_config"]!.AsObject());
        File.Delete(file);
        (_, text) = await device.LoginAsync();
        // Only the presence of members is checked, so the shipped configuration can change without
        // breaking this test.
        Assert.True(Json(text)["remote_config"]!.AsObject().Count > 0);
    }

    [Fact]
    public async Task User_info_before_login_is_kept_and_sent_with_the_login_then_updates_go_straight_out()
    {
        var device = m_Rig.NewDevice();
        // "[1]" parses as JSON but is an array; user info has to be an object, so it is refused
        // with the same message as unreadable text.
        Assert.Equal((VLUserServiceCode.ParamsInvalid, "user info is not json."), await device.UpdateUserInfoAsync("[1]"));
        // The code reports a missing login, yet the value is not lost: the login below carries it,
        // and the stored account then shows group "2".
        Assert.Equal((VLUserServiceCode.UserNotLogin, "user not login."), await device.UpdateUserInfoAsync("{\"user_group\":\"2\"}"));

        Assert.Equal(VLUserServiceCode.Success, (await device.LoginAsync()).Code);
        // Reads the store directly, because the login's own answer would not prove that the
        // pending info was written to the account.
        var account = await m_Rig.Host.Store.GetAccountAsync(device.GetUserId(), default);
        Assert.Equal("2", Json(account!.UserJson)["info"]!["user_group"]!.GetValue<string>());

        Assert.Equal(VLUserServiceCode.Success, (await device.UpdateUserInfoAsync("{\"user_group\":\"3\"}")).Code);
        // Fetched anew, so that the check sees what the store holds after the update. No second
        // login happens in between, which shows the update went out by itself.
        account = await m_Rig.Host.Store.GetAccountAsync(device.GetUserId(), default);
        Assert.Equal("3", Json(account!.UserJson)["info"]!["user_group"]!.GetValue<string>());
    }

    [Fact]
    public async Task Switching_user_conversion_and_mails_answer_with_their_codes()
    {
        var first = m_Rig.NewDevice();
        await first.LoginAsync();
        var other = m_Rig.NewDevice();
        // Blank ids and ids of the wrong form get the same code as a real id without its secret,
        // so the answer does not tell these cases apart.
        Assert.Equal(VLUserServiceCode.ParamsInvalid, (await other.SetUserIdAsync(" ")).Code);
        Assert.Equal(VLUserServiceCode.ParamsInvalid, (await other.SetUserIdAsync("../admin")).Code);
        // An id alone proves nothing: a device switches only to a user whose secret it holds.
        Assert.Equal(VLUserServiceCode.ParamsInvalid, (await other.SetUserIdAsync(first.GetUserId())).Code);
        // None of the three refused switches may leave a user id behind on the device.
        Assert.Equal("", other.GetUserId());
        // This device holds the first one's secret, so the same call that was refused above now
        // succeeds.
        other = m_Rig.SameAccount(first);
        Assert.Equal(VLUserServiceCode.Success, (await other.SetUserIdAsync(first.GetUserId())).Code);
        Assert.Equal(first.GetUserId(), other.GetUserId());

        Assert.Equal(VLUserServiceCode.ConversionNotFound, (await other.ConversionAsync()).Code);
        // A fresh device is used because the switched one already counts as logged in, as the next
        // line shows.
        Assert.Equal(VLUserServiceCode.UserNotLogin, (await m_Rig.NewDevice().FetchMailsAsync(0)).Code);
        Assert.Equal(VLUserServiceCode.Success, (await other.FetchMailsAsync(12)).Code);

        // The service's mail codes reach the caller as -1.
        var answer = new TaskCompletionSource<VLUserServiceCode>();
        // ClaimReward answers through a callback, so the completion source turns it into something
        // to await. SetResult throws on a second call, so the callback has to come exactly once;
        // if it never came, the await would not end.
        other.ClaimReward(new Dictionary<string, object?> { ["mail_id"] = "m1" }, (c, _) => answer.SetResult(c));
        Assert.Equal(VLUserServiceCode.SDKInternalError, await answer.Task);
    }

    [Fact]
    public async Task Archives_save_sync_and_fetch_through_the_storage_addresses()
    {
        var device = m_Rig.NewDevice();
        Assert.Equal(VLUserServiceCode.UserNotLogin, (await device.FetchArchiveAsync()).Code);
        await device.LoginAsync();
        // Having no archive is a success with empty members, not an error, so callers must look at
        // the content to tell whether one exists.
        Assert.Equal((VLUserServiceCode.Success, "{\"summary\":\"\",\"content\":\"\"}"), await device.FetchArchiveAsync());
        Assert.Equal(VLUserServiceCode.ParamsInvalid, (await device.SaveArchiveAsync("1", " ")).Code);

        Assert.Equal(VLUserServiceCode.Success, (await device.SaveArchiveAsync("1", "level=1")).Code);
        // A local archive now exists: the next save is kept locally until a sync uploads it.
        Assert.Equal((VLUserServiceCode.Success, "OK."), await device.SaveArchiveAsync("2", "level=2"));
        Assert.Equal(VLUserServiceCode.Success, (await device.SyncArchiveAsync()).Code);
        // Nothing was saved since the last sync, and syncing again is still a success.
        Assert.Equal((VLUserServiceCode.Success, "OK."), await device.SyncArchiveAsync());

        // Another device of the same user finds the synced archive on the service.
        var second = m_Rig.SameAccount(device);
        var (code, text) = await second.FetchArchiveAsync();
        Assert.Equal(VLUserServiceCode.Success, code);
        // Finding progress 2 proves that the sync uploaded the locally kept save; without it the
        // service would still hold "level=1" from the first one.
        Assert.Equal(("2", "level=2"), (Json(text)["summary"]!.GetValue<string>(), Json(text)["content"]!.GetValue<string>()));

        // Saving an older progress over it answers the newer archive and stores nothing.
        (code, text) = await second.SaveArchiveAsync("1", "level=1 again");
        // The service holds progress 2 and this save brings 1, so it is behind even though its
        // content differs.
        Assert.Equal(VLUserServiceCode.ArchiveBehind, code);
        Assert.Equal("level=2", Json(text)["content"]!.GetValue<string>());
    }

    /// <summary>
    /// The limit is inclusive: a content of exactly MaxBodyBytes passes and one byte more is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public async Task An_upload_up_to_the_body_limit_is_kept_and_one_past_it_refused(int pastLimit, bool kept)
    {
        var device = m_Rig.NewDevice();
        await device.LoginAsync();
        // 'x' takes one byte in UTF-8, so the character count equals the byte count; a wider
        // character would move the boundary.
        var content = new string('x', m_Rig.Options.MaxBodyBytes + pastLimit);
        var (code, _) = await device.SaveArchiveAsync("1", content);
        Assert.Equal(kept ? VLUserServiceCode.Success : VLUserServiceCode.SDKInternalError, code);
        // A refused upload leaves the service with no archive: the fetch answers an empty one.
        var (fetched, text) = await m_Rig.SameAccount(device).FetchArchiveAsync();
        Assert.Equal(VLUserServiceCode.Success, fetched);
        Assert.Equal(kept ? content : "", Json(text)["content"]!.GetValue<string>());
    }

    [Fact]
    public async Task Linking_a_proven_outside_account_twice_switches_the_second_device_to_the_first_user()
    {
        var first = m_Rig.NewDevice();
        await first.LoginAsync();
        // This content is the marker that later shows whose archive the second device gets.
        await first.SaveArchiveAsync("4", "saved by the first");
        var (google, _) = await new DesktopSignInService(first.Endpoints).SignInAsync("google", "ann", "password-1");
        Assert.NotNull(google);
        // The outside id and its token are both required; leaving either empty is refused before
        // the valid link is made.
        Assert.Equal(VLUserServiceCode.ParamsInvalid, (await first.LinkAsync("google", "", google.IdToken)).Code);
        Assert.Equal(VLUserServiceCode.ParamsInvalid, (await first.LinkAsync("google", google.SnsId, "")).Code);
        Assert.Equal(VLUserServiceCode.Success, (await first.LinkAsync("google", google.SnsId, google.IdToken)).Code);

        // The player signs in to the same outside account on a second device, with the password.
        var second = m_Rig.NewDevice();
        await second.LoginAsync();
        var (again, _) = await new DesktopSignInService(second.Endpoints).SignInAsync("google", "ann", "password-1");
        // The same name and password must give the same outside id on any device, because the link
        // is found again by it.
        Assert.Equal(google.SnsId, again!.SnsId);
        var (other, _) = await new DesktopSignInService(second.Endpoints).SignInAsync("google", "bob", "password-2");
        // Bob's sign-in is valid but linked to no user, which gets a code of its own, apart from
        // bad parameters.
        Assert.Equal(VLUserServiceCode.ThirdPartyAccountNotLinked, (await second.FetchLinkedArchiveAsync("google", other!.SnsId, other.IdToken)).Code);
        var (code, linkedArchive) = await second.FetchLinkedArchiveAsync("google", again.SnsId, again.IdToken);
        Assert.Equal(VLUserServiceCode.Success, code);
        Assert.Equal("saved by the first", Json(linkedArchive)["content"]!.GetValue<string>());

        var (linkCode, text) = await second.LinkAsync("google", again.SnsId, again.IdToken);
        // The link is not made a second time: the code names the existing one, and the text brings
        // the first user's archive nested under "archive".
        Assert.Equal(VLUserServiceCode.ThirdPartyAccountHasBeenLinked, linkCode);
        Assert.Equal("saved by the first", Json(text)["archive"]!["content"]!.GetValue<string>());
        // The secret must stay out of the text given to the caller, although the device itself
        // receives the credential in the switch.
        Assert.False(Json(text).ContainsKey(UserCredential.SecretMember));
        Assert.Equal(first.GetUserId(), second.GetUserId());
        // The switch handed over the first user's credential: the second device now acts as that user.
        Assert.Equal(VLUserServiceCode.Success, (await second.LoginAsync()).Code);

        // A refused sign-in reports its reason in the second value. The name is the one used with
        // "password-1" above, so only the password differs.
        var (_, wrong) = await new DesktopSignInService(second.Endpoints).SignInAsync("google", "ann", "not-the-password");
        Assert.Equal("wrong password", wrong);
    }

    [Fact]
    public async Task The_game_server_answers_time_profile_and_live_events()
    {
        // Two events with different ids and statuses, so that the query at the end can show it
        // picks by id.
        File.WriteAllText(Path.Combine(m_Rig.Folder, "events.json"), "[{\"event_id\":\"e1\",\"status\":1},{\"event_id\":\"e2\",\"status\":0}]");
        var device = m_Rig.NewDevice();
        await device.LoginAsync();
        var uid = device.GetUserId();
        var client = ServicesRig.GameServer(device);
        m_Rig.Options.ClockOffset = TimeSpan.FromHours(1);
        var time = await client.SendAsync(client.Build("GET", GameServerPaths.Time, null, false, ""), false);
        Assert.True(time.Success, time.Text);
        var ms = Json(time.Text)["server_timestamp"]!.GetValue<long>();
        // One hour is 3,600,000 ms; the 100,000 ms either side allow for the time that passes
        // between the answer and this check.
        Assert.InRange(ms - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), 3_500_000, 3_700_000);

        // Posted before the events are asked for, because their answer repeats the stored profile
        // and is checked for "Ann".
        var profile = "{\"user_name\":\"Ann\",\"picture_url\":\"3\",\"user_level\":7,\"country\":\"France\"}";
        var info = await client.SendAsync(client.Build("POST", GameServerPaths.Info(uid), profile, false, ""), false);
        Assert.True(info.Success, info.Text);

        var events = await client.SendAsync(client.Build("GET", GameServerPaths.Events + GameServerPaths.EventsQuery + "e2", null, true, uid), true);
        Assert.True(events.Success, events.Text);
        var answer = Json(events.Text);
        Assert.Equal("Ann", answer["user_info"]!["user_name"]!.GetValue<string>());
        // Single fails if e1 is answered too. The chosen e2 has status 0, so an event asked for by
        // id is answered with that status as well.
        Assert.Equal("e2", Assert.Single(answer["events"]!.AsArray())!["event_id"]!.GetValue<string>());
    }
}
