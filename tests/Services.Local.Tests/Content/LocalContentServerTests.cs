/*
 * Checks the HTTP behaviour of the local content server over real loopback connections. Tests
 * start their own servers through StartAsync, all on one folder that the class fixture creates and
 * removes. Ordinary requests go through an HttpClient based at the server's address, while hostile
 * paths go through RawGetAsync, which writes the request line unchanged. Expected bytes are cut
 * from the folder's in-memory Bundle, so each range is compared with the content itself as well as
 * with its headers.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Services.Local.Content;

namespace Services.Local.Tests.Content;

public class LocalContentServerTests : IClassFixture<ContentFolderFixture>
{
    /// <summary>
    /// Shared by the tests of this class, so a test that adds something to the folder has to take
    /// it away again.
    /// </summary>
    private readonly ContentFolder m_Folder;

    public LocalContentServerTests(ContentFolderFixture fixture) => m_Folder = fixture.Folder;

    private Task<LocalContentServer> StartAsync(ContentServerFault fault = ContentServerFault.None)
        => LocalContentServer.Start(m_Folder.Root, new ContentServerOptions { Fault = fault });

    /// <summary>
    /// The base address ends in a slash, so a relative path is appended below /bundles/ instead of
    /// replacing it.
    /// </summary>
    private static HttpClient ClientFor(LocalContentServer server) => new() { BaseAddress = server.BaseAddress };

    /// <summary>
    /// Has no leading slash: with one, the client would resolve it from the host root and lose the
    /// /bundles/ prefix.
    /// </summary>
    private string BundlePath => ContentFolder.Version + "/" + m_Folder.BundleName;

    [Fact]
    public async Task Binds_to_loopback_on_a_free_port_under_the_path_base()
    {
        await using var a = await StartAsync();
        // The second server runs while the first still holds its port, so a hard-coded port could
        // not pass.
        await using var b = await StartAsync();

        Assert.Equal("127.0.0.1", a.BaseAddress.Host);
        Assert.NotEqual(0, a.BaseAddress.Port);
        Assert.NotEqual(a.BaseAddress.Port, b.BaseAddress.Port);
        Assert.EndsWith("/bundles/", a.BaseAddress.AbsoluteUri);
        Assert.Equal(a.BaseAddress.AbsoluteUri.TrimEnd('/'), a.RemoteBundlePath);
    }

    [Fact]
    public async Task Full_files_come_back_whole()
    {
        await using var server = await StartAsync();
        using var client = ClientFor(server);

        var bundle = await client.GetAsync(BundlePath);
        var list = await client.GetStringAsync(ContentFolder.Version + "/AssetBundleBuildInfo.json");

        Assert.Equal(HttpStatusCode.OK, bundle.StatusCode);
        Assert.Equal(m_Folder.Bundle, await bundle.Content.ReadAsByteArrayAsync());
        Assert.Equal(m_Folder.Bundle.Length, bundle.Content.Headers.ContentLength);
        Assert.Contains("bytes", bundle.Headers.AcceptRanges);
        Assert.Equal(m_Folder.VersionList, list);
    }

    /// <summary>
    /// The bundle has 10,000 bytes, so its last index is 9999. A suffix range counts from the end:
    /// bytes=-10 starts at 10000 - 10 = 9990. An end beyond the file is cut to 9999, as in
    /// 9990-20000.
    /// </summary>
    [Theory]
    [InlineData("bytes=100-", 100, 9999)]
    [InlineData("bytes=0-9", 0, 9)]
    [InlineData("bytes=-10", 9990, 9999)]
    [InlineData("bytes=9990-20000", 9990, 9999)]
    [InlineData("bytes=9999-9999", 9999, 9999)]
    public async Task A_range_is_answered_206_with_its_bytes(string range, int first, int last)
    {
        await using var server = await StartAsync();
        using var client = ClientFor(server);
        using var request = new HttpRequestMessage(HttpMethod.Get, BundlePath);
        request.Headers.TryAddWithoutValidation("Range", range);

        var response = await client.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(new ContentRangeHeaderValue(first, last, 10_000), response.Content.Headers.ContentRange);
        // Both ends of a range are inclusive, hence the + 1: bytes=100- gives 9999 - 100 + 1 =
        // 9900 bytes. The C# slice below excludes its end, so it needs the same + 1.
        Assert.Equal(last - first + 1, response.Content.Headers.ContentLength);
        Assert.Equal(m_Folder.Bundle[first..(last + 1)], await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Well-formed ranges that select no byte: index 10000 is the first one past the end, and a
    /// suffix of length 0 is empty whatever the file's size.
    /// </summary>
    [Theory]
    [InlineData("bytes=10000-")]
    [InlineData("bytes=20000-30000")]
    [InlineData("bytes=-0")]
    public async Task A_range_past_the_end_is_answered_416(string range)
    {
        await using var server = await StartAsync();
        using var client = ClientFor(server);
        using var request = new HttpRequestMessage(HttpMethod.Get, BundlePath);
        request.Headers.TryAddWithoutValidation("Range", range);

        var response = await client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        // A 416 answer names no range, only the full length after the slash, which tells the
        // client how much there is to ask for.
        Assert.Equal("bytes */10000", response.Content.Headers.GetValues("Content-Range").Single());
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// A backward range, a foreign unit, two ranges in one header and a range without numbers each
    /// get the plain 200 answer with the full body, not a 416.
    /// </summary>
    [Theory]
    [InlineData("bytes=5-2")]
    [InlineData("items=0-1")]
    [InlineData("bytes=0-1,5-6")]
    [InlineData("bytes=abc")]
    public async Task Ranges_that_cannot_be_read_are_ignored(string range)
    {
        await using var server = await StartAsync();
        using var client = ClientFor(server);
        using var request = new HttpRequestMessage(HttpMethod.Get, BundlePath);
        // Added without validation so that malformed values reach the server; the typed Range
        // header would reject them in the client.
        request.Headers.TryAddWithoutValidation("Range", range);

        var response = await client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(m_Folder.Bundle, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_range_for_a_changed_file_sends_the_whole_file()
    {
        await using var server = await StartAsync();
        using var client = ClientFor(server);
        // Tag includes the surrounding quotes, so it can be sent back as it is; the stale value
        // below carries its own quotes for the same reason.
        var etag = (await client.GetAsync(BundlePath)).Headers.ETag!.Tag;

        // Builds a new request for each call, because HttpClient refuses to send the same message
        // twice.
        async Task<HttpResponseMessage> Resume(string ifRange)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, BundlePath);
            request.Headers.TryAddWithoutValidation("Range", "bytes=100-");
            request.Headers.TryAddWithoutValidation("If-Range", ifRange);
            return await client.SendAsync(request);
        }

        Assert.Equal(HttpStatusCode.PartialContent, (await Resume(etag)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Resume("\"stale\"")).StatusCode);
    }

    [Fact]
    public async Task Head_and_other_methods()
    {
        await using var server = await StartAsync();
        using var client = ClientFor(server);

        var head = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, BundlePath));
        var post = await client.PostAsync(BundlePath, new StringContent("x"));

        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // HEAD declares the length a GET would have, although no body follows.
        Assert.Equal(10_000, head.Content.Headers.ContentLength);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
    }

    /// <summary>
    /// Covers climbing paths in plain, percent-encoded and backslash form, then names and folder
    /// depths the server does not offer. The file notes.txt does exist in the version folder, so
    /// its refusal must come from its name and not from a missing file.
    /// </summary>
    [Theory]
    [InlineData("/bundles/1.0.3/../../secret.txt")]
    [InlineData("/bundles/1.0.3/../secret.txt")]
    [InlineData("/bundles/%2e%2e/secret.txt")]
    [InlineData("/bundles/1.0.3/..%2f..%2fsecret.txt")]
    [InlineData("/bundles/1.0.3/..%5c..%5csecret.txt")]
    [InlineData("/bundles/1.0.3/%2e%2e%2f%2e%2e%2fsecret.txt")]
    [InlineData("/bundles/1.0.3/..\\..\\secret.txt")]
    [InlineData("/bundles//tmp/secret.txt")]
    [InlineData("/bundles/1.0.3/notes.txt")]
    [InlineData("/bundles/1.0.3/LEVEL_0123456789abcdef0123456789abcdef")]
    [InlineData("/bundles/.hidden/AssetBundleBuildInfo.json")]
    [InlineData("/bundles/1.0.3/sub/AssetBundleBuildInfo.json")]
    [InlineData("/1.0.3/AssetBundleBuildInfo.json")]
    [InlineData("http://127.0.0.1/../secret.txt")]
    [InlineData("/bundles/C:/secret.txt")]
    public async Task Paths_outside_the_served_shape_are_refused(string target)
    {
        await using var server = await StartAsync();

        var (status, body) = await RawGetAsync(server.BaseAddress.Port, target);

        // Either status counts as a refusal; the target goes into the message because the raw path
        // is what tells the cases apart.
        Assert.True(status is 400 or 404, $"{target} answered {status}");
        Assert.DoesNotContain(ContentFolder.SecretText, body);
    }

    [Fact]
    public async Task Files_reached_through_a_link_are_refused()
    {
        // The name follows the pattern of a real bundle, an underscore and 32 hex digits, so that
        // the link and not the name is what gets refused.
        var link = Path.Combine(m_Folder.Root, ContentFolder.Version, "evil_" + new string('a', 32));
        File.CreateSymbolicLink(link, Path.Combine(m_Folder.Parent, "secret.txt"));
        try
        {
            await using var server = await StartAsync();
            using var client = ClientFor(server);
            var response = await client.GetAsync(ContentFolder.Version + "/" + Path.GetFileName(link));
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
        finally
        {
            // The folder outlives this test, so the link is removed even when an assertion fails.
            File.Delete(link);
        }
    }

    /// <summary>
    /// Without a range 10,000 bytes are declared and 5,000 arrive. With bytes=2000- the declared
    /// length is 8,000 and the 4,000 received bytes start at index 2000.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("bytes=2000-")]
    public async Task The_dropping_server_sends_half_a_body_then_closes(string? range)
    {
        await using var server = await StartAsync(ContentServerFault.DropHalfway);
        using var client = ClientFor(server);
        using var request = new HttpRequestMessage(HttpMethod.Get, BundlePath);
        if (range != null) request.Headers.TryAddWithoutValidation("Range", range);

        // Returns once the headers are in. By default the client would buffer the body first, and
        // the broken connection would fail this call before the declared length could be read.
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        long declared = response.Content.Headers.ContentLength!.Value;
        var received = new MemoryStream();
        var stream = await response.Content.ReadAsStreamAsync();

        // The copy fails at the cut, but the bytes written to the memory stream before it remain
        // and are checked below.
        await Assert.ThrowsAnyAsync<IOException>(() => stream.CopyToAsync(received));
        Assert.Equal(declared / 2, received.Length);
        int start = range == null ? 0 : 2000;
        Assert.Equal(m_Folder.Bundle[start..(start + (int)received.Length)], received.ToArray());
    }

    [Fact]
    public async Task The_range_ignoring_server_always_sends_the_whole_file()
    {
        await using var server = await StartAsync(ContentServerFault.IgnoreRange);
        using var client = ClientFor(server);
        using var request = new HttpRequestMessage(HttpMethod.Get, BundlePath);
        request.Headers.TryAddWithoutValidation("Range", "bytes=100-");

        var response = await client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Null(response.Content.Headers.ContentRange);
        Assert.Equal(m_Folder.Bundle, await response.Content.ReadAsByteArrayAsync());
        // The server records a request once its answer is out, which can be just after the client has read it.
        for (var waited = 0; waited < 5000 && !server.Requests.Any(r => r.Range == "bytes=100-"); waited += 20) await Task.Delay(20);
        // The log keeps the Range the client sent even though the answer ignored it. If the wait
        // above runs out, this assertion is what fails.
        Assert.Contains(server.Requests, r => r.Range == "bytes=100-" && r.Status == 200);
    }

    // HttpClient cleans up paths before sending them, so escape attempts go over a bare socket.
    private static async Task<(int Status, string Body)> RawGetAsync(int port, string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        var stream = tcp.GetStream();
        // Connection: close makes the server end the stream after its answer; otherwise
        // ReadToEndAsync would wait on a connection kept open.
        var requestText = $"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(requestText));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var answer = await reader.ReadToEndAsync();
        // A status line such as "HTTP/1.1 404 Not Found" has its code at index 1. The whole answer
        // is returned, so the search for the secret text covers the headers too.
        var statusLine = answer.Split("\r\n")[0].Split(' ');
        return (int.Parse(statusLine[1]), answer);
    }
}

/// <summary>
/// xUnit creates one instance for the test class and disposes it after the last test, so the folder
/// is written only once.
/// </summary>
public sealed class ContentFolderFixture : IDisposable
{
    public ContentFolder Folder { get; } = new();
    public void Dispose() => Folder.Dispose();
}
