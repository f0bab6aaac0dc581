namespace Zandrel.Launch.Archive;

/// <summary>
/// Refuses an archive whose entries share bytes: each entry's local header and data must lie apart
/// from every other entry's and before the central directory. Overlapping entries let a small
/// archive declare far more content than it holds.
/// </summary>
internal static class ZipOverlap
{
    /// <exception cref="InvalidDataException">Two entries overlap, or one runs into the central directory.</exception>
    public static void Refuse(List<ZipEntryRecord> entries, long directoryOffset)
    {
        var spans = new (long Start, long End, string Name)[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            spans[i] = (entry.LocalHeaderOffset, entry.DataOffset + entry.CompressedLength, entry.FullName);
        }
        Array.Sort(spans, (a, b) => a.Start.CompareTo(b.Start));
        for (var i = 1; i < spans.Length; i++)
        {
            if (spans[i].Start < spans[i - 1].End)
            {
                throw ZipCentralDirectory.Damaged($"the entries \"{spans[i - 1].Name}\" and \"{spans[i].Name}\" overlap");
            }
        }
        if (spans.Length > 0 && spans[^1].End > directoryOffset)
        {
            throw ZipCentralDirectory.Damaged($"the entry \"{spans[^1].Name}\" runs into the central directory");
        }
    }
}
