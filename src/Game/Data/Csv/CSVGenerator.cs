using System.Text.RegularExpressions;

namespace Game.Data.Csv;

/// <summary>Writes the source of a class from a table's headers and types, and an empty table from a class.</summary>
public static partial class CSVGenerator
{
    private const string UsingLines = "using System;\nusing System.Collections.Generic;\nusing System.Numerics;\nusing Game.Data.Csv;\n";

    /// <summary>
    /// Each column becomes "public {description} {header};". Names and types must look like C# names, so a
    /// table cannot smuggle other code into the generated source; a column that does not is logged and left out.
    /// </summary>
    public static string CSV2Class(string? csv, string? nameSpace, string className, char separator = CSVDataHelper.CommaCharacter)
    {
        bool hasNamespace = !string.IsNullOrWhiteSpace(nameSpace);
        if (!Identifier().IsMatch(className) || (hasNamespace && !QualifiedName().IsMatch(nameSpace!)))
        {
            Log.Error("CSV2Class: invalid class or namespace name.");
            return "";
        }
        var table = new CSVTableReader(csv, separator, true);
        string indent = hasNamespace ? "        " : "    ";
        string outer = hasNamespace ? "    " : "";
        var nl = NewLineHelper.EnvironmentNewLine;
        var lines = new List<string>();
        for (int i = 0; i < table.Column; i++)
        {
            string header = table.Headers[i];
            string type = i < table.Descriptions.Length ? table.Descriptions[i].Trim() : "";
            if (!Identifier().IsMatch(header) || !TypeName().IsMatch(type))
            {
                Log.Error("CSV2Class: column '" + header + "' of type '" + type + "' is not a valid member; left out.");
                continue;
            }
            lines.Add(indent + "public " + type + " " + header + ";");
        }

        var sb = new StringBuilder(UsingLines).Append(nl);
        if (hasNamespace) sb.Append("namespace ").Append(nameSpace).Append(nl).Append('{').Append(nl);
        sb.Append(outer).Append("[Serializable]").Append(nl);
        sb.Append(outer).Append("public class ").Append(className).Append(nl);
        sb.Append(outer).Append('{').Append(nl);
        sb.Append(string.Join(nl, lines));
        if (lines.Count > 0) sb.Append(nl);
        sb.Append(outer).Append('}').Append(nl);
        if (hasNamespace) sb.Append('}').Append(nl);
        return sb.ToString();
    }

    public static CSVTableWriter? Class2CSVTable<T>(char separator = CSVDataHelper.CommaCharacter) => Class2CSVTable(typeof(T), separator);

    public static CSVTableWriter? Class2CSVTable(Type? type, char separator = CSVDataHelper.CommaCharacter)
    {
        if (type == null)
        {
            Log.Error("Type is null!");
            return null;
        }
        var writer = new CSVTableWriter(separator);
        foreach (var field in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                     .OrderBy(f => f.MetadataToken))
        {
            writer.AddHeader(field.Name);
            writer.AddDescription(ShortTypeName(field.FieldType));
        }
        return writer;
    }

    /// <summary>The type as C# source would name it, so a generated table turns back into a compiling class.</summary>
    internal static string ShortTypeName(Type type)
    {
        if (type.IsArray) return ShortTypeName(type.GetElementType()!) + "[]";
        if (type.IsGenericType)
        {
            var args = type.GetGenericArguments().Select(ShortTypeName);
            if (type.FullName?.StartsWith("System.ValueTuple`", StringComparison.Ordinal) == true)
                return "(" + string.Join(", ", args) + ")";
            string name = type.Name[..type.Name.IndexOf('`')];
            return name + "<" + string.Join(", ", args) + ">";
        }
        if (type.IsEnum) return type.Name;
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => "bool",
            TypeCode.Char => "char",
            TypeCode.Byte => "byte",
            TypeCode.Int16 => "short",
            TypeCode.UInt32 => "uint",
            TypeCode.Int32 => "int",
            TypeCode.Int64 => "long",
            TypeCode.Single => "float",
            TypeCode.Double => "double",
            TypeCode.String => "string",
            _ => type.Name,
        };
    }

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*(\.[A-Za-z_][A-Za-z0-9_]*)*$")]
    private static partial Regex QualifiedName();

    // Type names: letters, digits, '_', '.', generic brackets, arrays and tuples; nothing that ends a statement.
    [GeneratedRegex(@"^[A-Za-z_(][A-Za-z0-9_.<>\[\](), ]*$")]
    private static partial Regex TypeName();
}
