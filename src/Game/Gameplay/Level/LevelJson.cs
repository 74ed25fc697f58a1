/*
 * Holds the one shared serializer configuration for level data and writes level, template and
 * decoration template models to indented JSON with it. Create registers a VectorConverter per
 * vector type, each given a component count, an integer flag, a factory and a member writer. On
 * reading, the converter has ReadComponents fill a span of doubles and hands that to the factory;
 * on writing, it wraps the member writer's output in an object.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Gameplay.Level;

/// <summary>
/// JSON settings of level and template files: public fields under their exact (case-sensitive) names,
/// vectors as objects with "x", "y" (and "z"), strict numbers.
/// </summary>
public static class LevelJson
{
    public static readonly JsonSerializerOptions Options = Create();

    public static string Write(LevelModel model) => JsonSerializer.Serialize(model, Options);

    public static string Write(TemplateModel model) => JsonSerializer.Serialize(model, Options);

    public static string Write(DecorationTemplateModel model) => JsonSerializer.Serialize(model, Options);

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = true,
            PropertyNameCaseInsensitive = false,
            TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
        };
        // The casts back to float lose nothing, because ReadComponents stores only values it
        // parsed as float.
        options.Converters.Add(new VectorConverter<Vector3>(3, integers: false, v => new Vector3((float)v[0], (float)v[1], (float)v[2]),
            (w, v) => { w.WriteNumber("x", v.X); w.WriteNumber("y", v.Y); w.WriteNumber("z", v.Z); }));
        options.Converters.Add(new VectorConverter<Vector2>(2, integers: false, v => new Vector2((float)v[0], (float)v[1]),
            (w, v) => { w.WriteNumber("x", v.X); w.WriteNumber("y", v.Y); }));
        options.Converters.Add(new VectorConverter<Vector3Int>(3, integers: true, v => new Vector3Int((int)v[0], (int)v[1], (int)v[2]),
            (w, v) => { w.WriteNumber("x", v.X); w.WriteNumber("y", v.Y); w.WriteNumber("z", v.Z); }));
        options.Converters.Add(new VectorConverter<Vector2Int>(2, integers: true, v => new Vector2Int((int)v[0], (int)v[1]),
            (w, v) => { w.WriteNumber("x", v.X); w.WriteNumber("y", v.Y); }));
        // Freezes the shared instance, so a later attempt to change a setting or add a converter
        // throws. This overload needs TypeInfoResolver set beforehand.
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Reads the members of a vector object; absent components stay 0, unknown members are skipped.</summary>
    private static void ReadComponents(ref Utf8JsonReader reader, scoped Span<double> values, bool integers)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("A vector must be an object with the members \"x\", \"y\" and \"z\".");
        while (reader.Read())
        {
            // Returns with the reader still on the closing brace, where the serializer expects a
            // converter to stop.
            if (reader.TokenType == JsonTokenType.EndObject) return;
            var name = reader.GetString();
            reader.Read();
            var slot = name switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
            // The span's length decides which names count: for a two-component vector "z" gives
            // slot 2, which is not below 2, so it is passed over whatever its value.
            if (slot < 0 || slot >= values.Length)
            {
                // Moves past a nested object or array as a whole, so its inner members are not
                // taken for components.
                reader.Skip();
                continue;
            }
            if (reader.TokenType != JsonTokenType.Number)
                throw new JsonException($"The vector member \"{name}\" must be a number.");
            if (integers)
            {
                // Refuses fractions such as 1.5 and values beyond int such as 3000000000, instead
                // of rounding or wrapping them.
                if (!reader.TryGetInt32(out var whole))
                    throw new JsonException($"The vector member \"{name}\" must be a 32-bit integer.");
                // A double holds every int exactly. If a member is repeated, the last one wins.
                values[slot] = whole;
            }
            else
            {
                // A number too large for float, such as 1e39, can parse as infinity, hence the
                // separate finite check.
                if (!reader.TryGetSingle(out var single) || !float.IsFinite(single))
                    throw new JsonException($"The vector member \"{name}\" is out of range.");
                values[slot] = single;
            }
        }
        throw new JsonException("A vector object is not closed.");
    }

    private delegate T FromComponents<T>(ReadOnlySpan<double> components);

    /// <summary>A vector type as an object of its components, read by <see cref="ReadComponents"/>.</summary>
    private sealed class VectorConverter<T>(int size, bool integers, FromComponents<T> make, Action<Utf8JsonWriter, T> writeMembers) : JsonConverter<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Three slots fit the largest vector; slicing to size limits what is read and passed
            // on.
            Span<double> v = stackalloc double[3];
            ReadComponents(ref reader, v[..size], integers);
            return make(v[..size]);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writeMembers(writer, value);
            writer.WriteEndObject();
        }
    }
}
