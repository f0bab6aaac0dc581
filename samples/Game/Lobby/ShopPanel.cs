/*
 * Sells two coin packs, one payment at a time. A Buy button records an order in pending and hands
 * it to Paytm as JSON; the payment then ends in a callback, either OnResponse, which checks the
 * answer against pending and adds the coins, or Failed, which gives the order up. Show must run
 * before a purchase, as it connects those callbacks. Coins go to Profile, and the changed callback
 * then lets the owner redraw what it shows.
 */
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Graphics.Text;
using Engine.Scene;
using Engine.Scripting;
using Engine.UI;
using Engine.UI.Text;
using PaytmSDK;
using TargetRush.Data;
using TargetRush.Ui;
using static TargetRush.Ui.Widgets;

namespace TargetRush.Lobby;

/// <summary>
/// The shop: coin packs bought through the Paytm bridge (on the desktop, the payment plug-in's
/// dialog), with the outcome of each payment shown and the coins added when it succeeded.
/// </summary>
public sealed class ShopPanel
{
    private readonly Node shade;
    private readonly Label outcome;
    private readonly Action changed;
    /// <summary>
    /// The order under way and the coins it will add; null when no payment is open. Close hides the
    /// dialog without clearing this, so a payment can still complete afterwards.
    /// </summary>
    private (string Order, int Coins)? pending;

    public ShopPanel(Node root, Action changed)
    {
        this.changed = changed;
        // Larger than the payment dialog by a wide margin on every side, with the heading and the Close
        // button above it and the outcome below it: the payment dialog stands alone over the dimmed shop.
        // It keeps clear of the wallet and the best score above it, however long they grow.
        shade = Dialog("ShopDialog", root, new Vector2(900, 552), out var panel);
        Text("Heading", panel, TopLeft, new Vector2(400, 56), new Vector2(40, 16), "Shop", 36, Theme.Snow, HorizontalAlignment.Left);
        var close = Button("Close", panel, TopRight, new Vector2(180, 56), new Vector2(-40, 16), "Close", Theme.Gold, shade.Hide, 26);
        Offer(panel, "Small", 200, 100, "10.00");
        Offer(panel, "Large", 290, 500, "40.00");
        outcome = Text("Outcome", panel, Bottom, new Vector2(800, 40), new Vector2(0, -20), "Coins are paid with Paytm.", 20, Theme.Mist);
        outcome.Wrap = true;
        Keys(shade, null, close);
    }

    public void Show()
    {
        // The handlers are in place before the dialog, and with it the Buy buttons, appears. Plain
        // assignment replaces the earlier handlers when the shop is opened again.
        var paytm = Paytm.Init();
        paytm.onTransactionResponse = OnResponse;
        paytm.onTransactionCancel = _ => Failed("Payment cancelled.");
        paytm.onBackPressedCancelTransaction = _ => Failed("Payment cancelled.");
        paytm.someUIErrorOccurred = message => Failed("Payment failed: " + message);
        paytm.networkNotAvailable = _ => Failed("Payment failed: no network.");
        paytm.clientAuthenticationFailed = _ => Failed("Payment failed: the client could not be authenticated.");
        paytm.onErrorLoadingWebPage = _ => Failed("Payment failed: the payment page did not load.");
        shade.ShowFront();
    }

    /// <summary>
    /// The amount stays text, so the price on the button is exactly the one sent to Paytm. Rows are
    /// 64 high, so the offsets 200 and 290 leave 26 between them.
    /// </summary>
    private void Offer(Node panel, string name, float y, int coins, string amount)
    {
        var row = Placed(name, panel, Top, new Vector2(560, 64), new Vector2(0, y));
        var icon = Fill(Placed("Coin", row, new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(10, 0)), Theme.Gold);
        icon.Sprite = GameArt.Coin;
        Text("Label", row, new Vector2(0, 0.5f), new Vector2(300, 64), new Vector2(70, 0), coins.ToString(CultureInfo.InvariantCulture) + " coins", 28, Theme.Snow, HorizontalAlignment.Left);
        Button("Buy", row, new Vector2(1, 0.5f), new Vector2(200, 56), Vector2.Zero, "INR " + amount, Theme.Teal, () => Buy(coins, amount), 24);
    }

    private void Buy(int coins, string amount)
    {
        // A second press while a payment is open would overwrite pending, and the first order's
        // response would no longer match.
        if (pending is not null) return;
        var order = "TR" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        // Set before StartPaytm, so a callback that comes during that call already finds its
        // order.
        pending = (order, coins);
        outcome.Text = "Waiting for Paytm ...";
        var parameters = new Dictionary<string, string>
        {
            ["ORDER_ID"] = order,
            ["TXN_AMOUNT"] = amount,
            ["CUST_ID"] = "player",
            ["ITEM"] = coins.ToString(CultureInfo.InvariantCulture) + " coins",
        };
        Paytm.Instance.StartPaytm(JsonMapper.ToJson(parameters));
    }

    private void OnResponse(string text)
    {
        // Taken and cleared before anything can fail: whatever the response holds, Buy works
        // again, and a repeated response finds no order and adds nothing.
        var order = pending;
        pending = null;
        PaymentResponse? response = null;
        try
        {
            response = JsonMapper.ToObject<PaymentResponse>(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning($"Paytm's response is unreadable: {e.Message}");
        }
        if (order is null || response is null || response.STATUS != "TXN_SUCCESS" || response.ORDERID != order.Value.Order)
        {
            outcome.Text = "Payment failed: " + (response?.STATUS is { Length: > 0 } status ? status : "no valid response") + ".";
            return;
        }
        // The coins come from the kept order, not from the response: the large pack adds 500. They
        // are stored before changed runs, because the lobby's Refresh reads them back from
        // Profile.
        Profile.Coins += order.Value.Coins;
        outcome.Text = "Payment complete: +" + order.Value.Coins.ToString(CultureInfo.InvariantCulture) + " coins (transaction " + response.TXNID + ").";
        changed();
    }

    /// <summary>
    /// Ends the open order without coins, which lets Buy start a new one.
    /// </summary>
    private void Failed(string text)
    {
        pending = null;
        outcome.Text = text;
    }
}
