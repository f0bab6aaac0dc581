/*
 * Builds a zip archive by handing a JSON plan of the entries to a short Python script over
 * standard input. Create serialises the plan, runs python3 and returns once the archive is
 * written, or throws with Python's error text.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Resources.Tests;

/// <summary>Writes zip archives with Python's zipfile module, so the unpacker reads archives it did not make itself.</summary>
internal static class PythonZip
{
    /// <summary>
    /// The keys read here must match the property names Create serialises. A directory entry gets
    /// the Unix directory mode 755 in the high 16 bits and the DOS directory flag 0x10. An unknown
    /// method fails the lookup and so makes Create throw.
    /// </summary>
    private const string Script = """
        import base64, json, sys, zipfile
        plan = json.load(sys.stdin)
        methods = {"deflate": zipfile.ZIP_DEFLATED, "store": zipfile.ZIP_STORED, "bzip2": zipfile.ZIP_BZIP2}
        with zipfile.ZipFile(plan["path"], "w") as archive:
            for entry in plan["entries"]:
                info = zipfile.ZipInfo(entry["name"], date_time=(2025, 3, 14, 9, 5, 0))
                info.compress_type = methods[entry["method"]]
                data = base64.b64decode(entry["data"])
                if entry["name"].endswith("/"):
                    info.external_attr = 0o40755 << 16 | 0x10
                archive.writestr(info, data)
        """;

    /// <summary>An entry: its name (a trailing "/" makes a directory entry), its bytes and its compression ("deflate", "store", "bzip2").</summary>
    public sealed record Entry(string Name, byte[] Data, string Method = "deflate")
    {
        public Entry(string name, string text, string method = "deflate")
            : this(name, Encoding.UTF8.GetBytes(text), method)
        {
        }

        /// <summary>
        /// The name is used as given, so the caller must end it with "/".
        /// </summary>
        public static Entry Directory(string name) => new(name, [], "store");
    }

    public static void Create(string path, params Entry[] entries)
    {
        // JSON cannot hold raw bytes, so the data travels as base64.
        var plan = JsonSerializer.Serialize(new
        {
            path,
            entries = entries.Select(e => new { name = e.Name, data = Convert.ToBase64String(e.Data), method = e.Method }),
        });
        var start = new ProcessStartInfo("python3") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(Script);
        using var python = Process.Start(start)!;
        python.StandardInput.Write(plan);
        // json.load reads until the end of input; without this close Python would keep waiting and
        // the read below would not return.
        python.StandardInput.Close();
        var errors = python.StandardError.ReadToEnd();
        if (!python.WaitForExit(TimeSpan.FromSeconds(30)) || python.ExitCode != 0) throw new InvalidOperationException("python3 could not write the archive: " + errors);
    }
}
