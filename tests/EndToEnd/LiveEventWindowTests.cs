using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine.Storage;
using Services.Local.GameServer;
using Services.Local.Hosting;
using Services.Local.Store;

namespace EndToEnd;

/// <summary>
/// The live events of the real executable in a window, against the local servers it starts with the event list
/// they ship: the collection event opens at home, a stage claimed on the way home survives a kill right after the
/// claim and is granted once, and the game server's profile table holds the player.
/// </summary>
public sealed class LiveEventWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = GameProcess.HangLimit;

    private readonly string m_Folder = Directory.CreateTempSubdirectory("e2e-events-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    private sealed class StageRecord
    {
        public List<int> FinishedStage = new();
        public int Progress;
    }

    private const string StageKey = "UserSingleActivityDataProgressBar";

    [XvfbFact]
    public async Task A_stage_claimed_right_before_a_kill_is_kept_and_granted_once_and_the_server_holds_the_player()
    {
        var data = Path.Combine(m_Folder, "data");
        string[] Window(params string[] more) => ["--data-dir", data, "--window", "540x960", "--no-audio", "--frames", "5000000", .. more];
        KeepCollectionEventRunning(Path.Combine(data, "services"));

        // A returning player at level 12, above the collection event's level limit.
        // A whole start-up and level build: on a machine loaded many times over it has taken more than five minutes.
        using (var setup = GameRun.Start(null, "--headless", "--data-dir", data, "--level", "12", "--frames", "40", "--no-audio", "--offline"))
            Assert.True(setup.WaitForExit(2 * Limit) == 0, setup.Output);

        using var display = new PrivateDisplay("1920x1440x24");
        string userId;
        using (var first = GameRun.Start(display, Window()))
        {
            first.WaitFor(Limit, "The ProgressBar event 'collection_event' opened", "Home interactive", "Signed in to the user service as user");
            userId = Regex.Match(first.Output, @"Signed in to the user service as user '([0-9a-f]+)'").Groups[1].Value;
            // The player's record reached the game server before its events were asked for.
            first.WaitFor(Limit, $"/game-api/info/{userId} POST returned");
            Assert.True(first.TerminateCleanly(), first.Output);
        }

        // The tokens of a won level (7: the first stage's 5 and 2 on), as the level's end stores them.
        var store = new SaveStore(data);
        var record = store.Open("default").Load<StageRecord?>(StageKey, null);
        Assert.NotNull(record);
        Assert.Empty(record.FinishedStage);
        record.Progress = 7;
        store.Open("default").Save(StageKey, record);
        Assert.True(store.Write("default"));

        int coins;
        using (var claiming = GameRun.Start(display, Window()))
        {
            claiming.WaitFor(Limit, "The collection event 'collection_event' granted stages 1 to 1 and stored them.");
            claiming.Kill();
            coins = Coins(claiming.Output);
        }
        var afterKill = new SaveStore(data).Open("default").Load<StageRecord?>(StageKey, null);
        Assert.Equal([0], afterKill!.FinishedStage);
        Assert.Equal(7, afterKill.Progress);

        using (var again = GameRun.Start(display, Window()))
        {
            again.WaitFor(Limit, "The ProgressBar event 'collection_event' reopened", "has no new tokens to show (stage 1, 2 tokens on)");
            var log = again.Output;
            Assert.True(again.TerminateCleanly(), again.Output);
            // The first stage's 100 coins, once.
            Assert.Equal(coins + 100, Coins(log));
            Assert.DoesNotContain("granted stages", log);
        }

        await using var server = SqlServiceStore.Sqlite(Path.Combine(data, "services", LocalServicesHost.DatabaseFile));
        await server.InitializeAsync(CancellationToken.None);
        var profile = await server.GetProfileAsync(userId, CancellationToken.None);
        Assert.NotNull(profile);
        Assert.Equal(12, JsonNode.Parse(profile)!["user_level"]!.GetValue<int>());
    }

    private static int Coins(string log)
    {
        var match = Regex.Match(log, @"Home opened from 'launch': current level 12, coins (\d+)");
        Assert.True(match.Success, log);
        return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The shipped list serves the services, unless the collection event's cycle is in (or within an hour of) its
    /// summary phase now, when no new event opens: then the same list, its cycles moved by half a day, is the data
    /// folder's own.
    /// </summary>
    internal static void KeepCollectionEventRunning(string servicesFolder)
    {
        var list = ShippedData.Read(servicesFolder, GameServerService.EventsFile, null, () => new JsonArray());
        var collection = list.Single(e => e!["event_id"]!.GetValue<string>() == "collection_event")!.AsObject();
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var resolved = EventSchedule.Resolve(collection, now + 3_600_000, out _)!;
        if (resolved["status"]!.GetValue<int>() == 1 && EventSchedule.Resolve(collection, now, out _)!["status"]!.GetValue<int>() == 1) return;
        collection["schedule"]!["offset_hours"] = 12;
        Directory.CreateDirectory(servicesFolder);
        File.WriteAllText(Path.Combine(servicesFolder, GameServerService.EventsFile), list.ToJsonString());
    }
}
