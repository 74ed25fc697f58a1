namespace Game.Data.Csv;

/// <summary>Text of built-in resources by name; null when there is none.</summary>
public interface IResourceTextSource
{
    string? LoadText(string name);
}

public enum TextRequestStatus
{
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
    NotDone,
}

/// <summary>What a request for a file of the read-only data folder came back with.</summary>
public sealed record TextRequestOutcome(TextRequestStatus Status, string? Text, string? Error = null);

/// <summary>Requests a file of the read-only data folder; calls back once with the outcome (null if none).</summary>
public interface IStreamingTextSource
{
    void Request(string relativePath, Action<TextRequestOutcome?> completed);
}

/// <summary>
/// Loads text from the read-only data folder (through a request source), the writable data folder and the
/// built-in resources. Every failure is logged and answered with empty text.
/// </summary>
public sealed class TextAssetLoader
{
    private readonly string m_PersistentDataPath;
    private readonly IResourceTextSource m_Resources;
    private readonly IStreamingTextSource m_Streaming;

    public TextAssetLoader(string persistentDataPath, IResourceTextSource resources, IStreamingTextSource streaming)
    {
        m_PersistentDataPath = Path.GetFullPath(persistentDataPath);
        m_Resources = resources;
        m_Streaming = streaming;
    }

    public void LoadFromStreamingAssets(string relativePath, Action<string>? callback)
    {
        if (callback == null) return;
        if (!IsSafeRelativePath(relativePath))
        {
            Log.Error("Invalid streaming assets path: " + relativePath);
            callback("");
            return;
        }
        m_Streaming.Request(relativePath, outcome => callback(TextOf(outcome)));
    }

    private static string TextOf(TextRequestOutcome? outcome)
    {
        switch (outcome?.Status)
        {
            case null:
                Log.Error("Streaming assets request is missing!");
                return "";
            case TextRequestStatus.Success:
                return outcome.Text ?? "";
            case TextRequestStatus.NotDone:
                Log.Error("WebRequest is not done yet!");
                return "";
            default:
                Log.Error(outcome.Error ?? outcome.Status.ToString());
                return "";
        }
    }

    public string LoadFromPersistentData(string relativePath)
    {
        if (!IsSafeRelativePath(relativePath))
        {
            Log.Error("Invalid persistent data path: " + relativePath);
            return "";
        }
        var fullPath = Path.GetFullPath(Path.Combine(m_PersistentDataPath, relativePath));
        if (!fullPath.StartsWith(m_PersistentDataPath + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(fullPath))
        {
            Log.Error("File:" + fullPath + " does not exist!");
            return "";
        }
        try
        {
            return File.ReadAllText(fullPath);
        }
        catch (Exception e)
        {
            Log.Exception(e, "LoadFromPersistentData " + fullPath);
            return "";
        }
    }

    public string LoadFromResources(string relativePath)
    {
        var text = string.IsNullOrEmpty(relativePath) ? null : m_Resources.LoadText(relativePath);
        if (text != null) return text;
        Log.Error("File:" + relativePath + " does not exist!");
        return "";
    }

    // Relative paths only, forward or back slashes, and never a step up out of the folder.
    internal static bool IsSafeRelativePath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains(':') || path.Contains('\0')) return false;
        return path.Split('/', '\\').All(segment => segment != "..");
    }
}
