using System.Numerics;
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
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new Vector3IntConverter());
        options.Converters.Add(new Vector2IntConverter());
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
            if (reader.TokenType == JsonTokenType.EndObject) return;
            var name = reader.GetString();
            reader.Read();
            var slot = name switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
            if (slot < 0 || slot >= values.Length)
            {
                reader.Skip();
                continue;
            }
            if (reader.TokenType != JsonTokenType.Number)
                throw new JsonException($"The vector member \"{name}\" must be a number.");
            if (integers)
            {
                if (!reader.TryGetInt32(out var whole))
                    throw new JsonException($"The vector member \"{name}\" must be a 32-bit integer.");
                values[slot] = whole;
            }
            else
            {
                if (!reader.TryGetSingle(out var single) || !float.IsFinite(single))
                    throw new JsonException($"The vector member \"{name}\" is out of range.");
                values[slot] = single;
            }
        }
        throw new JsonException("A vector object is not closed.");
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<double> v = stackalloc double[3];
            ReadComponents(ref reader, v, integers: false);
            return new Vector3((float)v[0], (float)v[1], (float)v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<double> v = stackalloc double[2];
            ReadComponents(ref reader, v, integers: false);
            return new Vector2((float)v[0], (float)v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteEndObject();
        }
    }

    private sealed class Vector3IntConverter : JsonConverter<Vector3Int>
    {
        public override Vector3Int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<double> v = stackalloc double[3];
            ReadComponents(ref reader, v, integers: true);
            return new Vector3Int((int)v[0], (int)v[1], (int)v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3Int value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }

    private sealed class Vector2IntConverter : JsonConverter<Vector2Int>
    {
        public override Vector2Int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<double> v = stackalloc double[2];
            ReadComponents(ref reader, v, integers: true);
            return new Vector2Int((int)v[0], (int)v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2Int value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteEndObject();
        }
    }
}
