/*
 * Supports scene code and the editor's text files with extension methods and static converters
 * that keep no state. The active-state helpers check that their target is alive first, and the
 * axis helpers change a single coordinate of a transform. Parsing is culture-invariant: scalar
 * converters turn missing or unreadable text into a zero value, while the vector and quaternion
 * converters go through Components, which throws when fields are missing. ConvertToString is the
 * writing side and produces the same ";" layout that the vector converters read.
 */
namespace FrameworkRuntime;

/// <summary>Small helpers over scene objects, and the text converters of the level editor's files.</summary>
public static class EngineExtension
{
    public static void SetActiveSafe(this GameObject? gameObject, bool active)
    {
        // IsAlive also covers null, which is what makes the null-forgiving call after it valid; a
        // dead or missing object is skipped silently.
        if (gameObject.IsAlive()) gameObject!.SetActive(active);
    }

    public static void SetActiveSafe(this Component? component, bool active)
    {
        // The component is tested before its GameObject is read; the overload above then tests
        // that object in turn.
        if (component.IsAlive()) component!.GameObject.SetActiveSafe(active);
    }

    /// <summary>Every live object here belongs to the running scene; there are no asset-only objects.</summary>
    public static bool InScene(this GameObject? gameObject) => gameObject.IsAlive();

    /// <summary>
    /// Position yields a struct copy, so the changed vector has to be assigned back; editing the
    /// copy alone would not move the transform. The setters and adders below follow the same read,
    /// change, write pattern.
    /// </summary>
    public static void SetPositionX(this Transform t, float x) { var v = t.Position; v.X = x; t.Position = v; }
    public static void SetPositionY(this Transform t, float y) { var v = t.Position; v.Y = y; t.Position = v; }
    public static void SetPositionZ(this Transform t, float z) { var v = t.Position; v.Z = z; t.Position = v; }
    public static void AddPositionX(this Transform t, float x) { var v = t.Position; v.X += x; t.Position = v; }
    public static void AddPositionY(this Transform t, float y) { var v = t.Position; v.Y += y; t.Position = v; }
    public static void AddPositionZ(this Transform t, float z) { var v = t.Position; v.Z += z; t.Position = v; }
    public static void SetLocalPositionX(this Transform t, float x) { var v = t.LocalPosition; v.X = x; t.LocalPosition = v; }
    public static void SetLocalPositionY(this Transform t, float y) { var v = t.LocalPosition; v.Y = y; t.LocalPosition = v; }
    public static void SetLocalPositionZ(this Transform t, float z) { var v = t.LocalPosition; v.Z = z; t.LocalPosition = v; }
    public static void AddLocalPositionX(this Transform t, float x) { var v = t.LocalPosition; v.X += x; t.LocalPosition = v; }
    public static void AddLocalPositionY(this Transform t, float y) { var v = t.LocalPosition; v.Y += y; t.LocalPosition = v; }
    public static void AddLocalPositionZ(this Transform t, float z) { var v = t.LocalPosition; v.Z += z; t.LocalPosition = v; }
    public static void SetLocalScaleX(this Transform t, float x) { var v = t.LocalScale; v.X = x; t.LocalScale = v; }
    public static void SetLocalScaleY(this Transform t, float y) { var v = t.LocalScale; v.Y = y; t.LocalScale = v; }
    public static void SetLocalScaleZ(this Transform t, float z) { var v = t.LocalScale; v.Z = z; t.LocalScale = v; }
    public static void AddLocalScaleX(this Transform t, float x) { var v = t.LocalScale; v.X += x; t.LocalScale = v; }
    public static void AddLocalScaleY(this Transform t, float y) { var v = t.LocalScale; v.Y += y; t.LocalScale = v; }
    public static void AddLocalScaleZ(this Transform t, float z) { var v = t.LocalScale; v.Z += z; t.LocalScale = v; }

    /// <summary>Turns about the vertical axis to face a point on the ground plane (x, z).</summary>
    public static void LookAt2D(this Transform t, Vector2 lookAtPoint2D)
    {
        // Height is dropped here, so a target above or below at the same x and z counts as no
        // direction.
        var from = t.Position.ToVector2();
        var dir = lookAtPoint2D - from;
        // With a zero direction Atan2 would return 0 and snap the object to face +Z; returning
        // early keeps its present rotation.
        if (dir.LengthSquared() <= float.Epsilon) return;
        // X comes first because the angle is measured from +Z towards +X, and dir.Y holds the z
        // difference. From (0, 0) to (1, 0) this gives Atan2(1, 0), a quarter turn that carries +Z
        // onto +X. The whole rotation is replaced, so earlier pitch or roll is lost.
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Y));
    }

    /// <summary>The ground-plane part (x, z) of a point.</summary>
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Z);

    /// <summary>A ground-plane point (x, z) at height <paramref name="y"/>.</summary>
    public static Vector3 ToVector3(this Vector2 v, float y = 0f) => new(v.X, y, v.Y);

    // ---- text converters of the editor's files ----

    public static string[] FieldSplit(string? text) => string.IsNullOrEmpty(text) ? Array.Empty<string>() : text.Split(';');

    /// <summary>
    /// Accepts numbers and words: "1" and "True" give true, while "0", "-1", "yes" and empty text
    /// give false.
    /// </summary>
    public static bool BoolConverter(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var c = text[0];
        // The first character picks the parser. Text that starts like a number must be a whole
        // integer above zero, so "2" is true but "1.5" fails to parse and gives false.
        if (char.IsDigit(c) || c == '-' || c == '+') return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0;
        return bool.TryParse(text, out var b) && b;
    }

    public static char CharConverter(string? text) => string.IsNullOrEmpty(text) ? '\0' : text[0];
    /// <summary>
    /// Out-of-range text falls back to zero just like unreadable text, so "256" gives 0 here and
    /// not 255. The integer converters below do the same at their own limits.
    /// </summary>
    public static byte ByteConverter(string? text) => byte.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : (byte)0;
    public static short ShortConverter(string? text) => short.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : (short)0;
    public static int IntConverter(string? text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    public static uint UIntConverter(string? text) => uint.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0u;
    public static long LongConverter(string? text) => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0L;
    /// <summary>
    /// The decimal separator is a point whatever the machine's culture; "1.5" reads as 1.5, but
    /// "1,5" is rejected and gives 0.
    /// </summary>
    public static float FloatConverter(string? text) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
    public static double DoubleConverter(string? text) => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0d;

    /// <summary>
    /// "1;2" gives (1, 2). A field that is present but unreadable becomes 0, so "1;x" gives (1, 0)
    /// without an error.
    /// </summary>
    public static Vector2 Vector2Converter(string? text)
    {
        var p = Components(text, 2, "Vector2");
        return new Vector2(FloatConverter(p[0]), FloatConverter(p[1]));
    }

    public static Vector3 Vector3Converter(string? text)
    {
        var p = Components(text, 3, "Vector3");
        return new Vector3(FloatConverter(p[0]), FloatConverter(p[1]), FloatConverter(p[2]));
    }

    public static Vector4 Vector4Converter(string? text)
    {
        var p = Components(text, 4, "Vector4");
        return new Vector4(FloatConverter(p[0]), FloatConverter(p[1]), FloatConverter(p[2]), FloatConverter(p[3]));
    }

    /// <summary>
    /// Fields are read in the order x, y, z, w, matching what ConvertToString writes.
    /// </summary>
    public static Quaternion QuaternionConverter(string? text)
    {
        var p = Components(text, 4, "Quaternion");
        return new Quaternion(FloatConverter(p[0]), FloatConverter(p[1]), FloatConverter(p[2]), FloatConverter(p[3]));
    }

    /// <summary>
    /// Guards the indexing in the callers. Null or empty text splits into no fields and therefore
    /// throws; surplus fields are tolerated, so "1;2;3" read as a Vector2 gives (1, 2).
    /// </summary>
    private static string[] Components(string? text, int count, string kind)
    {
        var parts = FieldSplit(text);
        if (parts.Length < count) throw new IndexOutOfRangeException($"Invalid {kind} index!");
        return parts;
    }

    /// <summary>Lists joined with "|", vectors as "x;y[;z[;w]]", null as empty text.</summary>
    public static string ConvertToString(object? value)
    {
        // Case order matters: a string is itself enumerable and would come out as "a|b|c" if the
        // list case were tested first, and the vector types must be caught before IFormattable,
        // whose text would not use the ";" layout.
        switch (value)
        {
            case null: return string.Empty;
            case string s: return s;
            case Vector2 v: return Invariant($"{v.X};{v.Y}");
            case Vector3 v: return Invariant($"{v.X};{v.Y};{v.Z}");
            case Vector4 v: return Invariant($"{v.X};{v.Y};{v.Z};{v.W}");
            case Quaternion q: return Invariant($"{q.X};{q.Y};{q.Z};{q.W}");
            case IEnumerable list:
                var parts = new List<string>();
                // Items go through this same method, so a list of vectors becomes "1;2|3;4" and a
                // null item leaves an empty field between separators.
                foreach (var item in list) parts.Add(ConvertToString(item));
                return string.Join("|", parts);
            case IFormattable f: return f.ToString(null, CultureInfo.InvariantCulture);
            // A bool ends up here, as it is not IFormattable; it is written "True" or "False",
            // which BoolConverter reads back.
            default: return value.ToString() ?? string.Empty;
        }
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given; a plain
    /// interpolated string would use the current culture and could write decimal commas.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
