using Engine.Storage;

namespace Game.Data;

/// <summary>Where a reader's value comes from when a saved key is absent.</summary>
public enum SavedDefault
{
    /// <summary>A fixed value, the same on every first run.</summary>
    Fixed,

    /// <summary>The reader acts on the key's absence itself (asks <see cref="SavedKey.Exists"/>).</summary>
    Absent,

    /// <summary>A value of the remote configuration, passed by the reader.</summary>
    Remote,

    /// <summary>The current moment of the game clock, passed by the reader.</summary>
    Now,

    /// <summary>Worked out on first need by its owner and then stored.</summary>
    Computed,
}

/// <summary>One saved key of the player state: its string, value type and default.</summary>
public abstract class SavedKey
{
    protected SavedKey(string key, Type valueType, SavedDefault defaultKind)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Key = key;
        ValueType = valueType;
        DefaultKind = defaultKind;
    }

    public string Key { get; }
    public Type ValueType { get; }
    public SavedDefault DefaultKind { get; }

    /// <summary>The fixed default (a fresh copy for maps and lists); the type's zero value for other kinds.</summary>
    public abstract object? BoxedDefault { get; }

    public bool Exists(SettingComponent settings) => settings.HasSetting(Key);

    /// <summary>The stored value, or the fixed default when absent.</summary>
    public abstract object? ReadBoxed(SettingComponent settings);

    public abstract void WriteBoxed(SettingComponent settings, object? value);

    public override string ToString() => Key;
}

/// <summary>A saved key whose value is read and written as a <typeparamref name="T"/>.</summary>
public sealed class SavedKey<T> : SavedKey
{
    private readonly Func<T> m_Default;

    public SavedKey(string key, SavedDefault defaultKind, Func<T> defaultValue) : base(key, typeof(T), defaultKind)
        => m_Default = defaultValue;

    /// <summary>The value a reader gets for an absent key (a new instance each time for maps and lists).</summary>
    public T Default => m_Default();

    public override object? BoxedDefault => Default;

    public T Read(SettingComponent settings) => Read(settings, Default);

    /// <summary>The stored value, or <paramref name="fallback"/> when the key is absent.</summary>
    public T Read(SettingComponent settings, T fallback)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (typeof(T) == typeof(int)) return (T)(object)settings.GetInt(Key, (int)(object)fallback!);
        if (typeof(T) == typeof(bool)) return (T)(object)settings.GetBool(Key, (bool)(object)fallback!);
        if (typeof(T) == typeof(float)) return (T)(object)settings.GetFloat(Key, (float)(object)fallback!);
        if (typeof(T) == typeof(string)) return (T)(object?)settings.GetString(Key, (string?)(object?)fallback)!;
        // Longs, maps, lists, pairs and records go through the typed object form, never through the int one.
        return settings.GetObject(Key, fallback);
    }

    public void Write(SettingComponent settings, T value)
    {
        ArgumentNullException.ThrowIfNull(settings);
        switch (value)
        {
            case int i when typeof(T) == typeof(int): settings.SetInt(Key, i); break;
            case bool b when typeof(T) == typeof(bool): settings.SetBool(Key, b); break;
            case float f when typeof(T) == typeof(float): settings.SetFloat(Key, f); break;
            case string s when typeof(T) == typeof(string): settings.SetString(Key, s); break;
            default: settings.SetObject(Key, value); break;
        }
    }

    public override object? ReadBoxed(SettingComponent settings) => Read(settings);

    public override void WriteBoxed(SettingComponent settings, object? value) => Write(settings, (T)value!);
}

/// <summary>
/// A saved key as its owner keeps it for values read many times a frame or an event (level statistics, streaks):
/// it reads through the key's entry in the settings' save file, which every write to the file updates, so the
/// value is never stale and no lookup by name is made while the settings stay on that file. Settings on another
/// helper read as <see cref="SavedKey{T}"/> does.
/// </summary>
public sealed class SavedValue<T>
{
    private readonly SavedKey<T> m_Key;
    private SaveFile? m_File;
    private SaveEntry? m_Entry;

    public SavedValue(SavedKey<T> key) => m_Key = key ?? throw new ArgumentNullException(nameof(key));

    public SavedKey<T> Key => m_Key;

    public T Read(SettingComponent settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Helper is not SaveDataHelper helper) return m_Key.Read(settings);
        var file = helper.DefaultFile;
        if (!ReferenceEquals(file, m_File))
        {
            m_Entry = file.Entry(m_Key.Key);
            m_File = file;
        }
        var entry = m_Entry!;
        if (!entry.Exists) return m_Key.Default;
        return entry.TryReadNumberOrFlag(out T value) ? value : m_Key.Read(settings);
    }

    public void Write(SettingComponent settings, T value) => m_Key.Write(settings, value);
}

/// <summary>A family of keys made of a prefix and a suffix (a guide id, a tool name, a sound group).</summary>
public sealed class SavedKeyFamily<T>
{
    private readonly Func<string, string> m_KeyOf;
    private readonly SavedDefault m_DefaultKind;
    private readonly Func<T> m_Default;

    public SavedKeyFamily(string pattern, Func<string, string> keyOf, SavedDefault defaultKind, Func<T> defaultValue)
    {
        Pattern = pattern;
        m_KeyOf = keyOf;
        m_DefaultKind = defaultKind;
        m_Default = defaultValue;
    }

    /// <summary>The constant the keys are built from.</summary>
    public string Pattern { get; }

    public T Default => m_Default();

    public SavedKey<T> For(string suffix)
    {
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        return new SavedKey<T>(m_KeyOf(suffix), m_DefaultKind, m_Default);
    }

    public SavedKey<T> For(int id) => For(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
