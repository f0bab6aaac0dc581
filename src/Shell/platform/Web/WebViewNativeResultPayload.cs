namespace Platform.Web;

/// <summary>The result that the web view's platform side returns for a request of the app.</summary>
public sealed class WebViewNativeResultPayload
{
    /// <summary>The identity of the request answered.</summary>
    public string Identifier { get; init; } = "";

    /// <summary>The platform's result code as text.</summary>
    public string ResultCode { get; init; } = "";

    /// <summary>The result's data.</summary>
    public string Data { get; init; } = "";
}
