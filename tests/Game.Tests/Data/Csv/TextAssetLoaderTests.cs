/*
 * Checks TextAssetLoader against its three origins: files under a root folder, built-in resources
 * and streaming requests. The first two return text directly, while streaming passes it to a
 * callback; a load that fails gives empty text. The constructor makes a temporary root with one
 * saved file, and the two nested fakes stand in for the other origins.
 */
using TestSupport;
using Game.Data.Csv;

namespace Game.Tests.Data.Csv;

public class TextAssetLoaderTests : IDisposable
{
    private sealed class Resources : IResourceTextSource
    {
        public string? LoadText(string name) => name == "RobotName" ? "name\nstring\nAda" : null;
    }

    private sealed class Streaming : IStreamingTextSource
    {
        public TextRequestOutcome? Outcome;
        public string? Requested;

        /// <summary>
        /// Completes before returning, so a test can check the received text right after the call;
        /// Outcome must be set beforehand.
        /// </summary>
        public void Request(string relativePath, Action<TextRequestOutcome?> completed)
        {
            Requested = relativePath;
            completed(Outcome);
        }
    }

    private readonly string m_Root = Directory.CreateTempSubdirectory().FullName;
    private readonly Streaming m_Streaming = new();
    private readonly TextAssetLoader m_Loader;

    public TextAssetLoaderTests()
    {
        m_Loader = new TextAssetLoader(m_Root, new Resources(), m_Streaming);
        Directory.CreateDirectory(Path.Combine(m_Root, "cfg"));
        File.WriteAllText(Path.Combine(m_Root, "cfg", "a.csv"), "saved");
    }

    /// <summary>
    /// xUnit creates a new instance of the class for every test, so each has its own folder and
    /// removes it here.
    /// </summary>
    public void Dispose() => Directory.Delete(m_Root, true);

    [Fact]
    public void Persistent_files_load_and_missing_or_escaping_paths_give_empty_text()
    {
        using var log = new LogCapture();
        Assert.Equal("saved", m_Loader.LoadFromPersistentData("cfg/a.csv"));
        Assert.Equal("", m_Loader.LoadFromPersistentData("cfg/none.csv"));
        Assert.Equal("", m_Loader.LoadFromPersistentData("../cfg/a.csv"));
        // The file exists and lies under the root, so the empty text comes from the path being
        // absolute.
        Assert.Equal("", m_Loader.LoadFromPersistentData(Path.Combine(m_Root, "cfg", "a.csv")));
        Assert.True(log.Contains("File:" + Path.Combine(m_Root, "cfg", "none.csv") + " does not exist!"));
    }

    [Fact]
    public void Built_in_resources_load_by_name()
    {
        using var log = new LogCapture();
        Assert.StartsWith("name", m_Loader.LoadFromResources("RobotName"));
        Assert.Equal("", m_Loader.LoadFromResources("Nope"));
        Assert.True(log.Contains("File:Nope does not exist!"));
    }

    /// <summary>
    /// A success without a body is empty text and logs nothing. On a protocol error the body x is
    /// discarded and the status message is logged; a null outcome counts as a failure too.
    /// </summary>
    public static TheoryData<TextRequestOutcome?, string, string?> Outcomes => new()
    {
        { new TextRequestOutcome(TextRequestStatus.Success, "body"), "body", null },
        { new TextRequestOutcome(TextRequestStatus.Success, null), "", null },
        { new TextRequestOutcome(TextRequestStatus.ProtocolError, "x", "HTTP/1.1 404 Not Found"), "", "HTTP/1.1 404 Not Found" },
        { new TextRequestOutcome(TextRequestStatus.NotDone, null), "", "WebRequest is not done yet!" },
        { null, "", "missing" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Streaming_requests_pass_text_or_empty_text_to_the_callback(TextRequestOutcome? outcome, string expected, string? logged)
    {
        using var log = new LogCapture();
        m_Streaming.Outcome = outcome;
        string? received = null;

        m_Loader.LoadFromStreamingAssets("levels/list.csv", t => received = t);

        Assert.Equal(expected, received);
        if (logged != null) Assert.True(log.Contains(logged));
        else Assert.Empty(log.Lines);
    }

    [Fact]
    public void Streaming_paths_that_leave_the_folder_are_never_requested()
    {
        string? received = null;
        m_Loader.LoadFromStreamingAssets("../../etc/passwd", t => received = t);
        // The callback still runs, so a caller waiting for it is not left hanging.
        Assert.Equal("", received);
        Assert.Null(m_Streaming.Requested);
    }
}
