using Engine.Storage;
using ZANDREL.Encrypt;

namespace ZANDREL;

/// <summary>
/// A text store for script code that survives restarts: plain values, and values kept DES-enciphered
/// under the file key (Base64). Both kinds share one key space. Main thread only.
/// </summary>
public static class Serializer
{
    /// <summary>Stores <paramref name="str"/> under <paramref name="key"/>, replacing any value.</summary>
    public static void Save(string key, string str) => Preferences.SetString(key, str);

    /// <summary>The value stored under <paramref name="key"/>; the empty text when there is none.</summary>
    public static string Read(string key) => Preferences.TryGetString(key, out var value) ? value : string.Empty;

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => Preferences.HasKey(key);

    /// <summary>Removes the entry; an absent key is no error.</summary>
    public static void Del(string key) => Preferences.DeleteKey(key);

    /// <summary>Stores the enciphered form of <paramref name="str"/> (DES under the file key, Base64) under <paramref name="key"/>.</summary>
    public static void SaveCR(string key, string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        Preferences.SetString(key, DES.Encryptbase64(str, Version.FKey));
    }

    /// <summary>The deciphered value under <paramref name="key"/>; the empty text when it is absent or does not decipher.</summary>
    public static string ReadCR(string key)
    {
        if (!Preferences.TryGetString(key, out var stored)) return string.Empty;
        try
        {
            return DES.Decryptbase64(stored, Version.FKey);
        }
        catch (FormatException)
        {
            return string.Empty;
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            return string.Empty;
        }
    }
}
