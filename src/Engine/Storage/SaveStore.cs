using System.Text.RegularExpressions;

namespace Engine.Storage;

/// <summary>
/// The typed save store: named save files, opened on first use and held in memory, written atomically with one
/// backup generation under "saves/" in the persistent folder. Storage errors are logged and the file stays dirty,
/// so the next save retries; nothing here throws into the frame loop. Main thread only.
/// </summary>
public sealed partial class SaveStore
{
    public const string FolderName = "saves";
    public const string Extension = ".sav";

    private readonly AtomicFile file;
    private readonly Dictionary<string, SaveFile> files = new(StringComparer.Ordinal);

    public SaveStore(string persistentFolder, AtomicFile? file = null)
    {
        Folder = Path.Combine(persistentFolder, FolderName);
        this.file = file ?? new AtomicFile();
    }

    public string Folder { get; }

    public IReadOnlyCollection<SaveFile> OpenFiles => files.Values;

    public bool IsOpen(string name) => files.ContainsKey(name);

    /// <summary>The open file of that name, loading it from storage the first time.</summary>
    public SaveFile Open(string name) => files.TryGetValue(name, out var open) ? open : Load(name);

    // Apart from the lookup, which every read of a setting makes: the closure below would be made on every call.
    private SaveFile Load(string name)
    {
        var path = PathOf(name);
        var saveFile = new SaveFile(name);
        Dictionary<string, System.Text.Json.JsonElement>? content = null;
        var read = file.Read(path, bytes => (content = SaveFile.Parse(bytes)) != null);
        if (content != null) saveFile.ReplaceAll(content);
        // Restored from the backup: the next save puts a sound file back in place.
        if (read.Source == StoredCopy.Backup) saveFile.IsDirty = true;
        files[name] = saveFile;
        return saveFile;
    }

    /// <summary>Writes the file now if it is open and changed. False (logged) when storage failed; it stays dirty.</summary>
    public bool Write(string name) => !files.TryGetValue(name, out var f) || Write(f);

    /// <summary>Writes every changed open file; true when all of them reached storage.</summary>
    public bool WriteAll()
    {
        var ok = true;
        foreach (var f in files.Values)
            if (!Write(f)) ok = false;
        return ok;
    }

    public bool HasUnsavedChanges => files.Values.Any(f => f.IsDirty);

    /// <summary>The whole file as JSON text.</summary>
    public string ReadRawText(string name = "default") => Open(name).ReadRawText();

    /// <summary>
    /// Replaces the whole file with the given JSON text and writes it at once (the old content becomes the backup).
    /// Text that is not a JSON object of values is refused (logged) and nothing changes.
    /// </summary>
    public bool ReplaceRawText(string text, string name = "default")
    {
        ArgumentNullException.ThrowIfNull(text);
        var content = SaveFile.Parse(Encoding.UTF8.GetBytes(text));
        if (content == null)
        {
            EngineLog.Error($"Save file '{name}': the replacement text is not a JSON object; the file is left as it was.");
            return false;
        }
        var f = Open(name);
        f.ReplaceAll(content);
        f.IsDirty = true;
        return Write(f);
    }

    private bool Write(SaveFile f)
    {
        if (!f.IsDirty) return true;
        try
        {
            file.Write(PathOf(f.Name), f.Serialize());
            f.IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Save file '{f.Name}' could not be written ({e.Message}); will retry on the next save.");
            return false;
        }
    }

    private string PathOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Names become file names: letters, digits, '_', '-' and inner dots only, so a name can never leave the folder.
        if (!SafeName().IsMatch(name))
            throw new ArgumentException($"'{name}' is not a valid save file name.", nameof(name));
        return Path.Combine(Folder, name + Extension);
    }

    [GeneratedRegex(@"^[A-Za-z0-9_\-]([A-Za-z0-9_.\-]{0,62}[A-Za-z0-9_\-])?$")]
    private static partial Regex SafeName();
}
