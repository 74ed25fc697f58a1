using Engine.Storage;

namespace Game.Services.Sdk.CloudData;

/// <summary>The preferences store of the running game, where the sign-in wrappers and the cloud layer keep their records. Main thread.</summary>
internal static class SignInPreferences
{
    public static PreferencesStore? Store => EngineRuntime.Current is { } runtime ? FrameworkRuntime.PreferencesSettingHelper.StoreOf(runtime) : null;

    public static string Get(string key) => Store?.GetString(key, "") ?? "";

    /// <summary>Stores the text; <paramref name="save"/> writes the store at once.</summary>
    public static void Set(string key, string value, bool save)
    {
        var store = Store;
        if (store == null) return;
        store.SetString(key, value);
        if (save) store.Save();
    }

    public static void Delete(string key, bool save)
    {
        var store = Store;
        if (store == null || !store.HasKey(key)) return;
        store.DeleteKey(key);
        if (save) store.Save();
    }
}
