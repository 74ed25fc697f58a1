using System.Text.Json;
using Engine.Storage;

namespace Game.Services.UserService;

/// <summary>
/// The user-service client's own records (user id, user record, configuration, pre-login record, local archive)
/// in one file of the data folder, written atomically on every change. The answers of the service arrive on
/// worker threads, so the records take a lock; the game's preferences store is kept for the main thread.
/// </summary>
public sealed class UserServiceRecords
{
    public const string FileName = "user_service.json";

    public const string UserIdKey = "com.vorla.sdk.userservice.gameplugin.editor.user_id";
    public const string OriginalUserIdKey = "com.vorla.sdk.userservice.gameplugin.editor.original_user_id";
    public const string UserInfoKey = "com.vorla.sdk.userservice.gameplugin.editor.user_info";
    public const string UserEnvKey = "com.vorla.sdk.userservice.gameplugin.editor.user_env";
    public const string BeforeLoginKey = "com.vorla.sdk.userservice.gameplugin.editor.before_login_user_info";
    public const string SummaryKey = "com.vorla.sdk.userservice.gameplugin.editor.summary";
    public const string ContentKey = "com.vorla.sdk.userservice.gameplugin.editor.content";
    public const string SyncedKey = "com.vorla.sdk.userservice.gameplugin.editor.synced";

    private readonly object m_Gate = new();
    private readonly Dictionary<string, string> m_Values;
    private readonly string? m_Path;
    private readonly AtomicFile m_File = new();
    private readonly ProtectedStore m_Secrets;

    /// <summary>Records kept in <paramref name="folder"/>; null keeps them in memory only.</summary>
    public UserServiceRecords(string? folder)
    {
        m_Path = folder == null ? null : Path.Combine(folder, FileName);
        m_Secrets = new ProtectedStore(folder);
        m_Values = Load();
    }

    /// <summary>The secret the service issued for the user, from the protected store (never these records); empty when none.</summary>
    public string SecretOf(string userId) => global::Services.Protocol.UserIdFormat.IsValid(userId) ? m_Secrets.Get(SecretName(userId)) : "";

    /// <summary>Keeps the user's secret in the protected store; false when it cannot be kept.</summary>
    public bool KeepSecret(string userId, string secret) => m_Secrets.Set(SecretName(userId), secret);

    private static string SecretName(string userId) => "user_secret." + userId;

    public string Get(string key)
    {
        lock (m_Gate) return m_Values.TryGetValue(key, out var v) ? v : "";
    }

    public void Set(string key, string value) => Change(v => v[key] = value);

    public void Delete(params string[] keys) => Change(v =>
    {
        foreach (var k in keys) v.Remove(k);
    });

    /// <summary>Several changes in one write.</summary>
    public void Change(Action<Dictionary<string, string>> change)
    {
        lock (m_Gate)
        {
            change(m_Values);
            if (m_Path == null) return;
            try
            {
                m_File.Write(m_Path, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(m_Values)));
            }
            catch (IOException e)
            {
                Log.Error($"The user-service records cannot be written: {e.Message}");
            }
        }
    }

    public static bool IsBlank(string? text) => string.IsNullOrWhiteSpace(text);

    private Dictionary<string, string> Load()
    {
        if (m_Path == null) return new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var read = m_File.Read(m_Path);
            if (read.Data.Length > 0)
                return JsonSerializer.Deserialize<Dictionary<string, string>>(read.Data) ?? new Dictionary<string, string>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Log.Error($"The user-service records cannot be read ({e.Message}); starting without them.");
        }
        return new Dictionary<string, string>(StringComparer.Ordinal);
    }
}
