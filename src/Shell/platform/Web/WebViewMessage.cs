namespace Platform.Web;

/// <summary>A message that a page sent to the app: "scheme://path?key=value&amp;..." split into its parts.</summary>
public sealed class WebViewMessage
{
    /// <summary>Parses a message address of the form scheme://path?name=value&amp;…</summary>
    public WebViewMessage(string rawMessage)
    {
        ArgumentNullException.ThrowIfNull(rawMessage);
        RawMessage = rawMessage;
        var schemeEnd = rawMessage.IndexOf("://", StringComparison.Ordinal);
        var rest = schemeEnd < 0 ? rawMessage : rawMessage[(schemeEnd + 3)..];
        Scheme = schemeEnd < 0 ? "" : rawMessage[..schemeEnd];
        var queryStart = rest.IndexOf('?');
        Path = Uri.UnescapeDataString(queryStart < 0 ? rest : rest[..queryStart]);
        var args = new Dictionary<string, string>(StringComparer.Ordinal);
        if (queryStart >= 0)
        {
            foreach (var pair in rest[(queryStart + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                var equals = pair.IndexOf('=');
                var key = Uri.UnescapeDataString(equals < 0 ? pair : pair[..equals]);
                args[key] = equals < 0 ? "" : Uri.UnescapeDataString(pair[(equals + 1)..]);
            }
        }
        Args = args;
    }

    /// <summary>The message as the page sent it.</summary>
    public string RawMessage { get; }

    /// <summary>The part before "://", or an empty text.</summary>
    public string Scheme { get; }

    /// <summary>The part between "://" and "?", unescaped.</summary>
    public string Path { get; }

    /// <summary>The arguments after "?", unescaped; a later key replaces an earlier one.</summary>
    public IReadOnlyDictionary<string, string> Args { get; }
}
