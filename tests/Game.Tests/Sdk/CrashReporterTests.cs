/*
 * Writes one crash report and checks that it holds the clock's time, the user id and the exception
 * type, but not a text registered as secret.
 */
using Game.Services.Sdk.StandIns;

namespace Game.Tests.Sdk;

public sealed class CrashReporterTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("crash-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void An_exception_is_written_to_a_report_with_the_time_and_user_and_without_secrets()
    {
        // Registered before the report is written, because the exception message below contains
        // the same text.
        Engine.Diagnostics.EngineLog.AddSecret("s3cr3t-key-0001");
        var reporter = new CrashReporter(m_Folder, () => new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc));
        reporter.Start("app", "user-7");
        try
        {
            var path = reporter.Report(new InvalidOperationException("broke with s3cr3t-key-0001"), "frame loop");
            var text = File.ReadAllText(path!);
            Assert.Contains("2026-05-04T03:02:01", text);
            Assert.Contains("user_id: user-7", text);
            Assert.Contains("InvalidOperationException", text);
            Assert.DoesNotContain("s3cr3t-key-0001", text);
        }
        finally
        {
            // Runs even when an assertion fails, so the reporter is stopped before Dispose deletes
            // its folder.
            reporter.Stop();
        }
    }
}
