namespace Game.Data.Csv;

public enum NewLineStyle
{
    Environment = 0,
    Unix = 1,
    NonUnix = 2,
}

public static class NewLineHelper
{
    // Written files use the same line break on every platform, so tables authored on one machine diff cleanly
    // on another; reading accepts both forms anyway.
    public static readonly string EnvironmentNewLine = UnixNewLine;
    public const string UnixNewLine = "\n";
    public const string NonUnixNewLine = "\r\n";

    public static string GetNewLine(NewLineStyle style) => style switch
    {
        NewLineStyle.Unix => UnixNewLine,
        NewLineStyle.NonUnix => NonUnixNewLine,
        _ => EnvironmentNewLine,
    };
}
