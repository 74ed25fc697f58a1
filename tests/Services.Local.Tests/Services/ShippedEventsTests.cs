using System.Text.Json.Nodes;
using Services.Local.GameServer;
using Services.Protocol;

namespace Services.Local.Tests.Services;

/// <summary>
/// The event list and activity list the local servers ship for a data folder without its own, and the schedules
/// that put a record's times on the server's clock.
/// </summary>
public sealed class ShippedEventsTests
{
    private const long Hour = 3_600_000;

    // 00:00 UTC of a day that starts a 72-hour cycle from the epoch.
    private const long Day = 20451L * 24 * Hour;

    public static TheoryData<string, long, long, long, long, int> Schedules => new()
    {
        // schedule, now, then start, playing end, summary end, status
        { """{"cycle_hours":24}""", Day + 5 * Hour, Day, Day + 24 * Hour, Day + 24 * Hour, 1 },
        { """{"cycle_hours":72,"playing_hours":66}""", Day + 65 * Hour, Day, Day + 66 * Hour, Day + 72 * Hour, 1 },
        { """{"cycle_hours":72,"playing_hours":66}""", Day + 66 * Hour, Day, Day + 66 * Hour, Day + 72 * Hour, 2 },
        // The last millisecond of a cycle is still in it; the next one starts the next cycle.
        { """{"cycle_hours":24}""", Day - 1, Day - 24 * Hour, Day, Day, 1 },
        { """{"cycle_hours":24,"offset_hours":8}""", Day + 7 * Hour, Day - 16 * Hour, Day + 8 * Hour, Day + 8 * Hour, 1 },
        { """{"cycle_hours":24,"offset_hours":-2}""", Day + 23 * Hour, Day + 22 * Hour, Day + 46 * Hour, Day + 46 * Hour, 1 },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void A_schedule_gives_the_current_cycle_on_the_server_clock(string schedule, long now, long start, long end, long summaryEnd, int status)
    {
        var record = new JsonObject { ["event_id"] = "e1", ["schedule"] = JsonNode.Parse(schedule), ["event_info"] = new JsonObject { ["event_type"] = "DailyBundle" } };
        var resolved = (JsonObject)EventSchedule.Resolve(record, now, out var problem)!;
        Assert.Null(problem);
        Assert.False(resolved.ContainsKey("schedule"));
        Assert.Equal((start, end, summaryEnd, status), (resolved["start_timestamp"]!.GetValue<long>(), resolved["end_timestamp"]!.GetValue<long>(),
            resolved["summary_end_timestamp"]!.GetValue<long>(), resolved["status"]!.GetValue<int>()));
        Assert.Equal("DailyBundle", resolved["event_info"]!["event_type"]!.GetValue<string>());
        // Each cycle is a period of its own, so the same event opens anew in the next one.
        var next = (JsonObject)EventSchedule.Resolve(record, summaryEnd, out _)!;
        Assert.Equal(resolved["period"]!.GetValue<int>() + 1, next["period"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("""{"playing_hours":2}""")]
    [InlineData("""{"cycle_hours":0}""")]
    [InlineData("""{"cycle_hours":-24}""")]
    [InlineData("""{"cycle_hours":0.00001}""")]
    [InlineData("""{"cycle_hours":1e12}""")]
    [InlineData("""{"cycle_hours":"24"}""")]
    [InlineData("""{"cycle_hours":24,"playing_hours":30}""")]
    [InlineData("""{"cycle_hours":24,"playing_hours":0}""")]
    [InlineData("""{"cycle_hours":24,"offset_hours":1e9}""")]
    [InlineData("""[24]""")]
    [InlineData("24")]
    public void A_schedule_that_cannot_be_read_leaves_its_record_out_with_a_reason(string schedule)
    {
        var record = new JsonObject { ["event_id"] = "e1", ["schedule"] = JsonNode.Parse(schedule) };
        Assert.Null(EventSchedule.Resolve(record, Day, out var problem));
        Assert.NotNull(problem);
    }

    [Fact]
    public void A_record_without_a_schedule_is_answered_as_written()
    {
        var record = JsonNode.Parse("""{"event_id":"e1","status":1,"end_timestamp":5}""");
        Assert.Same(record, EventSchedule.Resolve(record, Day, out var problem));
        Assert.Null(problem);
    }

    [Fact]
    public async Task A_data_folder_without_lists_of_its_own_gets_running_events_that_the_activity_list_names()
    {
        await using var rig = await ServicesRig.Start();
        var device = rig.NewDevice();
        var (_, login) = await device.LoginAsync();
        var list = JsonNode.Parse(login)!["remote_config"]!["activity_config"]!["activity_list"]!.AsArray();
        var named = list.Select(e => (e!["activity_type"]!.GetValue<string>(), e["activity_id"]!.GetValue<string>())).ToList();
        Assert.Contains(("ProgressBar", "collection_event"), named);
        Assert.Contains(("DailyBundle", "daily_bundle"), named);

        var client = ServicesRig.GameServer(device);
        async Task<JsonArray> Events()
        {
            var answer = await client.SendAsync(client.Build("GET", GameServerPaths.Events, null, true, device.GetUserId()), true);
            Assert.True(answer.Success, $"{answer.Code} {answer.Text}");
            return JsonNode.Parse(answer.Text)!["events"]!.AsArray();
        }

        // Any moment of a month finds a daily bundle on sale, and the collection event in its cycle.
        for (var hours = 0; hours < 24 * 30; hours += 13)
        {
            rig.Options.ClockOffset = TimeSpan.FromHours(hours);
            var events = await Events();
            var bundle = events.Single(e => e!["event_id"]!.GetValue<string>() == "daily_bundle")!;
            var now = events[0]!["cur_timestamp"]!.GetValue<long>();
            Assert.Equal(1, bundle["status"]!.GetValue<int>());
            Assert.InRange(now, bundle["start_timestamp"]!.GetValue<long>(), bundle["summary_end_timestamp"]!.GetValue<long>() - 1);
            var collection = events.Single(e => e!["event_id"]!.GetValue<string>() == "collection_event")!;
            Assert.InRange(now, collection["start_timestamp"]!.GetValue<long>(), collection["summary_end_timestamp"]!.GetValue<long>() - 1);
            Assert.Equal(now < collection["end_timestamp"]!.GetValue<long>() ? 1 : 2, collection["status"]!.GetValue<int>());
            // The configuration texts are the game's to read: stages and the bundle's offer.
            Assert.NotEmpty(JsonNode.Parse(collection["event_info"]!["reward_config"]!.GetValue<string>())!["rewards"]!.AsArray());
            Assert.True(JsonNode.Parse(bundle["event_info"]!["event_config"]!.GetValue<string>())!["coinsCount"]!.GetValue<int>() > 0);
        }

        // A list of the data folder's own replaces the shipped one.
        File.WriteAllText(Path.Combine(rig.Folder, GameServerService.EventsFile), "[]");
        Assert.Empty(await Events());
    }
}
