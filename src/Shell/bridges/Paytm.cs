using Engine.Java;

namespace PaytmSDK;

/// <summary>
/// The host side of the Paytm payment plug-in: starts payments with script-made parameters and
/// turns the plug-in's messages ("name|payload") into calls of the seven callbacks. One instance,
/// on a node that survives scene loads; the plug-in answers by that node's name.
/// </summary>
public class Paytm : NodeSingleton<Paytm>
{
    /// <summary>The Java class of the payment plug-in.</summary>
    public const string PluginClass = "com.zandrel.paytmsdk";

    /// <summary>The plug-in reported a user-interface error.</summary>
    public Action<string>? someUIErrorOccurred;

    /// <summary>The plug-in reported the transaction's response.</summary>
    public Action<string>? onTransactionResponse;

    /// <summary>No network.</summary>
    public Action<string>? networkNotAvailable;

    /// <summary>Client authentication failed.</summary>
    public Action<string>? clientAuthenticationFailed;

    /// <summary>The payment page failed to load.</summary>
    public Action<string>? onErrorLoadingWebPage;

    /// <summary>The user left with the back key.</summary>
    public Action<string>? onBackPressedCancelTransaction;

    /// <summary>The transaction was cancelled.</summary>
    public Action<string>? onTransactionCancel;

    /// <summary>The plug-in class, made at the first-frame hook.</summary>
    public JavaClass? jc;

    // Payments started before the first-frame hook registered the bridge; sent once it has.
    private readonly List<string> waiting = [];

    /// <summary>The bridge, created with its node on first use.</summary>
    public static Paytm Init() => Instance;

    /// <summary>Asks the plug-in to start a payment; <paramref name="payparams"/> goes to it unread. Before the bridge is registered the call waits for it.</summary>
    public void StartPaytm(string payparams)
    {
        if (jc is null)
        {
            waiting.Add(payparams);
            return;
        }
        jc.CallStatic("StartPaytm", payparams);
    }

    /// <summary>Calls the callback named before the first "|" of <paramref name="msg"/> with the rest; unknown names and unset callbacks are dropped.</summary>
    public void OnMsgCallBack(string msg)
    {
        var parts = msg.Split('|', 2);
        var payload = parts.Length == 2 ? parts[1] : "";
        var callback = parts[0] switch
        {
            "someUIErrorOccurred" => someUIErrorOccurred,
            "onTransactionResponse" => onTransactionResponse,
            "networkNotAvailable" => networkNotAvailable,
            "clientAuthenticationFailed" => clientAuthenticationFailed,
            "onErrorLoadingWebPage" => onErrorLoadingWebPage,
            "onBackPressedCancelTransaction" => onBackPressedCancelTransaction,
            "onTransactionCancel" => onTransactionCancel,
            _ => null,
        };
        callback?.Invoke(payload);
    }

    /// <summary>Makes the plug-in's class handle and registers this node's name with it.</summary>
    protected override void OnStart()
    {
        jc = new JavaClass(PluginClass);
        jc.CallStatic("setHostRootName", Node.Name, nameof(OnMsgCallBack));
        var started = waiting.ToArray();
        waiting.Clear();
        foreach (var payparams in started) jc.CallStatic("StartPaytm", payparams);
    }
}
