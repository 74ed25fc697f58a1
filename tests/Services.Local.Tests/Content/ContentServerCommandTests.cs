/*
 * Runs the content server's command in-process and checks its exit code: 0 after a cancelled run,
 * 2 for arguments it refuses.
 */
using Services.Local.Content;

namespace Services.Local.Tests.Content;

public class ContentServerCommandTests
{
    [Fact]
    public async Task Runs_until_cancelled_and_reports_its_address()
    {
        using var folder = new ContentFolder();
        var lines = new List<string>();
        using var stop = new CancellationTokenSource();
        var run = ContentServerCommand.RunAsync(new[] { "--root", folder.Root, "--port", "0" }, line =>
        {
            lock (lines) lines.Add(line);
            // The address line itself triggers the stop, so the run ends only after reporting it;
            // without this the await below would hang.
            if (line.StartsWith("http://127.0.0.1:", StringComparison.Ordinal)) stop.Cancel();
        }, stop.Token);

        Assert.Equal(0, await run);
        Assert.Contains(lines, l => l.StartsWith("http://127.0.0.1:", StringComparison.Ordinal) && l.EndsWith("/bundles", StringComparison.Ordinal));
    }

    /// <summary>
    /// The empty case splits into no arguments at all, and 99999 lies above the highest TCP port,
    /// 65535.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--root /no/such/folder")]
    [InlineData("--port 99999")]
    [InlineData("--root")]
    public async Task Bad_arguments_are_refused(string args)
        => Assert.Equal(2, await ContentServerCommand.RunAsync(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), _ => { }, CancellationToken.None));
}
