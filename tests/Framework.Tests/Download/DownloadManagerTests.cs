/*
 * Exercises the download manager without a network by playing both the transfer and the clock. A
 * test queues a download, and an Update call hands it to an agent, whose scripted helper merely
 * notes the request. The test then raises the helper's events itself; the manager answers by
 * writing a ".download" file beside the target and raising its own events, which are logged as
 * short texts in order. Time only moves by the seconds passed to Update, so time-outs and speeds
 * are exact. The component test at the end uses a headless scene instead.
 */
using Framework.Download;
using FrameworkRuntime;
using Manager = Framework.Download.DownloadManager;

namespace Framework.Tests.Download;

/// <summary>A helper the test drives by hand: it records requests and raises whatever the test tells it to.</summary>
internal sealed class ScriptedAgentHelper : IDownloadAgentHelper
{
    public event EventHandler<DownloadAgentHelperUpdateBytesEventArgs>? DownloadAgentHelperUpdateBytes;
    public event EventHandler<DownloadAgentHelperUpdateLengthEventArgs>? DownloadAgentHelperUpdateLength;
    public event EventHandler<DownloadAgentHelperCompleteEventArgs>? DownloadAgentHelperComplete;
    public event EventHandler<DownloadAgentHelperErrorEventArgs>? DownloadAgentHelperError;
    public event EventHandler<DownloadAgentHelperRestartEventArgs>? DownloadAgentHelperRestart;

    /// <summary>
    /// Holds the start offset of each request, which is how a test sees whether a download resumes;
    /// the end position of the ranged overload is not kept.
    /// </summary>
    public List<(string Uri, long From)> Requests { get; } = new();
    public int Resets { get; private set; }

    public void Download(string downloadUri, object? userData) => Requests.Add((downloadUri, 0));
    public void Download(string downloadUri, long fromPosition, object? userData) => Requests.Add((downloadUri, fromPosition));
    public void Download(string downloadUri, long fromPosition, long toPosition, object? userData) => Requests.Add((downloadUri, fromPosition));
    /// <summary>
    /// Nothing to poll: events are raised synchronously when a test calls Receive, Complete, Fail
    /// or Restart.
    /// </summary>
    public void Poll() { }
    public void Reset() => Resets++;

    /// <summary>
    /// Hands over the bytes first and their count second, as two events. The manager is expected to
    /// turn the pair into a single update, as in "update 100".
    /// </summary>
    public void Receive(int count)
    {
        var bytes = new byte[count];
        DownloadAgentHelperUpdateBytes?.Invoke(this, DownloadAgentHelperUpdateBytesEventArgs.Create(bytes, 0, count));
        DownloadAgentHelperUpdateLength?.Invoke(this, DownloadAgentHelperUpdateLengthEventArgs.Create(count));
    }

    public void Complete(long length) => DownloadAgentHelperComplete?.Invoke(this, DownloadAgentHelperCompleteEventArgs.Create(length));
    public void Fail(bool deleteDownloading, string message)
        => DownloadAgentHelperError?.Invoke(this, DownloadAgentHelperErrorEventArgs.Create(deleteDownloading, message));

    public void Restart() => DownloadAgentHelperRestart?.Invoke(this, DownloadAgentHelperRestartEventArgs.Create());
}

public sealed class DownloadManagerTests : IDisposable
{
    private readonly Manager m_Manager = new();
    private readonly ScriptedAgentHelper m_Helper = new();
    private readonly List<string> m_Events = new();
    private readonly string m_Folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "download-unit-" + Guid.NewGuid().ToString("N"))).FullName;

    public DownloadManagerTests()
    {
        m_Manager.DownloadStart += (_, e) => m_Events.Add("start " + e.CurrentLength);
        m_Manager.DownloadUpdate += (_, e) => m_Events.Add("update " + e.CurrentLength);
        m_Manager.DownloadSuccess += (_, e) => m_Events.Add("success " + e.CurrentLength);
        m_Manager.DownloadFailure += (_, e) => m_Events.Add("failure " + e.ErrorMessage);
    }

    public void Dispose()
    {
        // Shutdown goes first because a partial file still held open would block deleting the
        // folder on Windows.
        m_Manager.Shutdown();
        Directory.Delete(m_Folder, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(m_Folder, name);

    [Theory]
    [InlineData("", "http://127.0.0.1/x", true, "Download path is invalid.")]
    [InlineData("relative/file", "http://127.0.0.1/x", true, "Download path is invalid.")]
    [InlineData("FULL", "", true, "Download uri is invalid.")]
    [InlineData("FULL", "http://127.0.0.1/x", false, "You must add download agent first.")]
    public void Adding_a_download_checks_its_arguments_and_the_agents(string path, string uri, bool withAgent, string message)
    {
        if (withAgent) m_Manager.AddDownloadAgentHelper(m_Helper);
        // Attribute arguments must be constants, so "FULL" marks the rows that need a rooted path
        // inside the temporary folder.
        if (path == "FULL") path = PathOf("file");
        var e = Assert.Throws<FrameworkException>(() => m_Manager.AddDownload(path, uri));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_completion_that_disagrees_with_the_bytes_on_disk_is_a_failure_that_drops_the_partial_file()
    {
        m_Manager.AddDownloadAgentHelper(m_Helper);
        var path = PathOf("file");
        m_Manager.AddDownload(path, "http://127.0.0.1/file");
        // Adding only queues the download; this Update gives it to the free agent, which raises
        // "start 0".
        m_Manager.Update(0.1f, 0.1f);
        m_Helper.Receive(100);

        // Only 100 bytes arrived, so a claimed length of 150 cannot match. The partial file is
        // dropped, unlike after a time-out, where it is kept.
        m_Helper.Complete(150);
        // The failed task gives up its agent during an update, so the free count is only checked
        // after this one.
        m_Manager.Update(0.1f, 0.1f);

        Assert.Equal(new[] { "start 0", "update 100", "failure Internal download error." }, m_Events);
        Assert.False(File.Exists(path + ".download"));
        Assert.False(File.Exists(path));
        Assert.Equal(1, m_Manager.FreeAgentCount);
    }

    [Fact]
    public void The_time_out_counts_silence_and_every_chunk_starts_it_again()
    {
        m_Manager.AddDownloadAgentHelper(m_Helper);
        m_Manager.Timeout = 1f;
        m_Manager.AddDownload(PathOf("file"), "http://127.0.0.1/file");
        m_Manager.Update(0f, 0f);

        // The chunk arrives after 0.6 s of silence. Without a reset the next update would reach
        // 1.2 s and fail; with it the count stands at 0.6 s, and the final 0.5 s brings it to 1.1
        // s, past the limit of 1.
        m_Manager.Update(0.6f, 0.6f);
        m_Helper.Receive(10);
        m_Manager.Update(0.6f, 0.6f);
        Assert.DoesNotContain(m_Events, e => e.StartsWith("failure", StringComparison.Ordinal));

        m_Manager.Update(0.5f, 0.5f);
        Assert.Equal("failure Timeout", m_Events[^1]);
        // The ten received bytes are on disk after the time-out, where a later attempt could
        // resume from them.
        Assert.Equal(10, new FileInfo(PathOf("file") + ".download").Length);
    }

    [Fact]
    public void A_trickle_that_keeps_the_silence_time_out_at_bay_fails_the_minimum_progress_of_a_span()
    {
        m_Manager.AddDownloadAgentHelper(m_Helper);
        m_Manager.Timeout = 1f;
        m_Manager.MinimumProgressBytes = 100;
        m_Manager.MinimumProgressSeconds = 2f;
        m_Manager.AddDownload(PathOf("file"), "http://127.0.0.1/file");
        m_Manager.Update(0f, 0f);

        // A first span with enough bytes passes; the rule then counts the next span afresh.
        for (var i = 0; i < 4; i++)
        {
            // Four rounds bring 4 × 25 = 100 bytes in 4 × 0.5 = 2 s, which just meets the minimum.
            // A chunk every half second also keeps the one-second silence limit from firing.
            m_Helper.Receive(25);
            m_Manager.Update(0.5f, 0.5f);
        }
        // Three rounds make only 1.5 s of the second span, so its low count is not judged yet.
        for (var i = 0; i < 3; i++)
        {
            m_Helper.Receive(1);
            m_Manager.Update(0.5f, 0.5f);
        }
        Assert.DoesNotContain(m_Events, e => e.StartsWith("failure", StringComparison.Ordinal));

        // The fourth byte completes the span: 4 bytes in 2 s. Had the first span's 100 bytes been
        // carried over, the total of 104 would have passed.
        m_Helper.Receive(1);
        m_Manager.Update(0.5f, 0.5f);
        Assert.Equal("failure Too slow: 4 bytes in 2 seconds, fewer than the 100 required.", m_Events[^1]);
        Assert.Equal(104, new FileInfo(PathOf("file") + ".download").Length);
    }

    [Fact]
    public void Bytes_reach_the_disk_once_the_flush_size_is_reached_and_a_restart_empties_the_file()
    {
        m_Manager.AddDownloadAgentHelper(m_Helper);
        m_Manager.FlushSize = 100;
        var partial = PathOf("file") + ".download";
        // A partial file left from before makes the download resume, so the request must start at
        // offset 40.
        File.WriteAllBytes(partial, new byte[40]);
        m_Manager.AddDownload(PathOf("file"), "http://127.0.0.1/file");
        m_Manager.Update(0f, 0f);
        Assert.Equal(("http://127.0.0.1/file", 40L), m_Helper.Requests.Single());

        // 50 bytes stay in memory because they are below the flush size of 100. The next 60 raise
        // the pending amount to 110, so all of it is written: 40 + 110 = 150.
        m_Helper.Receive(50);
        Assert.Equal(40, new FileInfo(partial).Length);
        m_Helper.Receive(60);
        Assert.Equal(150, new FileInfo(partial).Length);

        // After a restart the length counts from zero again, old partial included. Completing with
        // 30 therefore matches, although those 30 bytes were below the flush size and had to be
        // written out at completion.
        m_Helper.Restart();
        Assert.Equal(0, new FileInfo(partial).Length);
        m_Helper.Receive(30);
        m_Helper.Complete(30);
        Assert.Equal("success 30", m_Events[^1]);
        Assert.Equal(30, new FileInfo(PathOf("file")).Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_helper_error_fails_the_task_deletes_the_partial_file_only_when_asked_and_later_bytes_are_ignored(bool delete)
    {
        m_Manager.AddDownloadAgentHelper(m_Helper);
        var partial = PathOf("file") + ".download";
        m_Manager.AddDownload(PathOf("file"), "http://127.0.0.1/file");
        m_Manager.Update(0f, 0f);
        m_Helper.Receive(20);

        m_Helper.Fail(delete, "HTTP/1.1 416 Range Not Satisfiable");
        // These late events add up to a plausible finish, 20 + 20 = 40 bytes. Had the manager
        // still listened, it could have reported success or grown the partial file past 20.
        m_Helper.Receive(20);
        m_Helper.Complete(40);

        Assert.Equal("failure HTTP/1.1 416 Range Not Satisfiable", m_Events[^1]);
        Assert.Single(m_Events, e => e.StartsWith("failure", StringComparison.Ordinal));
        Assert.Equal(!delete, File.Exists(partial));
        if (!delete) Assert.Equal(20, new FileInfo(partial).Length);
        Assert.False(File.Exists(PathOf("file")));
    }

    [Fact]
    public void A_throwing_listener_neither_stops_the_other_listeners_nor_the_transfer()
    {
        m_Manager.AddDownloadAgentHelper(m_Helper);
        // Sits between the constructor's listener and the counting one. A plain multicast call
        // would stop at the exception, so late reaching 1 shows that listeners are called
        // independently.
        m_Manager.DownloadStart += (_, _) => throw new InvalidOperationException("listener fault");
        var late = 0;
        m_Manager.DownloadStart += (_, _) => late++;
        m_Manager.AddDownload(PathOf("file"), "http://127.0.0.1/file");

        m_Manager.Update(0f, 0f);
        m_Helper.Receive(5);
        m_Helper.Complete(5);

        Assert.Equal(1, late);
        Assert.Equal("success 5", m_Events[^1]);
    }

    [Fact]
    public void The_speed_is_the_recorded_bytes_over_the_window_and_falls_to_zero_once_records_age_out()
    {
        // The arguments are the update interval, 1 s, and the record interval, 10 s.
        var counter = new Manager.DownloadCounter(1f, 10f);
        counter.RecordDeltaLength(100);
        // Zero and negative deltas must be ignored: the speed is 100 bytes / 0.5 s = 200, whereas
        // counting the -5 would give 190. The divisor is the time elapsed so far, not the full ten
        // seconds.
        counter.RecordDeltaLength(0);
        counter.RecordDeltaLength(-5);
        counter.Update(0.5f, 0.5f);
        Assert.Equal(200f, counter.CurrentSpeed);

        // Within one update interval deltas join the newest record.
        counter.RecordDeltaLength(100);
        Assert.Equal(1, counter.RecordCount);
        // 0.5 + 0.6 = 1.1 s passes the update interval, so the next delta opens a second record.
        counter.Update(0.6f, 0.6f);
        counter.RecordDeltaLength(50);
        Assert.Equal(2, counter.RecordCount);

        // Stops as soon as the records are gone. The cap of 20 steps, twice the record interval,
        // turns records that never age out into a failed assertion instead of an endless loop.
        for (var i = 0; i < 20 && counter.RecordCount > 0; i++) counter.Update(1f, 1f);
        Assert.Equal(0, counter.RecordCount);
        Assert.Equal(0f, counter.CurrentSpeed);
    }

    [Theory]
    [InlineData(0f, 10f, "Update interval is invalid.")]
    [InlineData(1f, -1f, "Record interval is invalid.")]
    public void Counter_intervals_must_be_positive(float update, float record, string message)
        => Assert.Equal(message, Assert.Throws<FrameworkException>(() => new Manager.DownloadCounter(update, record)).Message);
}

public sealed class DownloadComponentTests
{
    [Fact]
    public void The_component_makes_its_agents_on_named_helper_objects_under_the_instance_root()
    {
        // The scene's constructor already ran a frame, which starts the component and creates its
        // agents.
        using var scene = new DownloadScene(agents: 2);

        Assert.Equal(2, scene.Download.TotalAgentCount);
        var root = scene.Root.Transform.Children.Single(c => c.GameObject.Name == "Download Agent Instances");
        Assert.Equal(new[] { "Download Agent Helper - 0", "Download Agent Helper - 1" }, root.Children.Select(c => c.GameObject.Name));
        // The scene names no helper type, so this also pins the HTTP helper as the component's
        // default.
        Assert.All(root.Children, c => Assert.NotNull(c.GameObject.GetComponent<HttpDownloadAgentHelper>()));
    }
}
