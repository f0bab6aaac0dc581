using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Benchmarks;

/// <summary>
/// The resource trees of the unpack comparisons, the same on every run: 100 bundle-like random files
/// of 1.5 MiB, 600 compressible JSON tables of about 300 KiB, and an empty local manifest; or 10,000
/// small text assets in 100 folders.
/// </summary>
internal static class UnpackTree
{
    private const string Letters = "abcdefghijklmnopqrstuvwxyz";

    public static void Write(string root)
    {
        var random = new Random(5);
        Directory.CreateDirectory(Path.Combine(root, "ab"));
        Directory.CreateDirectory(Path.Combine(root, "cfg"));
        var bundle = new byte[1536 * 1024];
        for (var i = 0; i < 100; i++)
        {
            random.NextBytes(bundle);
            File.WriteAllBytes(Path.Combine(root, "ab", $"bundle{i:D3}.ab"), bundle);
        }

        // ToArray draws the words once; left lazy, the query could not be indexed and would draw
        // anew on each pass.
        var words = Enumerable.Range(0, 2000)
            .Select(_ => new string(Enumerable.Range(0, random.Next(3, 10)).Select(_ => Letters[random.Next(Letters.Length)]).ToArray()))
            .ToArray();
        var table = new StringBuilder();
        for (var i = 0; i < 600; i++)
        {
            table.Clear();
            // The check comes before each row, so a table passes 307,200 characters by less than
            // one row.
            while (table.Length < 300 * 1024)
            {
                table.Append(CultureInfo.InvariantCulture, $"{{\"id\":{random.Next(100_000)},\"name\":\"{words[random.Next(words.Length)]}\",\"value\":{random.Next(1 << 30)}}},\n");
            }

            File.WriteAllText(Path.Combine(root, "cfg", $"table{i:D3}.json"), table.ToString());
        }

        File.WriteAllText(Path.Combine(root, "info.txt"), "{\"mver\":\"1.0.0\",\"url\":\"\",\"ver\":\"1\",\"dver\":\"1\",\"filecount\":0,\"date\":\"\",\"filelist\":[]}");
    }

    /// <summary>
    /// Small text assets in 100 folders: 10,000 files of 0.5 to 4 KiB each; with <paramref name="listed"/>
    /// also an "info.txt" that lists every one of them with its MD5, as a packed build's archive holds.
    /// </summary>
    public static void WriteSmallFiles(string root, bool listed = false)
    {
        var random = new Random(5);
        var text = new StringBuilder();
        var entries = new List<string>();
        for (var i = 0; i < 10_000; i++)
        {
            var folder = Directory.CreateDirectory(Path.Combine(root, $"ui{i % 100:00}")).FullName;
            text.Clear();
            var length = random.Next(512, 4096);
            while (text.Length < length) text.Append(CultureInfo.InvariantCulture, $"{{\"id\":{random.Next(100_000)},\"value\":{random.Next()}}},\n");
            var content = text.ToString();
            File.WriteAllText(Path.Combine(folder, $"item{i:00000}.json"), content);
            entries.Add(ManifestEntry.ForFile($"ui{i % 100:00}/item{i:00000}.json", MD5.HashData(Encoding.UTF8.GetBytes(content))).Text);
        }
        if (!listed) return;
        var manifest = new ResInfo { mver = "1.0.0", ver = "1", dver = "1", filelist = entries, filecount = entries.Count };
        File.WriteAllText(Path.Combine(root, "info.txt"), manifest.ToJson() + "\n");
    }
}
