/*
 * Signals malformed CSV, such as a line with more cells than its header.
 */
namespace Game.Data.Csv;

public sealed class CSVException : Exception
{
    public CSVException(string message) : base(message) { }
    public CSVException(string message, Exception? innerException) : base(message, innerException) { }
}
