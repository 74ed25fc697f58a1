using Engine.Storage;

namespace EndToEnd;

/// <summary>
/// The collection event and the star chest in the shipped (Release) executable, in a window driven as a player
/// drives it: every popup the home queue shows is closed by its own button, the level is played by the test bot,
/// and each step waits on what the game reports. A returning player at level 23, whose levels the bot wins fast.
/// </summary>
public sealed class CollectionEventWindowTests : IDisposable
{
    private static readonly IReadOnlyDictionary<string, string> NoEnvironment = new Dictionary<string, string>();

    // Window pixels: the window is half the logical 1080x1920 screen.
    private static readonly (int X, int Y) AnywhereOnTheFlyView = (270, 480), StarChest = (57, 355),
        PreviewContinue = (270, 640), ChestClaim = (160, 688),
        CollectionEntry = (477, 295), PageClose = (485, 105), HomePlay = (270, 760), StartPlay = (170, 738), CompleteClaim = (397, 550), ReviveWithCoins = (165, 690);
    // The entry's stage bar and count, in window pixels.
    private static readonly (int X0, int Y0, int X1, int Y1) EntryBar = (436, 296, 516, 320);

    // A level the test bot wins in about twenty seconds, above the event's start.
    private const int CollectionLevel = 26;

    // What a player presses to leave each popup the home queue may show: its X, or its only button.
    private static readonly Dictionary<string, (int X, int Y)> PopupClose = new()
    {
        ["IslandUnlockView"] = (270, 710),
        ["DailySign"] = (485, 147),
        ["DailyQuest"] = (485, 212),
        ["DailyBundle"] = (480, 218),
        ["Rate"] = (480, 270),
        ["Raffle"] = (490, 50),
        // The double-token offer comes with the event on some visits; its close sits at its panel's top right.
        ["ProgressBarDoubleToken"] = (480, 255),
    };

    private readonly string m_Folder = Directory.CreateTempSubdirectory("e2e-collection-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    private string Data => Path.Combine(m_Folder, "data");

    private string[] Window(params string[] more)
        => ["--data-dir", Data, "--window", "540x960", "--no-audio", "--frames", "5000000", "--shots", Path.Combine(m_Folder, "shots"), .. more];

    // The first run makes the player a returning one at the level; offline, 40 frames are enough.
    private void ReturningPlayer(int level = 23)
    {
        var setup = GameProcess.Play(false, null, "--headless", "--data-dir", Data, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "40", "--no-audio", "--offline");
        Assert.True(setup.ExitCode == 0, setup.Output);
    }

    [XvfbFact(needsXdotool: true)]
    public void A_full_star_chest_is_claimed_from_its_home_entry_and_the_claim_is_on_disk_before_the_flights_end()
    {
        ReturningPlayer();
        var store = new SaveStore(Data);
        var settings = store.Open("default");
        // A chest full of stars whose claim screen was left before the claim (a kill, say).
        settings.Save("StarChestProgress", 10);
        Assert.True(store.Write("default"));
        var coins = settings.Load("Coins", 0);
        string shot;
        using (var game = WindowGame.Start(GameProcess.ReleaseGameDll, NoEnvironment, Window("--offline")))
        {
            game.WaitFor("Home interactive");
            LeaveHomePopups(game, 0);
            game.Click(StarChest.X, StarChest.Y);
            game.Click(PreviewContinue.X, PreviewContinue.Y);
            game.Settle();
            shot = game.Shot();
            var claimed = game.Mark;
            game.Click(ChestClaim.X, ChestClaim.Y);
            game.WaitFor("Star chest 1 claimed from 'level_finished'", claimed);
            // Killed while the rewards fly: what was granted is on disk already.
        }
        var saved = new SaveStore(Data).Open("default");
        Assert.Equal(2, saved.Load("StarChestId", 0));
        Assert.Equal(0, saved.Load("StarChestProgress", -1));
        Assert.True(saved.Load("Coins", 0) > coins, $"coins {saved.Load("Coins", 0)}, before the claim {coins}");
        Keep(shot, "star-chest-claim-from-entry.png");
    }

    [XvfbFact(needsXdotool: true)]
    public void A_won_level_with_the_collection_event_running_advances_the_home_entrys_bar_on_screen_and_in_the_save()
    {
        ReturningPlayer(CollectionLevel);
        LiveEventWindowTests.KeepCollectionEventRunning(Path.Combine(Data, "services"));
        string before, after, log;
        using (var game = WindowGame.Start(GameProcess.ReleaseGameDll, NoEnvironment, Window("--autoplay")))
        {
            game.WaitFor("The ProgressBar event 'collection_event' opened");
            game.WaitFor("Home interactive");
            LeaveHomePopups(game, 0);
            // The event's first showing at home: its guide points at the entry, whose tap opens the event's page.
            game.WaitFor("The collection event's guide points at its home entry.");
            game.Click(CollectionEntry.X, CollectionEntry.Y);
            game.WaitFor("The collection event's page shows stage 1 at 0/5.");
            Keep(game.Shot(), "collection-page.png");
            game.Click(PageClose.X, PageClose.Y);
            before = game.Shot();

            // Play through the start popup; the test bot steers, and a time-up is revived with coins as a player would.
            var played = game.Mark;
            game.Click(HomePlay.X, HomePlay.Y);
            game.Click(StartPlay.X, StartPlay.Y);
            game.WaitFor($"Level {CollectionLevel} started from 'home'", played);
            var revived = false;
            while (true)
            {
                var end = game.WaitFor(l => l.Contains($"Level {CollectionLevel} won", StringComparison.Ordinal) || l.Contains("The level failed screen is shown.", StringComparison.Ordinal),
                    "the level's end", played, TimeSpan.FromSeconds(90));
                if (end.Contains(" won", StringComparison.Ordinal)) break;
                Assert.False(revived, $"level {CollectionLevel} was lost after a revive:\n{game.Log}");
                revived = true;
                played = game.Mark;
                game.Settle();
                game.Click(ReviveWithCoins.X, ReviveWithCoins.Y);
            }
            game.WaitFor("The level complete screen is shown.", played);
            game.Settle();
            var home = game.Mark;
            game.Click(CompleteClaim.X, CompleteClaim.Y);
            game.WaitFor("Home opened from 'success'", home);
            // The queue's collection step: the tokens fly in and the bar fills (LeaveHomePopups waits on it).
            LeaveHomePopups(game, home);
            game.WaitFor("Home popup ProgressBar shown", home);
            after = game.Shot();
            log = game.Log;
        }
        Keep(before, "collection-entry-before.png");
        Keep(after, "collection-entry-after.png");

        var saved = new SaveStore(Data).Open("default");
        var tokens = saved.Load<TokenRecord?>("UserSingleActivityDataProgressBar", null);
        Assert.True(tokens is { Progress: > 0 }, $"no tokens were counted:\n{log}");
        var shown = saved.Load<ShownRecord?>("ProgressBarActivityData", null)?.lastStagePro;
        Assert.True(shown != null && (shown.Item1, shown.Item2) != (0, 0), $"the entry's stage shown was not stored:\n{log}");
        var stageGoals = new[] { 5, 10, 15, 20, 30, 40 };
        Assert.Equal(tokens!.Progress, stageGoals.Take(shown!.Item1).Sum() + shown.Item2);
        Assert.Contains($"The collection entry's bar shows stage {shown.Item1 + 1} at {shown.Item2}/{stageGoals[shown.Item1]}.", log);
        // On screen the entry shows another stage or count than before.
        Assert.True(Differs(PngImage.Load(before), PngImage.Load(after), EntryBar), "the entry's bar looks as it did before the win");
    }

    private sealed class TokenRecord
    {
        public int Progress = 0;
    }

    private sealed class ShownRecord
    {
        public StageRecord? lastStagePro = null;
    }

    private sealed class StageRecord
    {
        public int Item1 = 0;
        public int Item2 = 0;
    }

    private static bool Differs(PngImage a, PngImage b, (int X0, int Y0, int X1, int Y1) area)
    {
        var changed = 0;
        for (var y = area.Y0; y < area.Y1; y++)
        for (var x = area.X0; x < area.X1; x++)
            if (a[x, y] != b[x, y]) changed++;
        return changed > 20;
    }

    /// <summary>
    /// Leaves every popup the home queue shows from line <paramref name="from"/> on, as a player does, until a
    /// settled screen shows no new one; the collection event's showing is watched to its end and continued.
    /// </summary>
    private static void LeaveHomePopups(WindowGame game, int from)
    {
        var handled = 0;
        while (true)
        {
            game.Settle();
            var shown = game.Log.Split('\n').Skip(from).Where(l => l.Contains("Home popup ", StringComparison.Ordinal) && l.Contains(" shown (", StringComparison.Ordinal)).ToList();
            if (shown.Count == handled) return;
            var line = shown[handled++];
            var kind = Between(line, "Home popup ", " shown (");
            if (kind == "ProgressBar")
            {
                // The tokens fly in and the bar fills; a completed stage's reward waits for a tap to continue.
                game.WaitFor("The collection entry's bar shows stage", from);
                game.Settle();
                if (game.Log.Split('\n').Skip(from).Any(l => l.Contains("granted stages", StringComparison.Ordinal))) game.Click(AnywhereOnTheFlyView.X, AnywhereOnTheFlyView.Y);
                continue;
            }
            if (!PopupClose.TryGetValue(kind, out var close)) Assert.Fail($"no way out of the home popup {kind} is known (see {game.Shot()}):\n{game.Log}");
            game.Click(close.X, close.Y);
        }
    }

    private static string Between(string text, string start, string end)
    {
        var a = text.IndexOf(start, StringComparison.Ordinal);
        Assert.True(a >= 0, $"'{start}' not in:\n{text}");
        a += start.Length;
        var b = text.IndexOf(end, a, StringComparison.Ordinal);
        Assert.True(b >= 0, $"'{end}' not after '{start}' in:\n{text}");
        return text[a..b];
    }

    private static void Keep(string shot, string name)
    {
        var keep = Environment.GetEnvironmentVariable("E2E_SCREENSHOT_DIR");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        File.Copy(shot, Path.Combine(keep, name), overwrite: true);
    }
}
