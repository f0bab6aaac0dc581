using System.Globalization;

namespace Zandrel.Launch.Release;

/// <summary>
/// Decides on a release statement fetched with the manifest: it must be signed by an update key, current
/// (expired at most a day ago by the local clock), for this build's region and platform folder, no older
/// than the highest release the cache accepted (nor that release with other bytes), and name the exact
/// manifest fetched and the very files it lists.
/// </summary>
internal sealed class ReleaseCheck(UpdateKeys keys, string region, string platform, AcceptedRelease? highest)
{
    /// <summary>How long after its expiry a statement is still taken: a local clock a little ahead does no harm.</summary>
    public static readonly TimeSpan ClockTolerance = TimeSpan.FromDays(1);

    /// <summary>The statement when it is to be accepted; otherwise null, and <paramref name="reason"/> says why.</summary>
    public ReleaseStatement? Accept(ReadOnlySpan<byte> manifest, ReadOnlySpan<byte> statementBytes, ReadOnlySpan<byte> signature, DateTimeOffset now, out string reason)
    {
        var statement = Refusal(manifest, statementBytes, signature, now, out reason);
        return reason.Length == 0 ? statement : null;
    }

    private ReleaseStatement? Refusal(ReadOnlySpan<byte> manifest, ReadOnlySpan<byte> statementBytes, ReadOnlySpan<byte> signature, DateTimeOffset now, out string reason)
    {
        reason = "";
        if (!keys.Verify(statementBytes, signature))
        {
            reason = $"\"{ResourceFiles.ReleaseSignature}\" is not the signature of an update key ({UpdateKeys.Setting}) of \"{ResourceFiles.Release}\"";
            return null;
        }
        if (ReleaseStatement.Parse(statementBytes, out var problem) is not { } statement)
        {
            reason = $"\"{ResourceFiles.Release}\" is signed, but {problem}";
            return null;
        }
        if (highest is not null && statement.Release < highest.Release)
        {
            reason = $"release {statement.Release} is older than release {highest.Release}, the highest this cache has accepted";
        }
        else if (highest is not null && statement.Release == highest.Release && !statementBytes.SequenceEqual(highest.Bytes))
        {
            reason = $"release {statement.Release} was accepted before with other bytes";
        }
        else if (now > statement.Expires + ClockTolerance)
        {
            reason = $"release {statement.Release} expired at {Stamp(statement.Expires)} (the local clock says {Stamp(now)})";
        }
        else if (statement.Region != region)
        {
            reason = $"release {statement.Release} is for region {statement.Region}, not {region}";
        }
        else if (statement.Platform != platform)
        {
            reason = $"release {statement.Release} is for the platform folder \"{statement.Platform}\", not \"{platform}\"";
        }
        else if (FileFacts.Of(manifest) is var fetched && fetched != statement.Manifest)
        {
            reason = $"\"{ResourceFiles.Manifest}\" ({fetched}) is not the one release {statement.Release} names ({statement.Manifest})";
        }
        else if (OtherFiles(manifest, statement) is { } difference)
        {
            reason = $"release {statement.Release} lists other files than \"{ResourceFiles.Manifest}\": {difference}";
        }
        return statement;
    }

    /// <summary>The names one list has and the other lacks, or null when both name the same files (or the manifest is no manifest, which the update stops on).</summary>
    private static string? OtherFiles(ReadOnlySpan<byte> manifest, ReleaseStatement statement)
    {
        if (ResInfo.FromJson(System.Text.Encoding.UTF8.GetString(manifest).Trim()) is not { } listed) return null;
        var names = listed.filelist.Select(entry => ManifestEntry.Parse(entry).Name).ToHashSet(StringComparer.Ordinal);
        var unstated = names.Where(name => !statement.Files.ContainsKey(name)).Order(StringComparer.Ordinal).ToList();
        var unlisted = statement.Files.Keys.Where(name => !names.Contains(name)).Order(StringComparer.Ordinal).ToList();
        if (unstated.Count == 0 && unlisted.Count == 0) return null;
        var parts = new List<string>();
        if (unstated.Count > 0) parts.Add($"it does not state {Names(unstated)}");
        if (unlisted.Count > 0) parts.Add($"it states {Names(unlisted)}, which the manifest does not list");
        return string.Join("; ", parts);
    }

    private static string Names(List<string> names) => string.Join(", ", names.Take(5).Select(name => $"\"{name}\"")) + (names.Count > 5 ? $" and {names.Count - 5} more" : "");

    private static string Stamp(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
