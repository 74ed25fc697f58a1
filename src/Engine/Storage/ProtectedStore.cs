namespace Engine.Storage;

/// <summary>
/// The desktop's protected store for secrets the services issued to this install (never the preferences or a
/// save): each secret in its own file of a folder only the player's own account may open (owner-only permissions
/// where the system has them; a user profile folder is already private on Windows). Written atomically; a secret
/// is never logged. Null as the folder keeps the secrets in memory, for tests and simulated installs. Any thread.
/// </summary>
public sealed class ProtectedStore
{
    public const string FolderName = "protected";

    private readonly object m_Gate = new();
    private readonly string? m_Folder;
    private readonly Dictionary<string, string> m_Memory = new(StringComparer.Ordinal);
    private readonly AtomicFile m_File = new();

    public ProtectedStore(string? persistentFolder) =>
        m_Folder = persistentFolder == null ? null : Path.Combine(persistentFolder, FolderName);

    /// <summary>The secret stored under the name; empty when there is none or it cannot be read.</summary>
    public string Get(string name)
    {
        lock (m_Gate)
        {
            if (m_Folder == null) return m_Memory.GetValueOrDefault(Check(name), "");
            try
            {
                var read = m_File.Read(PathOf(name));
                return read.Data.Length == 0 ? "" : Encoding.UTF8.GetString(read.Data);
            }
            catch (IOException e)
            {
                EngineLog.Error($"The protected store cannot read '{name}': {e.Message}");
                return "";
            }
        }
    }

    /// <summary>Stores the secret; false (and logged, without the secret) when it cannot be written.</summary>
    public bool Set(string name, string secret)
    {
        lock (m_Gate)
        {
            if (m_Folder == null)
            {
                m_Memory[Check(name)] = secret;
                return true;
            }
            try
            {
                CreatePrivateFolder(m_Folder);
                var path = PathOf(name);
                m_File.Write(path, Encoding.UTF8.GetBytes(secret));
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"The protected store cannot write '{name}': {e.Message}");
                return false;
            }
        }
    }

    public void Delete(string name)
    {
        lock (m_Gate)
        {
            if (m_Folder == null)
            {
                m_Memory.Remove(Check(name));
                return;
            }
            try
            {
                AtomicFile.Delete(PathOf(name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"The protected store cannot delete '{name}': {e.Message}");
            }
        }
    }

    private string PathOf(string name) => Path.Combine(m_Folder!, Check(name) + ".secret");

    /// <summary>Names are the program's own constants; anything that could leave the folder is a programming error.</summary>
    private static string Check(string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') && !name.Contains("..", StringComparison.Ordinal)
            ? name
            : throw new ArgumentException($"'{name}' is not a protected-store name.", nameof(name));

    private static void CreatePrivateFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
