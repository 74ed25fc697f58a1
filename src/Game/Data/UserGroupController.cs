using Engine.Platform;

namespace Game.Data;

/// <summary>The device's stable id; null or empty when the platform has none.</summary>
public interface IDeviceIdSource
{
    string? DeviceId { get; }
}

/// <summary>Where the test group is kept between runs (the int settings of the player).</summary>
public interface IUserGroupStore
{
    bool HasSetting(string key);
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
}

public interface IApplicationQuit
{
    void Quit();
}

public sealed class PlatformDeviceIdSource : IDeviceIdSource
{
    private readonly IPlatform m_Platform;

    public PlatformDeviceIdSource(IPlatform platform) => m_Platform = platform;

    public string? DeviceId => m_Platform.DeviceId;
}

/// <summary>Ends the frame loop; the host then shuts down.</summary>
public sealed class RuntimeApplicationQuit : IApplicationQuit
{
    private readonly EngineRuntime m_Runtime;

    public RuntimeApplicationQuit(EngineRuntime runtime) => m_Runtime = runtime;

    public void Quit() => m_Runtime.RequestQuit();
}

/// <summary>
/// The player's test group, 1 to 4: it picks which copy of the game data is loaded. Chosen once from the device
/// id, so a reinstall on the same device lands in the same group, and stored; afterwards only the developer
/// console changes it, and then the application quits so the next start loads the other group's data.
/// </summary>
public class UserGroupController
{
    public const string GROUP_DATA_PATH = "GROUP_DATA_PATH";
    public const int FirstGroup = 1;
    public const int LastGroup = 4;

    /// <summary>The lowest group the console may switch to.</summary>
    public const int FirstConsoleGroup = 2;

    private readonly IDeviceIdSource m_DeviceId;
    private readonly IUserGroupStore m_Store;
    private readonly IApplicationQuit m_Quit;
    private readonly Random m_Random;

    public int UserGroup;

    public UserGroupController(IDeviceIdSource deviceId, IUserGroupStore store, IApplicationQuit quit, Random? random = null)
    {
        m_DeviceId = deviceId;
        m_Store = store;
        m_Quit = quit;
        m_Random = random ?? Random.Shared;
        Init();
    }

    public virtual void Init()
    {
        if (m_Store.HasSetting(GROUP_DATA_PATH))
        {
            int stored = m_Store.GetInt(GROUP_DATA_PATH, -1);
            if (IsGroup(stored))
            {
                UserGroup = stored;
                return;
            }
            Log.Error($"Stored test group {stored} is not between {FirstGroup} and {LastGroup}; choosing it again from the device id.");
        }
        UserGroup = ConvertIdToGroup(ReadDeviceId());
        m_Store.SetInt(GROUP_DATA_PATH, UserGroup);
    }

    public void ResetData() => Init();

    /// <summary>Switches to another group from the developer console; anything but 2 to 4 is ignored.</summary>
    public bool ChangeUserGroup(int typeIndex)
    {
        if (typeIndex < FirstConsoleGroup || typeIndex > LastGroup)
        {
            Log.Warning($"Test group {typeIndex} ignored: only {FirstConsoleGroup} to {LastGroup} can be chosen.");
            return false;
        }
        UserGroup = typeIndex;
        m_Store.SetInt(GROUP_DATA_PATH, typeIndex);
        m_Quit.Quit();
        return true;
    }

    public int ConvertIdToGroup(string? id) => ConvertIdToGroup(id, m_Random);

    /// <summary>
    /// Sums (code - '0') over every character but '-', then (sum mod 4) + 1. No id gives a random group.
    /// </summary>
    public static int ConvertIdToGroup(string? id, Random random)
    {
        if (string.IsNullOrEmpty(id)) return random.Next(FirstGroup, LastGroup + 1);
        int remainder = 0;
        foreach (char c in id)
        {
            if (c == '-') continue;
            // Kept reduced at every step so ids of any length cannot overflow.
            remainder = (remainder + (c - '0') % 4 + 4) % 4;
        }
        return remainder + 1;
    }

    private string? ReadDeviceId()
    {
        try
        {
            return m_DeviceId.DeviceId;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Device id unavailable; the test group is chosen at random");
            return null;
        }
    }

    private static bool IsGroup(int group) => group >= FirstGroup && group <= LastGroup;
}
