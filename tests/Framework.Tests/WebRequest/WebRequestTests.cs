/*
 * Runs the web-request component inside a headless host against a loopback server with scripted
 * answers, and checks how each request ends. The constructor subscribes to the start, success and
 * failure events and writes them all into m_Seen. A test adds a request, keeps its serial id, and
 * RunUntilFinished runs frames until that id has an entry other than start. Nothing moves unless
 * the host runs frames.
 */
using Engine.Hosting;
using Engine.Scene;
using Framework.Tests.Download;
using FrameworkRuntime;

namespace Framework.Tests.WebRequest;

/// <summary>The web-request module over the engine's HTTP service against loopback servers that answer as scripted.</summary>
public sealed class WebRequestTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new EngineRuntime());
    private readonly WebRequestComponent m_WebRequest;
    /// <summary>
    /// The detail is the body length for a success, the error message for a failure and empty for a
    /// start.
    /// </summary>
    private readonly List<(string Kind, int Id, string Detail)> m_Seen = new();

    public WebRequestTests()
    {
        var root = new GameObject(m_Host.Runtime, "Framework");
        // The base and event components are added before the web-request component, and the
        // subscriptions are in place before the first frame runs.
        root.AddComponent<BaseComponent>();
        var events = root.AddComponent<EventComponent>();
        m_WebRequest = root.AddComponent(new WebRequestComponent { WebRequestAgentHelperCount = 2 });
        events.Subscribe(WebRequestStartEventArgs.EventId, (_, e) => m_Seen.Add(("start", ((WebRequestStartEventArgs)e).SerialId, "")));
        events.Subscribe(WebRequestSuccessEventArgs.EventId, (_, e) =>
        {
            var s = (WebRequestSuccessEventArgs)e;
            // A success without any bytes is written as -1, which keeps it apart from an empty
            // body with length 0.
            m_Seen.Add(("success", s.SerialId, (s.WebResponseBytes?.Length ?? -1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        });
        events.Subscribe(WebRequestFailureEventArgs.EventId, (_, e) => m_Seen.Add(("failure", ((WebRequestFailureEventArgs)e).SerialId, ((WebRequestFailureEventArgs)e).ErrorMessage)));
        m_Host.RunFrames(1);
    }

    public void Dispose() => m_Host.Dispose();

    private (string Kind, int Id, string Detail) RunUntilFinished(int id)
    {
        Assert.True(m_Host.RunUntil(() =>
        {
            if (m_Seen.Any(s => s.Id == id && s.Kind != "start")) return true;
            // The answer arrives in real time from another thread, so the wait gives up the
            // processor instead of running frames without pause.
            Thread.Sleep(1);
            return false;
        }, 10_000), "the request did not finish");
        return m_Seen.First(s => s.Id == id && s.Kind != "start");
    }

    [Theory]
    // the server's answer, whether the request posts, the time-out -> the end the module reports
    [InlineData("HTTP/1.1 200 OK\nContent-Length: 5", 5, false, 30f, "success", "5")]
    [InlineData("HTTP/1.1 200 OK\nContent-Length: 3", 3, true, 30f, "success", "3")]
    [InlineData("HTTP/1.1 404 Not Found\nContent-Length: 0", 0, false, 30f, "failure", "404 Not Found")]
    [InlineData("HTTP/1.1 200 OK\nContent-Length: 100000", 0, false, 0.3f, "failure", "Timeout")]
    public void A_request_ends_in_one_success_or_failure(string head, int body, bool post, float timeout, string kind, string detail)
    {
        using var server = new ScriptedHttpServer(head, body, TimeSpan.FromSeconds(5));
        // Set before the request is added. In the last row the server announces 100000 bytes and
        // sends none, so only the 0.3 second limit can end it.
        m_WebRequest.Timeout = timeout;
        // A body makes the request a post; null leaves it without one.
        var id = m_WebRequest.AddWebRequest(server.Uri, post ? new byte[] { 1, 2, 3 } : null, userData: "mine");
        var end = RunUntilFinished(id);
        Assert.Equal(kind, end.Kind);
        Assert.Contains(detail, end.Detail, StringComparison.Ordinal);
        Assert.Single(m_Seen, s => s.Id == id && s.Kind == "start");
        // The end is reported before the agent is necessarily free, so two more frames run before
        // the count is checked.
        m_Host.RunFrames(2);
        Assert.Equal(0, m_WebRequest.WorkingAgentCount);
    }

    [Fact]
    public void Adding_needs_an_address_and_an_agent()
    {
        Assert.Equal("Web request uri is invalid.", Assert.Throws<FrameworkException>(() => m_WebRequest.AddWebRequest("")).Message);
        // A bare manager has no agents, unlike the component, which was given two helpers. The
        // address is acceptable, so the missing agent is the only reason to refuse.
        var bare = (Framework.WebRequest.IWebRequestManager)new Framework.WebRequest.WebRequestManager();
        Assert.Equal("You must add web request agent first.", Assert.Throws<FrameworkException>(() => bare.AddWebRequest("http://127.0.0.1/")).Message);
    }
}
