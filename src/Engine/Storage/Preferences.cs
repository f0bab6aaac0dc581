using Engine.App;
using Engine.Loop;

namespace Engine.Storage;

/// <summary>
/// The running player's preference store: "preferences.db" in the persistent data directory, opened
/// on first use. Values are kept across restarts; every write is on disk when the call returns. A
/// damaged file is moved aside and a fresh, empty store takes its place.
/// </summary>
public static class Preferences
{
    /// <summary>The store's file name inside <see cref="Application.PersistentDataPath"/>.</summary>
    public const string FileName = "preferences.db";

    private static PreferenceStore Store => Player.Current.Preferences;

    /// <summary>The value stored under <paramref name="key"/>, or null when there is none.</summary>
    public static string? GetString(string key) => Store.GetString(key);

    /// <summary>Looks up <paramref name="key"/>; false when no value is stored under it.</summary>
    public static bool TryGetString(string key, out string value) => Store.TryGetString(key, out value);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any value.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes the value under <paramref name="key"/>; an absent key is no error.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);
}
