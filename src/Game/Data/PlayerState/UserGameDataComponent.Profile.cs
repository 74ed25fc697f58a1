using Engine.Diagnostics;
using FrameworkRuntime;
using Game.Data.Csv;
using ToolPackage.Sound;

namespace Game.Data.PlayerState;

public sealed partial class UserGameDataComponent
{
    public const string RobotNameResource = "RobotName";

    // Names a player may not take: staff and system titles that could be used to impersonate. Ends with the
    // separator, so the empty entry is in the list as well (an empty piece of a name counts as a hit).
    private const string SensitiveWords =
        "admin|administrator|moderator|mod|official|support|staff|system|sysadmin|root|superuser|gm|gamemaster|" +
        "developer|dev|owner|operator|service|helpdesk|customerservice|security|server|bot|robot|null|undefined|" +
        "nobody|anonymous|guest|test|tester|console|master|manager|team|teamleader|official_team|official_support|" +
        "police|government|bank|payment|billing|refund|giveaway|freecoins|hack|cheat|scam|";

    private static readonly string[] s_SensitiveWords = SensitiveWords.Split('|');

    public void SetUserName(string n) => SavedKeys.UserName.Write(Settings, n);

    /// <summary>The player's name; a random one is chosen and stored on first need.</summary>
    public string GetUserName()
    {
        var name = SavedKeys.UserName.Exists(Settings) ? SavedKeys.UserName.Read(Settings) : null;
        if (!string.IsNullOrEmpty(name)) return name;
        name = GenerateRandomName();
        SetUserName(name);
        return name;
    }

    public string GenerateRandomName()
    {
        var text = Runtime.Services.TryGet<IResourceTextSource>()?.LoadText(RobotNameResource);
        var names = CSVConverter.Convert<RobotNameConfig>(text).Where(r => !string.IsNullOrEmpty(r.name)).ToList();
        if (names.Count > 0) return names[Random.Shared.Next(names.Count)].name;
        EngineLog.Error($"The built-in resource '{RobotNameResource}' holds no names; a numbered name is used.");
        return "Player" + Random.Shared.Next(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>True when any space-separated piece of the text, lower-cased, is a listed word (empty pieces included).</summary>
    public static bool HasSensitiveWord(string? str)
    {
        foreach (var piece in (str ?? string.Empty).Split(' '))
            if (Array.IndexOf(s_SensitiveWords, piece.ToLowerInvariant()) >= 0) return true;
        return false;
    }

    public bool IsMusicOn
    {
        get => Sound is not { } sound || !sound.IsMusicMuted();
        set
        {
            if (Sound is not { } sound) return;
            sound.MusicMute(!value);
            if (!value) sound.StopMusic(0f);
        }
    }

    public bool IsSoundOn
    {
        get => Sound is not { } sound || !sound.IsSoundMuted();
        set => Sound?.SoundMute(!value);
    }

    private static SoundComponent? Sound => GameEntry.GetComponent<SoundComponent>();
}
