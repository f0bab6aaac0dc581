namespace Platform.Web;

/// <summary>
/// The in-app web view as script code sees it: it reports the messages that its page sends and
/// the end of each page load. The platform that shows the page delivers both.
/// </summary>
public sealed class WebView
{
    /// <summary>Receives a message that the page sent.</summary>
    public delegate void MessageReceivedDelegate(WebView webView, WebViewMessage message);

    /// <summary>Called when a page has finished loading, with its HTTP status code and address.</summary>
    public delegate void PageFinishedDelegate(WebView webView, int statusCode, string url);

    /// <summary>Raised for every message the page sends.</summary>
    public event MessageReceivedDelegate? OnMessageReceived;

    /// <summary>Raised when a page has loaded, with its status code and address.</summary>
    public event PageFinishedDelegate? OnPageFinished;

    /// <summary>Delivers a message of the page, in the form "scheme://path?key=value&amp;...".</summary>
    public void ReceiveMessage(string rawMessage) => OnMessageReceived?.Invoke(this, new WebViewMessage(rawMessage));

    /// <summary>Reports that a page has finished loading.</summary>
    public void FinishPage(int statusCode, string url) => OnPageFinished?.Invoke(this, statusCode, url);
}
