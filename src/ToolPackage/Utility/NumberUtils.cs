namespace ToolPackage.Utility;

public static class NumberUtils
{
    /// <summary>Ids padded to three digits: 7 gives 007, 42 gives 042, 123 gives 123.</summary>
    public static string GetIndexStr(int id)
    {
        var text = id.ToString(CultureInfo.InvariantCulture);
        return id < 10 ? "00" + text : id < 100 ? "0" + text : text;
    }
}
