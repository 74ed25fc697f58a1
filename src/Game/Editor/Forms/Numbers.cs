namespace Game.Editor.Forms;

/// <summary>
/// The editor's number texts: whole numbers and decimals that read as 0 when they are not numbers, vectors as
/// "x;y;z" (missing or bad parts 0, parts past the third ignored), and their written forms.
/// </summary>
public static class Numbers
{
    public static int Int(string? text)
        => int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static float Float(string? text)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0;

    public static Vector3 Vector(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Vector3.Zero;
        var parts = text.Split(';');
        float At(int i) => i < parts.Length ? Float(parts[i]) : 0;
        return new Vector3(At(0), At(1), At(2));
    }

    /// <summary>A vector of shape counts: each part a whole number, 0 when it is not one.</summary>
    public static Vector3 WholeVector(string? text)
    {
        var parts = (text ?? "").Split(';');
        float At(int i) => i < parts.Length ? Int(parts[i]) : 0;
        return new Vector3(At(0), At(1), At(2));
    }

    /// <summary>Whole numbers joined by ";"; a part that is not one reads as 0, empty parts are kept.</summary>
    public static List<int> IntList(string? text) => (text ?? "").Split(';').Select(Int).ToList();

    public static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A decimal to four places, so a product size times its scale reads 1.56 and not 1.5600001.</summary>
    public static string Text(float v) => Math.Round((double)v, 4).ToString(CultureInfo.InvariantCulture);

    public static string Text(Vector3 v) => Text(v.X) + ";" + Text(v.Y) + ";" + Text(v.Z);
}
