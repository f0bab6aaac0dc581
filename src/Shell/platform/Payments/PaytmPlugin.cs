using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Java;
using Engine.Scene;

namespace Platform.Payments;

/// <summary>
/// The desktop stand-in of the payment plug-in "com.zandrel.paytmsdk": <c>setHostRootName</c> names
/// the node and method that receive its messages, and <c>StartPaytm</c> shows a payment dialog
/// drawn by the engine whose "Pay", "Cancel" and Escape answer with the plug-in's messages.
/// </summary>
public sealed class PaytmPlugin : IJavaClass
{
    /// <summary>The Java class name the plug-in is registered under.</summary>
    public const string ClassName = "com.zandrel.paytmsdk";

    private string? hostNode;
    private string? hostMethod;
    private int transactions;

    /// <summary>The dialog of the payment in progress, or null.</summary>
    public PaymentDialog? OpenDialog { get; private set; }

    /// <summary>Registers a new plug-in with the Java bridge and returns it.</summary>
    public static PaytmPlugin Register()
    {
        var plugin = new PaytmPlugin();
        JavaBridge.Register(ClassName, plugin);
        return plugin;
    }

    /// <inheritdoc/>
    public void CallStatic(string method, string[] args)
    {
        switch (method)
        {
            case "setHostRootName" when args.Length == 2:
                hostNode = args[0];
                hostMethod = args[1];
                break;
            case "StartPaytm" when args.Length == 1:
                Start(args[0]);
                break;
            default:
                throw new JavaException($"java.lang.NoSuchMethodError: {ClassName}.{method} with {args.Length} string arguments");
        }
    }

    private void Start(string payparams)
    {
        if (hostNode is null || hostMethod is null) throw new JavaException("java.lang.IllegalStateException: setHostRootName must be called before StartPaytm");
        if (OpenDialog.IsAlive())
        {
            Send("someUIErrorOccurred", "A payment is already in progress.");
            return;
        }
        OpenDialog = PaymentDialog.Show(payparams, Answer);
    }

    private void Answer(PaymentChoice choice, string payparams)
    {
        OpenDialog = null;
        switch (choice)
        {
            case PaymentChoice.Pay:
                Send("onTransactionResponse", Response(payparams));
                break;
            case PaymentChoice.Cancel:
                Send("onTransactionCancel", "Transaction cancelled by the user.");
                break;
            default:
                Send("onBackPressedCancelTransaction", "");
                break;
        }
    }

    private void Send(string callback, string payload) => JavaBridge.SendMessage(hostNode!, hostMethod!, callback + "|" + payload);

    // The response fields of a successful transaction; order and amount come from the parameters when they name them.
    private string Response(string payparams)
    {
        transactions++;
        var parameters = Parameters(payparams);
        var response = new JsonObject
        {
            ["STATUS"] = "TXN_SUCCESS",
            ["RESPCODE"] = "01",
            ["RESPMSG"] = "Txn Success",
            ["ORDERID"] = parameters.GetValueOrDefault("ORDER_ID", ""),
            ["TXNAMOUNT"] = parameters.GetValueOrDefault("TXN_AMOUNT", ""),
            ["CURRENCY"] = "INR",
            ["TXNID"] = "DESKTOP" + transactions.ToString("D6", CultureInfo.InvariantCulture),
            ["PAYMENTMODE"] = "SIMULATED",
        };
        return response.ToJsonString();
    }

    private static Dictionary<string, string> Parameters(string payparams)
    {
        try
        {
            if (JsonNode.Parse(payparams) is JsonObject parameters)
            {
                return parameters.Where(p => p.Value is JsonValue).ToDictionary(p => p.Key, p => p.Value!.ToString(), StringComparer.Ordinal);
            }
        }
        catch (JsonException)
        {
            // Parameters in a form of the script's own: the response names no order then.
        }
        return [];
    }
}
