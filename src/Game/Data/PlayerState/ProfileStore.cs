using Game.Data.Csv;

namespace Game.Data.PlayerState;

/// <summary>The player's name and avatar, the island counter, and the music, sound and vibration switches.</summary>
public sealed class ProfileStore
{
    public const string RobotNameResource = "RobotName";
    public const int AvatarCount = 9;

    // Names a player may not take: staff and system titles that could be used to impersonate. Ends with the
    // separator, so the empty entry is in the list as well (an empty piece of a name counts as a hit).
    private const string SensitiveWords =
        "admin|administrator|moderator|mod|official|support|staff|system|sysadmin|root|superuser|gm|gamemaster|" +
        "developer|dev|owner|operator|service|helpdesk|customerservice|security|server|bot|robot|null|undefined|" +
        "nobody|anonymous|guest|test|tester|console|master|manager|team|teamleader|official_team|official_support|" +
        "police|government|bank|payment|billing|refund|giveaway|freecoins|hack|cheat|scam|";

    private static readonly string[] sensitiveWords = SensitiveWords.Split('|');

    private readonly PlayerContext context;

    public ProfileStore(PlayerContext context) => this.context = context;

    public void SetUserName(string n) => SavedKeys.UserName.Write(context.Settings, n);

    /// <summary>The player's name; a random one is chosen and stored on first need.</summary>
    public string GetUserName()
    {
        var name = SavedKeys.UserName.Exists(context.Settings) ? SavedKeys.UserName.Read(context.Settings) : null;
        if (!string.IsNullOrEmpty(name)) return name;
        name = GenerateRandomName();
        SetUserName(name);
        return name;
    }

    public string GenerateRandomName()
    {
        var text = context.Runtime.Services.TryGet<IResourceTextSource>()?.LoadText(RobotNameResource);
        var names = CSVConverter.Convert<RobotNameConfig>(text).Where(r => !string.IsNullOrEmpty(r.name)).ToList();
        if (names.Count > 0) return names[context.Random.Next(names.Count)].name;
        Log.Error($"The built-in resource '{RobotNameResource}' holds no names; a numbered name is used.");
        return "Player" + context.Random.Next(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>True when any space-separated piece of the text, lower-cased, is a listed word (empty pieces included).</summary>
    public static bool HasSensitiveWord(string? str)
    {
        foreach (var piece in (str ?? string.Empty).Split(' '))
            if (Array.IndexOf(sensitiveWords, piece.ToLowerInvariant()) >= 0) return true;
        return false;
    }

    /// <summary>The avatar (1 to <see cref="AvatarCount"/>); a missing or out-of-range stored id is replaced by a random one first.</summary>
    public int GetCurAvatarId()
    {
        var id = SavedKeys.AvatarId.Exists(context.Settings) ? SavedKeys.AvatarId.Read(context.Settings) : 0;
        if (id >= 1 && id <= AvatarCount) return id;
        id = context.Random.Next(1, AvatarCount + 1);
        SavedKeys.AvatarId.Write(context.Settings, id);
        return id;
    }

    public void SetAvatarId(int id)
    {
        if (id < 1 || id > AvatarCount)
        {
            Log.Error($"Avatar id {id} refused: avatars are 1 to {AvatarCount}.");
            return;
        }
        var last = GetCurAvatarId();
        SavedKeys.AvatarId.Write(context.Settings, id);
        context.Fire(ChangeAvatarEventArgs.Create(last, id, null));
    }

    public int IslandUnlockCount
    {
        get => SavedKeys.IslandUnlockCount.Read(context.Settings);
        set => SavedKeys.IslandUnlockCount.Write(context.Settings, value);
    }

    public string? CurIslandName => context.Tables.CurIslandName;

    public bool IsVibrationOn
    {
        get => SavedKeys.VibrationOn.Read(context.Settings);
        set => SavedKeys.VibrationOn.Write(context.Settings, value);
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

    private static SoundComponent? Sound => GameCenter.Find<SoundComponent>();
}
