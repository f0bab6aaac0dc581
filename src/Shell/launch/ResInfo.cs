using System.Text.Encodings.Web;
using System.Text.Json;
using Zandrel.Launch.Manifest;

/// <summary>
/// The resource manifest "info.txt": the newest app version, the resource and data versions and
/// the file entries ("path:suffix"). Mapped to and from compact JSON, members in declaration order.
/// </summary>
public class ResInfo
{
    // A lenient mapper: numbers read where texts are expected, the unread file count never makes a
    // manifest bad, unknown members ignored. Written compact, text as itself (see ToJson).
    private static readonly JsonSerializerOptions Json = new(ResInfoJsonContext.Default.Options)
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Newest app version.</summary>
    public string mver = "1.0";

    /// <summary>Address of the app's download page; written empty into the local manifest.</summary>
    public string url = "";

    /// <summary>Version of the resource set.</summary>
    public string ver = "";

    /// <summary>Data version.</summary>
    public string dver = "";

    /// <summary>Number of file entries; set when the local manifest is written.</summary>
    public int filecount;

    /// <summary>Carried into the local manifest unchanged.</summary>
    public string date = "";

    /// <summary>The file entries: a path relative to the download root, then ":" and a suffix that changes with the file.</summary>
    public List<string> filelist = [];

    /// <summary>
    /// Maps a manifest text; null when the text is empty or is not a JSON object of this shape (a member
    /// that is neither a text nor a number where a text is expected, a file entry that is null, included).
    /// </summary>
    public static ResInfo? FromJson(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        ResInfo? info;
        try
        {
            info = JsonSerializer.Deserialize<ResInfo>(text, Json);
        }
        catch (JsonException)
        {
            return null;
        }
        if (info is null || info.filelist?.Contains(null!) == true) return null;
        // An explicit null keeps the initial value, as an absent member does.
        info.mver ??= "1.0";
        info.url ??= "";
        info.ver ??= "";
        info.dver ??= "";
        info.date ??= "";
        info.filelist ??= [];
        return info;
    }

    /// <summary>The compact JSON text of the record; non-ASCII text and "+ &amp; &lt; &gt; '" are written as themselves, not as \u escapes.</summary>
    public string ToJson() => JsonUnescaper.Unescape(JsonSerializer.Serialize(this, Json));
}
