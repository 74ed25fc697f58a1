namespace Services.Local.Content;

/// <summary>The single byte range of a "Range: bytes=..." header, checked against a file length.</summary>
internal readonly record struct ByteRange(long Start, long End)
{
    public long Length => End - Start + 1;

    public enum Kind { Whole, Partial, Unsatisfiable }

    /// <summary>
    /// Absent, malformed, multi-range or non-byte headers are ignored (the whole file is sent); a well-formed
    /// range that starts past the end cannot be satisfied.
    /// </summary>
    public static Kind Parse(string? header, long fileLength, out ByteRange range)
    {
        range = new ByteRange(0, fileLength - 1);
        if (string.IsNullOrWhiteSpace(header)) return Kind.Whole;
        var value = header.Trim();
        if (!value.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase)) return Kind.Whole;
        var rangeSet = value["bytes=".Length..].Trim();
        if (rangeSet.Contains(',')) return Kind.Whole;
        int dash = rangeSet.IndexOf('-');
        if (dash < 0) return Kind.Whole;
        string first = rangeSet[..dash].Trim(), last = rangeSet[(dash + 1)..].Trim();

        if (first.Length == 0)
        {
            // "-N": the last N bytes.
            if (!TryNumber(last, out var suffix)) return Kind.Whole;
            if (suffix == 0 || fileLength == 0) return Kind.Unsatisfiable;
            range = new ByteRange(Math.Max(fileLength - suffix, 0), fileLength - 1);
            return Kind.Partial;
        }

        if (!TryNumber(first, out var start)) return Kind.Whole;
        long end = fileLength - 1;
        if (last.Length > 0)
        {
            if (!TryNumber(last, out var requestedEnd) || requestedEnd < start) return Kind.Whole;
            end = Math.Min(requestedEnd, fileLength - 1);
        }
        if (start >= fileLength) return Kind.Unsatisfiable;
        range = new ByteRange(start, end);
        return Kind.Partial;
    }

    private static bool TryNumber(string text, out long value)
        => long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
