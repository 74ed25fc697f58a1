using Microsoft.AspNetCore.Http;

namespace Services.Local.Hosting;

/// <summary>Reads a request's body whole, up to a bound.</summary>
public static class BodyReader
{
    /// <summary>The body's bytes; null when it is longer than <paramref name="limit"/>.</summary>
    public static async Task<byte[]?> ReadAsync(HttpContext context, int limit)
    {
        var known = context.Request.ContentLength;
        if (known > limit) return null;
        using var buffer = new MemoryStream(known is > 0 ? (int)known.Value : 256);
        var chunk = new byte[8192];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
