namespace Game.Editor.Files;

/// <summary>
/// Turns a name the designer typed into a file directly inside one folder. A name is refused when it is empty,
/// too long, holds a path separator, "..", or a character no file name may have, and when the joined path would
/// lie anywhere but directly in the folder: the editor never writes outside its folders.
/// </summary>
public static class EditorFileName
{
    /// <summary>The longest name accepted, in characters, before ".json" is added.</summary>
    public const int MaxLength = 64;

    public const string EmptyTemplateName = "模版名称不能为空！";

    /// <summary>The path of "<paramref name="name"/>.json" in <paramref name="folder"/>, or null with the reason.</summary>
    public static string? Resolve(string folder, string? name, out string error)
    {
        error = Check(name);
        if (error.Length > 0) return null;
        var root = Path.GetFullPath(folder);
        var path = Path.GetFullPath(Path.Combine(root, name + ".json"));
        if (!string.Equals(Path.GetDirectoryName(path), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
        {
            error = $"模版名称不可用：{name}（文件须在文件夹 {root} 中）";
            return null;
        }
        return path;
    }

    /// <summary>Empty when the name can name a file; otherwise the message the editor logs.</summary>
    public static string Check(string? name)
    {
        if (string.IsNullOrEmpty(name)) return EmptyTemplateName;
        if (name.Length > MaxLength) return $"模版名称不可用：名称长于 {MaxLength} 个字符";
        if (name.Contains('/') || name.Contains('\\')) return $"模版名称不可用：{name}（不能含有路径分隔符）";
        if (name.Contains("..")) return $"模版名称不可用：{name}（不能含有 ..）";
        if (name.Trim().Length == 0 || name != name.Trim()) return $"模版名称不可用：{name}（首尾不能有空白）";
        foreach (var c in name)
            if (char.IsControl(c) || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0 || c is ':' or '*' or '?' or '"' or '<' or '>' or '|')
                return $"模版名称不可用：{name}（含有不能用于文件名的字符）";
        return "";
    }
}
