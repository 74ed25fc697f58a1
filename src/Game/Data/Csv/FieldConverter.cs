/*
 * Converts table cells to typed values and back, driven by the wanted Type. Convert first looks
 * for a converter in a table keyed by return type, which is built on first use and shared by all
 * threads; enums, other arrays and lists, and value tuples are handled by reflection and call
 * Convert again for their parts. Text is cut at the item separator first and at the component
 * separator inside each item. ConvertToString goes the other way and uses the same separators.
 * Failures are logged and replaced by a fallback value, so one bad cell does not stop a whole
 * table from loading.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Data.Csv;

/// <summary>
/// Turns one text cell into a typed value and back. Components of a value are separated by ';', items of an
/// array or list by '|'. Nothing here throws at the caller: a cell that does not parse is logged and read as
/// the neutral value of its type.
/// </summary>
public static class FieldConverter
{
    /// <summary>
    /// As a Vector2 array, "1;2|3;4" is cut into "1;2" and "3;4" and then gives (1, 2) and (3, 4).
    /// There is no escape for either separator.
    /// </summary>
    private const char FieldSeparator = ';';
    private const char ItemSeparator = '|';

    /// <summary>
    /// Guards building and dropping the table; lookups do not take it.
    /// </summary>
    private static readonly object InitGate = new();
    /// <summary>
    /// Null until first use. It is volatile because Converters reads it without the lock, and it is
    /// assigned only when the table is complete, so a reader sees either null or a full table.
    /// </summary>
    private static volatile Dictionary<Type, Func<string, object?>>? mConverters;

    // ---- table of converters ----

    public static void Init() => BuildTable();

    /// <summary>
    /// Callers that race here wait on the lock; the first one fills the table and the others return
    /// it from the check inside the lock.
    /// </summary>
    private static Dictionary<Type, Func<string, object?>> BuildTable()
    {
        lock (InitGate)
        {
            if (mConverters != null) return mConverters;
            var table = new Dictionary<Type, Func<string, object?>>();
            // Wraps a typed converter so that its result comes back as object, and files it under
            // its return type, which the compiler infers from the method passed in.
            void Add<T>(Func<string, T> converter, string name)
            {
                // The first converter for a type stays; a second one with the same return type is
                // refused and logged.
                if (!table.TryAdd(typeof(T), text => converter(text)))
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "The same return type method has been added! MethodInfo: {0}", name));
            }

            // A new single-value type is added here with its array and list forms below. Without
            // those two, its arrays and lists still convert, but through the slower reflection
            // path.
            Add(CharConverter, nameof(CharConverter));
            Add(StringConverter, nameof(StringConverter));
            Add(BoolConverter, nameof(BoolConverter));
            Add(IntConverter, nameof(IntConverter));
            Add(ByteConverter, nameof(ByteConverter));
            Add(ShortConverter, nameof(ShortConverter));
            Add(UIntConverter, nameof(UIntConverter));
            Add(LongConverter, nameof(LongConverter));
            Add(FloatConverter, nameof(FloatConverter));
            Add(DoubleConverter, nameof(DoubleConverter));
            Add(Vector2Converter, nameof(Vector2Converter));
            Add(Vector3Converter, nameof(Vector3Converter));
            Add(Vector4Converter, nameof(Vector4Converter));
            Add(Vector2IntConverter, nameof(Vector2IntConverter));
            Add(Vector3IntConverter, nameof(Vector3IntConverter));
            Add(QuaternionConverter, nameof(QuaternionConverter));
            Add(ColorConverter, nameof(ColorConverter));

            Add(CharArrayConverter, nameof(CharArrayConverter));
            Add(StringArrayConverter, nameof(StringArrayConverter));
            Add(BoolArrayConverter, nameof(BoolArrayConverter));
            Add(IntArrayConverter, nameof(IntArrayConverter));
            Add(ByteArrayConverter, nameof(ByteArrayConverter));
            Add(ShortArrayConverter, nameof(ShortArrayConverter));
            Add(UIntArrayConverter, nameof(UIntArrayConverter));
            Add(LongArrayConverter, nameof(LongArrayConverter));
            Add(FloatArrayConverter, nameof(FloatArrayConverter));
            Add(DoubleArrayConverter, nameof(DoubleArrayConverter));
            Add(Vector2ArrayConverter, nameof(Vector2ArrayConverter));
            Add(Vector3ArrayConverter, nameof(Vector3ArrayConverter));
            Add(Vector4ArrayConverter, nameof(Vector4ArrayConverter));
            Add(Vector2IntArrayConverter, nameof(Vector2IntArrayConverter));
            Add(Vector3IntArrayConverter, nameof(Vector3IntArrayConverter));
            Add(QuaternionArrayConverter, nameof(QuaternionArrayConverter));
            Add(ColorArrayConverter, nameof(ColorArrayConverter));

            Add(CharListConverter, nameof(CharListConverter));
            Add(StringListConverter, nameof(StringListConverter));
            Add(BoolListConverter, nameof(BoolListConverter));
            Add(IntListConverter, nameof(IntListConverter));
            Add(ByteListConverter, nameof(ByteListConverter));
            Add(ShortListConverter, nameof(ShortListConverter));
            Add(UIntListConverter, nameof(UIntListConverter));
            Add(LongListConverter, nameof(LongListConverter));
            Add(FloatListConverter, nameof(FloatListConverter));
            Add(DoubleListConverter, nameof(DoubleListConverter));
            Add(Vector2ListConverter, nameof(Vector2ListConverter));
            Add(Vector3ListConverter, nameof(Vector3ListConverter));
            Add(Vector4ListConverter, nameof(Vector4ListConverter));
            Add(Vector2IntListConverter, nameof(Vector2IntListConverter));
            Add(Vector3IntListConverter, nameof(Vector3IntListConverter));
            Add(QuaternionListConverter, nameof(QuaternionListConverter));
            Add(ColorListConverter, nameof(ColorListConverter));
            // Must stay after the last Add: once this is set, other threads use the table without
            // the lock.
            mConverters = table;
            return table;
        }
    }

    /// <summary>
    /// Only drops the table. The next lookup builds it again, so converting after this call still
    /// works.
    /// </summary>
    public static void Dispose()
    {
        lock (InitGate) mConverters = null;
    }

    private static Dictionary<Type, Func<string, object?>> Converters
    {
        get { return mConverters ?? BuildTable(); }
    }

    /// <summary>
    /// Looks through nested types down to their parts: List&lt;(Color, string)&gt; passes because
    /// it is a list, its item is a value tuple, and both tuple parts are in the table. Convert
    /// relies on this check to choose its branch.
    /// </summary>
    public static bool CanConvert(Type? type)
    {
        if (type == null) return false;
        if (Converters.ContainsKey(type) || type.IsEnum) return true;
        // Only one-dimensional arrays pass, because a cell has a single item separator and no way
        // to express a second dimension.
        if (type.IsArray) return type.GetArrayRank() == 1 && CanConvert(type.GetElementType());
        if (IsList(type)) return CanConvert(type.GetGenericArguments()[0]);
        if (IsValueTuple(type)) return type.GetGenericArguments().All(CanConvert);
        return false;
    }

    /// <summary>
    /// Turns the null that Convert returns for a failure or an empty array cell into the default of
    /// T, so Convert&lt;int[]&gt;("") gives null.
    /// </summary>
    public static T? Convert<T>(string? text)
    {
        var value = Convert(typeof(T), text);
        return value is T typed ? typed : default;
    }

    /// <summary>
    /// Null means an unsupported type, a converter that threw, or an empty array or list cell.
    /// DataConvertHelper.Assign relies on this and leaves a value-type member untouched when it
    /// gets null.
    /// </summary>
    public static object? Convert(Type type, string? text)
    {
        text ??= "";
        if (!CanConvert(type))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Can not convert {0} type data!", type?.Name));
            return null;
        }
        // The table goes first, so int[] uses its typed converter, while an array of enums falls
        // through to the reflection branch below.
        if (Converters.TryGetValue(type, out var converter))
        {
            try
            {
                return converter(text);
            }
            catch (Exception e)
            {
                Log.Exception(e, "FieldConverter " + type.Name);
                return null;
            }
        }
        // The order is free to change except for the last return: CanConvert has passed, so what
        // is left after enum, array and list can only be a value tuple.
        if (type.IsEnum) return EnumConverter(text, type);
        if (type.IsArray) return ArrayConverter(text, type.GetElementType()!);
        if (IsList(type)) return ListConverter(text, type.GetGenericArguments()[0]);
        return ValueTupleConverter(text, type);
    }

    /// <summary>
    /// Matches List&lt;T&gt; itself, not interfaces such as IList&lt;T&gt; or classes derived from
    /// List&lt;T&gt;, since ListConverter creates exactly a List&lt;T&gt;.
    /// </summary>
    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// Compares the name so that one test covers value tuples of every length.
    /// </summary>
    private static bool IsValueTuple(Type type)
        => type.IsValueType && type.IsGenericType && !type.IsArray
           && type.FullName != null && type.FullName.StartsWith("System.ValueTuple`", StringComparison.Ordinal);

    // ---- splitters ----

    public static string[] FieldSplit(string? text) => Split(text, FieldSeparator);
    public static string[] ArraySplit(string? text) => Split(text, ItemSeparator);
    public static string[] ListSplit(string? text) => Split(text, ItemSeparator);

    /// <summary>
    /// Empty text gives no parts, where string.Split would give one empty part; the array and list
    /// converters depend on this to return null. Empty parts inside the text are kept, so "1||2"
    /// has three items and reads as 1, 0, 2 for int.
    /// </summary>
    private static string[] Split(string? text, char separator)
        => string.IsNullOrEmpty(text) ? Array.Empty<string>() : text.Split(separator);

    // ---- single values ----

    public static char CharConverter(string? text) => string.IsNullOrEmpty(text) ? ' ' : text[0];

    /// <summary>
    /// Text is kept as it is, spaces included; only null changes, to empty text.
    /// </summary>
    public static string StringConverter(string? text) => text ?? "";

    /// <summary>
    /// Accepts numbers and words. A number is true only above zero, so "2" is true while "0" and
    /// "-1" are false; "true" and "false" match in any letter case.
    /// </summary>
    public static bool BoolConverter(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        char first = text[0];
        // The first character decides which parser runs, with no second try: "1.5" goes to the
        // integer parser, fails there, and is logged and read as false.
        if (char.IsDigit(first) || first == '-' || first == '+')
            return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number > 0 : Unparsed(text, false);
        return bool.TryParse(text, out var value) ? value : Unparsed(text, false);
    }

    public static int IntConverter(string? text) => ParseInteger<int>(text);
    /// <summary>
    /// Values outside 0 to 255 do not wrap: "256" is logged and gives 0.
    /// </summary>
    public static byte ByteConverter(string? text) => ParseInteger<byte>(text);
    public static short ShortConverter(string? text) => ParseInteger<short>(text);
    public static uint UIntConverter(string? text) => ParseInteger<uint>(text);
    public static long LongConverter(string? text) => ParseInteger<long>(text);

    /// <summary>
    /// Empty text is a silent 0, while unreadable text is logged. Commas are skipped and never act
    /// as a decimal point, so "1,5" reads as 15.
    /// </summary>
    public static float FloatConverter(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        // en-US number rules: '.' decimal point, ',' between thousands.
        return float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value)
            ? value : Unparsed(text, 0f);
    }

    public static double DoubleConverter(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0d;
        return double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value)
            ? value : Unparsed(text, 0d);
    }

    /// <summary>
    /// Missing components are 0 and surplus ones are ignored: "1" gives (1, 0) and "1;2;3" gives
    /// (1, 2). The other vector converters follow the same rule.
    /// </summary>
    public static Vector2 Vector2Converter(string? text)
    {
        var f = Floats(text, 2);
        return new Vector2(f[0], f[1]);
    }

    public static Vector3 Vector3Converter(string? text)
    {
        var f = Floats(text, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    public static Vector4 Vector4Converter(string? text)
    {
        var f = Floats(text, 4);
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    /// <summary>
    /// Components are read in the order X, Y, Z, W, the same order ConvertToString writes. An empty
    /// cell gives four zeros, not the identity rotation.
    /// </summary>
    public static Quaternion QuaternionConverter(string? text)
    {
        var f = Floats(text, 4);
        return new Quaternion(f[0], f[1], f[2], f[3]);
    }

    /// <summary>
    /// Components must be whole numbers: "1.5;2" logs the first one and gives (0, 2).
    /// </summary>
    public static Vector2Int Vector2IntConverter(string? text)
    {
        var n = Ints(text, 2);
        return new Vector2Int(n[0], n[1]);
    }

    public static Vector3Int Vector3IntConverter(string? text)
    {
        var n = Ints(text, 3);
        return new Vector3Int(n[0], n[1], n[2]);
    }

    /// <summary>
    /// Reads two notations: channels from 0 to 255 separated by semicolons, or a hex string with or
    /// without a leading '#'. Inside a tuple only the hex form fits, because the tuple has already
    /// been cut at the semicolons.
    /// </summary>
    public static Color ColorConverter(string? text)
    {
        text ??= "";
        // Text shorter than four characters is taken as a lone red channel, and empty text has no
        // parts at all, so it gives opaque black without a warning.
        if (text.Contains(FieldSeparator) || text.Length < 4)
        {
            // Alpha starts at 1, so "255;0;0" is opaque red, (1, 0, 0, 1).
            float[] channels = { 0f, 0f, 0f, 1f };
            var parts = FieldSplit(text);
            // Parts after the fourth are ignored; a part that is not a byte is logged and becomes
            // 0.
            for (int i = 0; i < parts.Length && i < 4; i++)
                channels[i] = ByteConverter(parts[i]) / 255f;
            return new Color(channels[0], channels[1], channels[2], channels[3]);
        }
        if (Color.TryParseHex(text[0] == '#' ? text : "#" + text, out var color)) return color;
        Log.Warning("Can not parse colour '" + text + "'.");
        return Color.Black;
    }

    /// <summary>
    /// Returns exactly count values whatever the text holds, so callers can index the result
    /// without checking its length.
    /// </summary>
    private static float[] Floats(string? text, int count)
    {
        var values = new float[count];
        var parts = FieldSplit(text);
        for (int i = 0; i < parts.Length && i < count; i++) values[i] = FloatConverter(parts[i]);
        return values;
    }

    private static int[] Ints(string? text, int count)
    {
        var values = new int[count];
        var parts = FieldSplit(text);
        for (int i = 0; i < parts.Length && i < count; i++) values[i] = IntConverter(parts[i]);
        return values;
    }

    /// <summary>
    /// Shared by all the integer converters. Spaces around the number and a leading sign are
    /// allowed. Text that is malformed or out of range for T, such as "-1" for uint, is logged and
    /// gives 0; empty text gives 0 without a log line.
    /// </summary>
    private static T ParseInteger<T>(string? text) where T : struct, IBinaryInteger<T>
    {
        if (string.IsNullOrEmpty(text)) return default;
        return T.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : Unparsed(text, default(T));
    }

    /// <summary>
    /// Returns the fallback after logging so that it can stand in the failing arm of a conditional
    /// expression.
    /// </summary>
    private static T Unparsed<T>(string text, T fallback)
    {
        Log.Warning("Can not parse '" + text + "' as " + typeof(T).Name + ".");
        return fallback;
    }

    /// <summary>
    /// Takes a number or an exact member name. Unlike the number converters, it logs an error for
    /// an empty cell before giving the zero value.
    /// </summary>
    public static object EnumConverter(string? text, Type enumType)
    {
        text ??= "";
        try
        {
            // Numbers are tried first and are not checked against the declared members, so "7"
            // gives the value 7 even if no member has it.
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                return Enum.ToObject(enumType, number);
            // Enum.Parse alone would also accept comma-separated lists of names; checking the
            // names first limits the cell to one member, spelled in the same letter case.
            if (Enum.GetNames(enumType).Contains(text, StringComparer.Ordinal))
                return Enum.Parse(enumType, text, false);
            // Thrown only to reach the catch below, so that all failures are logged and replaced
            // in one place.
            throw new ArgumentException("'" + text + "' is not a name of " + enumType.Name + ".");
        }
        catch (Exception e)
        {
            Log.Exception(e, "EnumConverter");
            // The result is the value 0 of the enum, even if no member is declared for it.
            return Enum.ToObject(enumType, 0);
        }
    }

    // ---- arrays and lists ----

    public static char[]? CharArrayConverter(string? text) => ArrayConverter(text, CharConverter);
    /// <summary>
    /// The typed array converters return null for an empty cell, not an empty array. An item that
    /// fails keeps its place: "1|x|3" as int gives 1, 0, 3.
    /// </summary>
    public static string[]? StringArrayConverter(string? text) => ArrayConverter(text, StringConverter);
    public static bool[]? BoolArrayConverter(string? text) => ArrayConverter(text, BoolConverter);
    public static int[]? IntArrayConverter(string? text) => ArrayConverter(text, IntConverter);
    public static byte[]? ByteArrayConverter(string? text) => ArrayConverter(text, ByteConverter);
    public static short[]? ShortArrayConverter(string? text) => ArrayConverter(text, ShortConverter);
    public static uint[]? UIntArrayConverter(string? text) => ArrayConverter(text, UIntConverter);
    public static long[]? LongArrayConverter(string? text) => ArrayConverter(text, LongConverter);
    public static float[]? FloatArrayConverter(string? text) => ArrayConverter(text, FloatConverter);
    public static double[]? DoubleArrayConverter(string? text) => ArrayConverter(text, DoubleConverter);
    public static Vector2[]? Vector2ArrayConverter(string? text) => ArrayConverter(text, Vector2Converter);
    public static Vector3[]? Vector3ArrayConverter(string? text) => ArrayConverter(text, Vector3Converter);
    public static Vector4[]? Vector4ArrayConverter(string? text) => ArrayConverter(text, Vector4Converter);
    public static Vector2Int[]? Vector2IntArrayConverter(string? text) => ArrayConverter(text, Vector2IntConverter);
    public static Vector3Int[]? Vector3IntArrayConverter(string? text) => ArrayConverter(text, Vector3IntConverter);
    public static Quaternion[]? QuaternionArrayConverter(string? text) => ArrayConverter(text, QuaternionConverter);
    public static Color[]? ColorArrayConverter(string? text) => ArrayConverter(text, ColorConverter);

    /// <summary>
    /// The list forms follow the array forms: same separator, same null for an empty cell.
    /// </summary>
    public static List<char>? CharListConverter(string? text) => ListConverter(text, CharConverter);
    public static List<string>? StringListConverter(string? text) => ListConverter(text, StringConverter);
    public static List<bool>? BoolListConverter(string? text) => ListConverter(text, BoolConverter);
    public static List<int>? IntListConverter(string? text) => ListConverter(text, IntConverter);
    public static List<byte>? ByteListConverter(string? text) => ListConverter(text, ByteConverter);
    public static List<short>? ShortListConverter(string? text) => ListConverter(text, ShortConverter);
    public static List<uint>? UIntListConverter(string? text) => ListConverter(text, UIntConverter);
    public static List<long>? LongListConverter(string? text) => ListConverter(text, LongConverter);
    public static List<float>? FloatListConverter(string? text) => ListConverter(text, FloatConverter);
    public static List<double>? DoubleListConverter(string? text) => ListConverter(text, DoubleConverter);
    public static List<Vector2>? Vector2ListConverter(string? text) => ListConverter(text, Vector2Converter);
    public static List<Vector3>? Vector3ListConverter(string? text) => ListConverter(text, Vector3Converter);
    public static List<Vector4>? Vector4ListConverter(string? text) => ListConverter(text, Vector4Converter);
    public static List<Vector2Int>? Vector2IntListConverter(string? text) => ListConverter(text, Vector2IntConverter);
    public static List<Vector3Int>? Vector3IntListConverter(string? text) => ListConverter(text, Vector3IntConverter);
    public static List<Quaternion>? QuaternionListConverter(string? text) => ListConverter(text, QuaternionConverter);
    public static List<Color>? ColorListConverter(string? text) => ListConverter(text, ColorConverter);

    /// <summary>
    /// Sends each item through Convert, so T can also be an enum or a value tuple, which have no
    /// entry in the table.
    /// </summary>
    public static T[]? ArrayConverter<T>(string? text) => ArrayConverter(text, item => Convert<T>(item)!);

    /// <summary>
    /// Does the work for the typed array converters. It does not catch what elementConverter
    /// throws; when the call came through Convert, the exception is caught and logged there.
    /// </summary>
    public static T[]? ArrayConverter<T>(string? text, Func<string, T> elementConverter)
    {
        var items = ArraySplit(text);
        if (items.Length == 0) return null;
        var result = new T[items.Length];
        for (int i = 0; i < items.Length; i++) result[i] = elementConverter(items[i]);
        return result;
    }

    /// <summary>An empty cell gives an empty list here, unlike every other list form.</summary>
    public static List<T> ListConverter<T>(string? text)
        => ListConverter(text, item => Convert<T>(item)!) ?? new List<T>();

    /// <summary>
    /// Returns null for an empty cell; the overload without a converter replaces that null with an
    /// empty list.
    /// </summary>
    public static List<T>? ListConverter<T>(string? text, Func<string, T> elementConverter)
    {
        var items = ListSplit(text);
        if (items.Length == 0) return null;
        var result = new List<T>(items.Length);
        foreach (var item in items) result.Add(elementConverter(item));
        return result;
    }

    /// <summary>
    /// Used when the item type is known only at run time, as for arrays of enums or tuples. The
    /// result is a real array of elementType, so it can be assigned to a field of that type.
    /// </summary>
    public static Array? ArrayConverter(string? text, Type elementType)
    {
        var items = ArraySplit(text);
        if (items.Length == 0) return null;
        var result = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) result.SetValue(ElementOrDefault(elementType, items[i]), i);
        return result;
    }

    /// <summary>
    /// The list counterpart of the array method above, for item types known only at run time.
    /// </summary>
    public static IList? ListConverter(string? text, Type elementType)
    {
        var items = ListSplit(text);
        if (items.Length == 0) return null;
        // Builds List<elementType> by reflection and fills it through IList, whose Add takes
        // object.
        var list = (IList)typeof(List<>).MakeGenericType(elementType).GetConstructor(Type.EmptyTypes)!.Invoke(null);
        // Adding null to a list of value types would throw, so ElementOrDefault supplies a zeroed
        // value when an item cannot be converted.
        foreach (var item in items) list.Add(ElementOrDefault(elementType, item));
        return list;
    }

    /// <summary>
    /// Keeps item count and positions stable when one item fails. For reference types the default
    /// is null, so such an item stays null.
    /// </summary>
    private static object? ElementOrDefault(Type elementType, string text)
        => Convert(elementType, text) ?? DefaultOf(elementType);

    /// <summary>
    /// Gives a boxed value with all fields zeroed and runs no constructor; for (int, string) that
    /// is (0, null).
    /// </summary>
    private static object? DefaultOf(Type type) => type.IsValueType ? RuntimeHelpers.GetUninitializedObject(type) : null;

    // ---- tuples ----

    public static object? ValueTupleConverter(string? text, Type tupleType)
    {
        var elementTypes = tupleType.GetGenericArguments();
        int n = elementTypes.Length;
        // Prepared up front because both failure paths below return it.
        var defaultTuple = DefaultOf(tupleType);
        // From eight elements on, ValueTuple keeps the rest in a nested tuple as its last
        // argument, which does not map to one part per element; such types are logged and get the
        // default.
        var constructor = n <= 7 ? tupleType.GetConstructor(elementTypes) : null;
        if (constructor == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Can not find ValueTuple.Create method with {0} arguments.", n));
            return defaultTuple;
        }
        try
        {
            var parts = FieldSplit(text);
            var args = new object?[n];
            // A missing part and an empty part differ: as (int, string), "5" gives (5, null) while
            // "5;" gives (5, ""). Parts beyond the tuple's length are ignored.
            for (int i = 0; i < n; i++)
                args[i] = i < parts.Length ? ElementOrDefault(elementTypes[i], parts[i]) : DefaultOf(elementTypes[i]);
            return constructor.Invoke(args);
        }
        catch (Exception e)
        {
            Log.Exception(e, "ValueTupleConverter");
            return defaultTuple;
        }
    }

    /// <summary>
    /// The tuple is the item type here: "1;a|2;b" is cut at '|', and each piece reaches
    /// ValueTupleConverter through Convert.
    /// </summary>
    public static Array? ValueTupleArrayConverter(string? text, Type tupleType) => ArrayConverter(text, tupleType);

    public static IList? ValueTupleListConverter(string? text, Type tupleType) => ListConverter(text, tupleType);

    // ---- values to text ----

    public static string ConvertToString(object? value)
    {
        // The order of cases matters. The vector cases must come before IFormattable, which would
        // write them in the library's own notation instead of the semicolon form that the
        // converters read.
        switch (value)
        {
            // Null and empty text are written alike, so the difference is lost when the cell is
            // read back.
            case null: return "";
            case string s: return s;
            case Array array when array.Rank == 1: return JoinItems(array);
            case IList list: return JoinItems(list);
            case Vector2 v: return Format("{0};{1}", v.X, v.Y);
            case Vector2Int v: return Format("{0};{1}", v.X, v.Y);
            case Vector3 v: return Format("{0};{1};{2}", v.X, v.Y, v.Z);
            case Vector3Int v: return Format("{0};{1};{2}", v.X, v.Y, v.Z);
            case Vector4 v: return Format("{0};{1};{2};{3}", v.X, v.Y, v.Z, v.W);
            case Quaternion q: return Format("{0};{1};{2};{3}", q.X, q.Y, q.Z, q.W);
            case Color c: return c.ToHex();
            case ITuple tuple:
                var parts = new string[tuple.Length];
                // Elements are written by the same method, so (1, "a") becomes "1;a".
                for (int i = 0; i < tuple.Length; i++) parts[i] = ConvertToString(tuple[i]);
                return string.Join(FieldSeparator, parts);
            // Covers numbers and enums. The invariant culture keeps '.' as the decimal point on
            // every machine, as FloatConverter expects; an enum is written by name if it has one.
            case IFormattable formattable: return formattable.ToString(null, CultureInfo.InvariantCulture);
            // A bool ends up here as "True" or "False", which BoolConverter reads in any letter
            // case.
            default: return value.ToString() ?? "";
        }
    }

    /// <summary>
    /// Writes 5 and 7 as "5|7". An empty collection gives empty text, which most converters here
    /// read back as null.
    /// </summary>
    private static string JoinItems(IEnumerable items)
    {
        var sb = new StringBuilder();
        bool first = true;
        foreach (var item in items)
        {
            if (!first) sb.Append(ItemSeparator);
            sb.Append(ConvertToString(item));
            first = false;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Formats with the invariant culture, so the text does not depend on the machine's regional
    /// settings.
    /// </summary>
    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
