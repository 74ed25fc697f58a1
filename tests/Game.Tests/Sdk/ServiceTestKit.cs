using System.Diagnostics;
using System.Net;
using System.Text;
using Engine.Hosting;
using Game.Services.Net;
using Services.Protocol;

namespace Game.Tests.Sdk;

/// <summary>The pieces the service tests share: protocol constants, scripted HTTP answers, and frames pumped until an answer came.</summary>
internal static class ServiceTestKit
{
    public static readonly ProtocolSettings Settings = new()
    {
        BodyKeyV1 = "0123456789abcdef",
        BodyKeyV2 = "fedcba9876543210",
        DigestLeadIn = "L",
        DigestSeparator = "|",
        BundleId = "com.test.game",
        ProductName = "Test Game",
        LoginWaitSeconds = 10,
    };

    /// <summary>Answers each request with the next function of the script (the last one repeats) and counts the requests.</summary>
    public sealed class ScriptedHandler(params Func<HttpRequestMessage, HttpResponseMessage>[] answers) : HttpMessageHandler
    {
        private int m_Count;
        public int Count => Volatile.Read(ref m_Count);

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var n = Interlocked.Increment(ref m_Count) - 1;
            return Task.FromResult(answers[Math.Min(n, answers.Length - 1)](request));
        }
    }

    public static ServiceEndpoints Endpoints(HttpMessageHandler handler) =>
        new(Settings, "http://127.0.0.1:9", "http://127.0.0.1:9", new ClientIdentity("1.0.0"), new ServiceTransport(TimeSpan.FromSeconds(2), handler));

    /// <summary>An answer envelope with the payload encrypted under the first key.</summary>
    public static Func<HttpRequestMessage, HttpResponseMessage> Answer(int code, string? payload) => _ =>
        new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = new StringContent(Envelopes.Answer(code, "", payload == null ? null : BodyCipher.Encrypt(payload, Settings.BodyKeyV1)), Encoding.UTF8),
        };

    public static Func<HttpRequestMessage, HttpResponseMessage> Status(HttpStatusCode status) => _ => new HttpResponseMessage(status);

    /// <summary>Runs frames until the condition holds, letting answers of other threads arrive; false after the real-time limit.</summary>
    /// <remarks>
    /// Every caller waits for something the game will report, so the limit is only reached by a fault: it is wide,
    /// because on a loaded machine a game's start and a local server's answers can take many seconds.
    /// </remarks>
    public static bool Pump(HeadlessHost host, Func<bool> condition, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            host.RunFrames(1);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Runs frames for this much game time.</summary>
    public static void Advance(HeadlessHost host, double gameSeconds) => host.RunFrames((int)Math.Ceiling(gameSeconds / host.FrameSeconds));
}
