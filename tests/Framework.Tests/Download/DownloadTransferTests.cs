/*
 * Checks which events a download raises and what it leaves on disk when it succeeds, resumes, is
 * cut short or is refused. A test queues a task with AddDownload, hands the serial id to
 * RunUntilFinished, then reads the recorded start, update and end events through SeenOf. Bytes in
 * transit are expected in the target path plus ".download", and the target path itself only after
 * success, so the two files together show the state. Writing that partial file before AddDownload
 * makes the task resume. Ordinary content comes from the servers of the shared fixture, while
 * misbehaving answers come from a scripted server built inside the test.
 */
using Framework;

namespace Framework.Tests.Download;

/// <summary>Downloads against real loopback HTTP peers, driven frame by frame on the main thread.</summary>
public sealed class DownloadTransferTests : IClassFixture<ContentFixture>
{
    /// <summary>
    /// xUnit creates one fixture for the whole class but a new test object per test. The servers'
    /// request logs may therefore hold requests of other tests, so assertions search them for a
    /// match instead of counting entries.
    /// </summary>
    private readonly ContentFixture m_Content;

    public DownloadTransferTests(ContentFixture content) => m_Content = content;

    [Fact]
    public void A_full_download_reports_start_growing_progress_and_success_and_leaves_only_the_final_file()
    {
        using var scene = new DownloadScene(flushSize: 4096);
        var path = scene.PathOf("nested/folder/big");
        var id = scene.Download.AddDownload(path, m_Content.Uri(m_Content.Sound, "big"), "bundles", 0, "user");

        var end = scene.RunUntilFinished(id);

        var expected = m_Content.Bytes("big");
        Assert.Equal("success", end.Kind);
        Assert.Equal(expected.Length, end.CurrentLength);
        Assert.Equal(expected, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".download"));
        // Single also proves that start was raised exactly once for this task; 0 means nothing was
        // found to resume.
        Assert.Equal(0, scene.SeenOf(id, "start").Single().CurrentLength);
        var progress = scene.SeenOf(id, "update").Select(u => u.CurrentLength).ToArray();
        Assert.NotEmpty(progress);
        // Sorting must change nothing, so the reported lengths may repeat but may not fall. The
        // last one must equal the full size, so progress cannot stop short of the end.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(expected.Length, progress[^1]);
        Assert.True(scene.Download.CurrentSpeed > 0f);
        // The finished task leaves the pool and its agent is free again.
        Assert.True(scene.RunUntil(() => scene.Download.WorkingAgentCount == 0, 5));
        Assert.False(scene.Download.GetDownloadInfo(id).IsValid);
    }

    [Fact]
    public void A_partial_file_resumes_from_its_end_when_the_server_answers_with_the_matching_range()
    {
        using var scene = new DownloadScene();
        var expected = m_Content.Bytes("big");
        var path = scene.PathOf("big");
        // The seed is the true first 500 bytes, so appending the rest yields the exact file. The
        // task must then ask for "bytes=500-" and report 500, not 0, as its starting length.
        File.WriteAllBytes(path + ".download", expected[..500]);
        var uri = m_Content.Uri(m_Content.Sound, "big");

        var id = scene.Download.AddDownload(path, uri);
        var end = scene.RunUntilFinished(id);

        Assert.Equal("success", end.Kind);
        Assert.Equal(500, scene.SeenOf(id, "start").Single().CurrentLength);
        // Status 206 matters as much as the range: a 200 would mean that the whole file was sent
        // again, and the final bytes alone could not tell the two apart.
        Assert.Contains(m_Content.Sound.Requests, r => uri.EndsWith(r.Target, StringComparison.Ordinal) && r.Range == "bytes=500-" && r.Status == 206);
        Assert.Equal(expected, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_server_that_ignores_the_range_restarts_the_file_from_zero_instead_of_appending()
    {
        using var scene = new DownloadScene();
        var expected = m_Content.Bytes("a");
        var path = scene.PathOf("a");
        // These 700 zero bytes cause a range request, which this peer answers with 200 and the
        // whole body. Appending that body would give 700 + expected.Length bytes, failing both the
        // length and the content check.
        File.WriteAllBytes(path + ".download", new byte[700]);

        var id = scene.Download.AddDownload(path, m_Content.Uri(m_Content.IgnoringRange, "a"));
        var end = scene.RunUntilFinished(id);

        Assert.Equal("success", end.Kind);
        Assert.Equal(expected.Length, end.CurrentLength);
        Assert.Equal(expected, File.ReadAllBytes(path));
        Assert.Contains(m_Content.IgnoringRange.Requests, r => r.Range == "bytes=700-" && r.Status == 200);
    }

    [Fact]
    public void A_dropped_connection_is_a_failure_that_keeps_the_partial_file_and_a_retry_resumes_it()
    {
        using var scene = new DownloadScene();
        var expected = m_Content.Bytes("big");
        var path = scene.PathOf("big");

        var first = scene.RunUntilFinished(scene.Download.AddDownload(path, m_Content.Uri(m_Content.Dropping, "big")));

        Assert.Equal("failure", first.Kind);
        Assert.False(File.Exists(path));
        // Measured before the retry is queued, because the retry writes to the same partial file.
        var kept = new FileInfo(path + ".download").Length;
        // Both bounds are inclusive: at least one byte arrived and at least one is missing. An
        // empty partial file would leave the retry nothing to resume.
        Assert.InRange(kept, 1, expected.Length - 1);

        // The retry goes to a different server with the same target path, which shows that
        // resuming depends on the partial file and not on the address used before.
        var retry = scene.Download.AddDownload(path, m_Content.Uri(m_Content.Sound, "big"));
        var second = scene.RunUntilFinished(retry);

        Assert.Equal("success", second.Kind);
        Assert.Equal(kept, scene.SeenOf(retry, "start").Single().CurrentLength);
        Assert.Equal(expected, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_range_past_the_end_is_refused_with_416_which_deletes_the_partial_file_so_the_retry_starts_over()
    {
        using var scene = new DownloadScene();
        var expected = m_Content.Bytes("b");
        var path = scene.PathOf("b");
        // Ten bytes more than the resource holds, so the requested range starts beyond its last
        // byte and the server has nothing to send.
        File.WriteAllBytes(path + ".download", new byte[expected.Length + 10]);
        var uri = m_Content.Uri(m_Content.Sound, "b");

        var first = scene.RunUntilFinished(scene.Download.AddDownload(path, uri));

        Assert.Equal("failure", first.Kind);
        Assert.Contains("416", first.ErrorMessage);
        // If the oversized file stayed, each retry would ask for the same impossible range and be
        // refused again.
        Assert.False(File.Exists(path + ".download"));

        var retry = scene.Download.AddDownload(path, uri);
        Assert.Equal("success", scene.RunUntilFinished(retry).Kind);
        Assert.Equal(0, scene.SeenOf(retry, "start").Single().CurrentLength);
        Assert.Equal(expected, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_missing_file_is_a_failure_naming_the_status()
    {
        using var scene = new DownloadScene();
        var path = scene.PathOf("missing");

        var end = scene.RunUntilFinished(scene.Download.AddDownload(path, m_Content.Sound.BaseAddress + ContentFixture.Version + "/" + ContentFixture.MissingName));

        Assert.Equal("failure", end.Kind);
        Assert.Contains("404", end.ErrorMessage);
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Promises 1000 bytes while the scripted server is given a body of 10, so the transfer cannot
    /// complete and one of the progress rules has to end it.
    /// </summary>
    private const string WholeFileHead = "HTTP/1.1 200 OK\nContent-Length: 1000";
    /// <summary>
    /// Consistent in itself, since bytes 0-9 are 10 bytes. It is wrong only against the request: a
    /// task with 500 bytes on disk asked for a range from 500, and one with none asked for the
    /// whole file.
    /// </summary>
    private const string FirstBytesHead = "HTTP/1.1 206 Partial Content\nContent-Range: bytes 0-9/1000\nContent-Length: 10";

    /// <summary>
    /// In the last column 0 and -1 differ: 0 expects an empty partial file to remain, -1 expects no
    /// partial file at all. The first column only labels the case in a failed assertion.
    /// </summary>
    public static TheoryData<string, string, bool, int, string, int> MisbehavingPeers => new()
    {
        // case, answer head, trickles, bytes on disk before, failure text, bytes on disk after (-1: none)
        { "stalls mid-body", WholeFileHead, false, 0, "Timeout", 10 },
        { "trickles a byte at a time", WholeFileHead, true, 0, "Too slow", 10 },
        { "answers another range", FirstBytesHead, false, 500, "answered the range from 500", -1 },
        { "answers a whole-file request with a range", FirstBytesHead, false, 0, "answered a request for the whole file", 0 },
    };

    [Theory]
    [MemberData(nameof(MisbehavingPeers))]
    public void A_misbehaving_peer_fails_the_transfer_within_its_time_out(string peer, string head, bool trickles, int before, string failure, int after)
    {
        // Silence ends a transfer after 0.5 s, and 300 bytes must arrive in every 3 seconds (the trickle brings
        // about 60). The trickle's silence time-out is the default 30 s, so that a busy machine that holds its bytes
        // back a while still shows the rule of the span failing it and not the silence; the span is long enough
        // that the answer's first bytes are on disk when it ends, even when a loaded machine is slow to connect.
        // The wait for the end is only a guard against a hang.
        using var server = new ScriptedHttpServer(head, bodyBytes: 10, trickles ? TimeSpan.FromMilliseconds(50) : null);
        using var scene = new DownloadScene(timeout: trickles ? 30f : 0.5f);
        scene.Download.MinimumProgressBytes = 300;
        scene.Download.MinimumProgressSeconds = 3f;
        var path = scene.PathOf("file");
        // Zeros are enough here, because only the length of the partial file decides the range
        // that is requested.
        if (before > 0) File.WriteAllBytes(path + ".download", new byte[before]);

        var end = scene.RunUntilFinished(scene.Download.AddDownload(path, server.Uri), seconds: 60);

        Assert.Equal("failure", end.Kind);
        Assert.Contains(failure, end.ErrorMessage);
        Assert.False(File.Exists(path), peer);
        // The stalled case must keep exactly its 10 bytes. The trickle has no exact size, since it
        // depends on timing: 10 bytes plus about 60 gives some 70, and 299 is the ceiling because
        // 300 bytes within the span would have satisfied the rule.
        if (after < 0) Assert.False(File.Exists(path + ".download"));
        else if (trickles) Assert.InRange(new FileInfo(path + ".download").Length, after, 299);
        else Assert.Equal(after, new FileInfo(path + ".download").Length);
    }

    [Fact]
    public void A_body_without_a_length_cut_short_by_a_clean_close_fails_against_the_expected_length_and_starts_clean()
    {
        // Without a Content-Length the closing of the connection marks the end of the body, so to
        // HTTP these 10 bytes are a complete answer. Only the expected length of 1000 passed with
        // the task can expose the loss.
        using var server = new ScriptedHttpServer("HTTP/1.1 200 OK\nConnection: close", bodyBytes: 10, closeAfterAnswer: true);
        using var scene = new DownloadScene();
        var path = scene.PathOf("file");

        var end = scene.RunUntilFinished(scene.Download.AddDownload(path, server.Uri, null, 0, null, new Framework.Download.DownloadExpectation(1000)));

        Assert.Equal("failure", end.Kind);
        Assert.Contains("ended after 10 of 1000 bytes", end.ErrorMessage);
        Assert.False(File.Exists(path));
        // Unlike after a dropped connection, the partial file is removed here, so the next attempt
        // begins at zero.
        Assert.False(File.Exists(path + ".download"));
    }

    [Fact]
    public void A_partial_file_that_is_not_a_prefix_of_the_resource_fails_its_hash_and_the_retry_starts_clean()
    {
        using var scene = new DownloadScene();
        var expected = m_Content.Bytes("big");
        var path = scene.PathOf("big");
        // The server sends the bytes from 500 onward, so the joined file has the right length but
        // 500 wrong bytes at its head. The length check passes and only the MD5 can catch it.
        File.WriteAllBytes(path + ".download", new byte[500]);
        var uri = m_Content.Uri(m_Content.Sound, "big");
        var expectation = new Framework.Download.DownloadExpectation(expected.Length, Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(expected)));

        var first = scene.RunUntilFinished(scene.Download.AddDownload(path, uri, null, 0, null, expectation));

        Assert.Equal("failure", first.Kind);
        Assert.Contains("hash", first.ErrorMessage);
        Assert.False(File.Exists(path));
        // Keeping the file would make the retry build on the same wrong bytes and fail its hash
        // again.
        Assert.False(File.Exists(path + ".download"));

        var retry = scene.Download.AddDownload(path, uri, null, 0, null, expectation);
        Assert.Equal("success", scene.RunUntilFinished(retry).Kind);
        Assert.Equal(0, scene.SeenOf(retry, "start").Single().CurrentLength);
        Assert.Equal(expected, File.ReadAllBytes(path));
    }

    [Fact]
    public void With_one_agent_queued_tasks_start_by_priority_then_in_the_order_added()
    {
        using var scene = new DownloadScene(agents: 1);
        var first = scene.Download.AddDownload(scene.PathOf("a"), m_Content.Uri(m_Content.Sound, "a"), 0);
        var second = scene.Download.AddDownload(scene.PathOf("b"), m_Content.Uri(m_Content.Sound, "b"), 0);
        var urgent = scene.Download.AddDownload(scene.PathOf("c"), m_Content.Uri(m_Content.Sound, "c"), 5);
        // No frame has run yet, so all three tasks still wait. This lets the later, urgent one
        // overtake the others.
        Assert.Equal(3, scene.Download.WaitingTaskCount);

        // Waits in the order added, although the urgent task ends first; its own wait comes last
        // and has to accept an end that was already recorded.
        foreach (var id in new[] { first, second, urgent }) scene.RunUntilFinished(id);

        var starts = scene.Seen.Where(s => s.Kind == "start").Select(s => s.SerialId).ToArray();
        // Priority 5 goes before 0, and the two tasks with equal priority keep the order in which
        // they were added.
        Assert.Equal(new[] { urgent, first, second }, starts);
        Assert.All(new[] { "a", "b", "c" }, k => Assert.Equal(m_Content.Bytes(k), File.ReadAllBytes(scene.PathOf(k))));
    }
}
