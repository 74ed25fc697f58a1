using System.Buffers;

namespace Services.Protocol;

/// <summary>A body or an answer read as UTF-8 text, up to a bound: most are a few kilobytes, read into one pooled buffer.</summary>
public static class BoundedText
{
    /// <summary>The stream's text; null when it holds more than <paramref name="limit"/> bytes.</summary>
    public static async Task<string?> ReadAsync(Stream stream, int limit, int firstBuffer, CancellationToken token)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(firstBuffer);
        try
        {
            var length = 0;
            int read;
            while ((read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false)) > 0)
            {
                length += read;
                if (length > limit) return null;
                if (length < buffer.Length) continue;
                var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                buffer.AsSpan(0, length).CopyTo(larger);
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = larger;
            }
            return Encoding.UTF8.GetString(buffer, 0, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
