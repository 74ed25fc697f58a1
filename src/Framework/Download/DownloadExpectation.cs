using System.Security.Cryptography;

namespace Framework.Download;

/// <summary>
/// What a caller knows of the file before it arrives: its length and, optionally, its lower-case hexadecimal MD5.
/// A transfer that ends with other bytes is a failure, never a success: a body without a length header that is
/// cut short, or a resumed partial file that was not a prefix of the resource, would otherwise pass as whole.
/// </summary>
public sealed record DownloadExpectation(long Length, string? Md5 = null)
{
    /// <summary>
    /// Null when the file is what was expected, else why not. Such bytes are never kept for a resume: a short file
    /// may be all the server holds, and a wrong one has no sound prefix to go on from.
    /// </summary>
    internal string? Check(string path, long length)
    {
        if (length < Length) return Utility.Text.Format("The transfer ended after {0} of {1} bytes.", length, Length);
        if (length > Length) return Utility.Text.Format("The transfer brought {0} bytes, more than the {1} expected.", length, Length);
        if (Md5 == null) return null;
        string actual;
        try
        {
            using var stream = File.OpenRead(path);
            actual = Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "The downloaded file can not be read: " + e.Message;
        }
        return string.Equals(actual, Md5, StringComparison.OrdinalIgnoreCase)
            ? null
            : Utility.Text.Format("The downloaded bytes hash to {0}, not {1}.", actual, Md5);
    }
}
