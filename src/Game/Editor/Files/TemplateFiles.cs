namespace Game.Editor.Files;

/// <summary>A template file read from a template folder: its file name without ".json" and its model.</summary>
public sealed record TemplateFile(string FileName, TemplateModel Model);

/// <summary>
/// Template files of one folder ("Template" or "TempTemplate"): listing and reading every "*.json" file directly
/// in it, writing one under a designer's name, deleting one by its listed file name. A file that cannot be read
/// is reported and skipped; the others are still read. The folder is created when it is missing.
/// </summary>
public sealed class TemplateFiles(string folder)
{
    public string Folder { get; } = Path.GetFullPath(folder);

    /// <summary>Every readable template in file-name order (so the lists do not depend on the file system).</summary>
    public List<TemplateFile> ReadAll()
    {
        var result = new List<TemplateFile>();
        EditorFolders.Ensure(Folder);
        var paths = Directory.GetFiles(Folder, "*.json", SearchOption.TopDirectoryOnly);
        Array.Sort(paths, StringComparer.Ordinal);
        foreach (var path in paths)
        {
            var model = Read(path);
            if (model != null) result.Add(new TemplateFile(Path.GetFileNameWithoutExtension(path), model));
        }
        return result;
    }

    /// <summary>One template file; null, with the error logged, when it cannot be read.</summary>
    public static TemplateModel? Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Template file '{path}' cannot be read and is skipped: {e.Message}");
            return null;
        }
        var model = EditorJson.ReadTemplate(text, out var error);
        if (model == null) Log.Error($"Template file '{path}' {error}; it is skipped.");
        return model;
    }

    /// <summary>The path a name would be saved under, or null with the reason the name is refused.</summary>
    public string? PathFor(string? name, out string error) => EditorFileName.Resolve(Folder, name, out error);

    /// <summary>
    /// Writes the template under <paramref name="name"/> (its <c>templateName</c> becomes the name), replacing a
    /// file of that name. False, with the reason logged, when the name is refused or the write fails.
    /// </summary>
    public bool Save(string? name, TemplateModel model)
    {
        var path = PathFor(name, out var error);
        if (path == null)
        {
            Log.Error(error);
            return false;
        }
        model.templateName = name!;
        return Write(path, model);
    }

    /// <summary>Writes (or replaces) the file at a path <see cref="PathFor"/> gave; false with the reason logged.</summary>
    public bool Write(string path, TemplateModel model) => EditorFolders.Write(Folder, path, EditorJson.Write(model), "Template");

    /// <summary>
    /// Deletes the file listed as <paramref name="fileName"/> (the name it was read under, never a name from inside
    /// a file); a refused name deletes nothing.
    /// </summary>
    public bool Delete(string fileName)
    {
        var path = PathFor(fileName, out var error);
        if (path == null)
        {
            Log.Error(error);
            return false;
        }
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Template file '{path}' cannot be deleted: {e.Message}");
            return false;
        }
    }
}
