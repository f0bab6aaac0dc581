using Engine.App;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine.Storage;

/// <summary>
/// Opens a preference store, and when its file is damaged moves the file aside (as
/// "&lt;name&gt;.corrupt-&lt;time&gt;", with its write-ahead log) and starts a fresh one, so one bad
/// file never breaks every later launch. The old file is kept for a look at what happened. A directory,
/// FIFO or link found at the store's path or at one of its companions', or a file that cannot be
/// opened, is moved aside too.
/// </summary>
internal static class DamagedStore
{
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    public static PreferenceStore OpenOrReplace(string path)
    {
        foreach (var entry in Companions.Select(suffix => path + suffix).Prepend(path))
        {
            if (OwnedFile.ClearWay(entry) is { } moved) Log.Warning(moved);
        }
        try
        {
            return new PreferenceStore(path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB)
        {
            var aside = MoveAside(path);
            Log.Error($"The preference store {path} is damaged ({e.Message}); it was moved aside to {Path.GetFileName(aside)} and a fresh store starts with the defaults.");
            return new PreferenceStore(path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is raw.SQLITE_CANTOPEN or raw.SQLITE_PERM && File.Exists(path))
        {
            Log.Warning(OwnedFile.SetAsideUnopenable(path, e.Message, "a fresh store starts with the defaults"));
            return new PreferenceStore(path);
        }
    }

    private static string MoveAside(string path)
    {
        var aside = OwnedFile.MoveAside(path, "corrupt");
        // A log left beside a damaged file belongs to it; a fresh store must not replay it.
        foreach (var suffix in Companions)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }
}
