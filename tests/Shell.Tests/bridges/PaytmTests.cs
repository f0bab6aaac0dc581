/*
 * Drives the Paytm bridge from both ends: with messages handed straight to OnMsgCallBack, and with
 * whole payments through PaytmPlugin, whose dialog is clicked or keyed. Bridge makes each callback
 * add its name and payload to one list, calls, which the tests then compare. For a payment the
 * order counts: register the plug-in, create the bridge, then step a frame so that its first-frame
 * hook can find the plug-in class. Dispose unregisters that class, since the registration is
 * static and would reach the next test.
 */
using System.Text.Json;
using Engine.Input;
using Engine.Java;
using Engine.Scene;
using Engine.UI.Layout;
using PaytmSDK;
using Platform.Payments;

namespace Shell.Tests.bridges;

public sealed class PaytmTests : PlayerTest
{
    private readonly List<(string Callback, string Payload)> calls = [];

    /// <summary>
    /// A fixed screen size keeps the layout, and so the click positions taken from it, the same on
    /// every run.
    /// </summary>
    public PaytmTests() => Player.Screen.SetSize(1280, 720);

    /// <summary>
    /// The split is at the first bar only: "onTransactionCancel|a|b" gives the payload "a|b". With
    /// no bar the whole message is the name and the payload is empty, never null.
    /// </summary>
    [Theory]
    [InlineData("onTransactionResponse|{\"STATUS\":\"TXN_SUCCESS\"}", "onTransactionResponse", "{\"STATUS\":\"TXN_SUCCESS\"}")]
    [InlineData("onTransactionCancel|a|b", "onTransactionCancel", "a|b")]
    [InlineData("onTransactionCancel|", "onTransactionCancel", "")]
    [InlineData("onTransactionCancel", "onTransactionCancel", "")]
    [InlineData("someUIErrorOccurred|ui", "someUIErrorOccurred", "ui")]
    [InlineData("networkNotAvailable|n", "networkNotAvailable", "n")]
    [InlineData("clientAuthenticationFailed|c", "clientAuthenticationFailed", "c")]
    [InlineData("onErrorLoadingWebPage|w", "onErrorLoadingWebPage", "w")]
    [InlineData("onBackPressedCancelTransaction|", "onBackPressedCancelTransaction", "")]
    public void A_message_calls_the_callback_named_before_the_first_bar_with_the_rest(string message, string callback, string payload)
    {
        var paytm = Bridge();
        paytm.OnMsgCallBack(message);
        Assert.Equal([(callback, payload)], calls);
    }

    /// <summary>
    /// Names must match exactly: a capital letter, a trailing space or nothing before the bar finds
    /// no callback, and the message is dropped without an exception.
    /// </summary>
    [Theory]
    [InlineData("OnTransactionCancel|x")]
    [InlineData("onTransactionCancel |x")]
    [InlineData("|onTransactionCancel")]
    [InlineData("")]
    public void A_message_for_no_callback_name_calls_nothing(string message)
    {
        Bridge().OnMsgCallBack(message);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_message_for_an_unset_callback_is_dropped()
    {
        var paytm = Bridge();
        // A callback may be null, so the bridge has to test it before the call; an exception here
        // would fail the test.
        paytm.onTransactionCancel = null;
        paytm.OnMsgCallBack("onTransactionCancel|x");
        Assert.Empty(calls);
    }

    [Fact]
    public void A_payment_through_the_desktop_plug_in_answers_with_the_transaction_response()
    {
        var plugin = PaytmPlugin.Register();
        var paytm = Bridge();
        // Started before the first-frame hook: sent once the bridge has registered.
        paytm.StartPaytm("""{"ORDER_ID":"ORD-7","TXN_AMOUNT":"49.00"}""");
        Assert.Null(plugin.OpenDialog);
        // This frame runs the hook that sets jc and then sends the waiting payment, so the dialog
        // is open when it ends.
        Frame();

        Assert.NotNull(paytm.jc);
        Assert.StartsWith("Paytm", paytm.Node.Name);
        // Kept in a local because plugin.OpenDialog is null once the dialog has closed, and the
        // test still asks whether this one is alive.
        var dialog = plugin.OpenDialog!;
        Assert.Contains("ORD-7", dialog.ParametersLabel.Text);
        Click(dialog.PayButton);

        var (callback, payload) = Assert.Single(calls);
        Assert.Equal("onTransactionResponse", callback);
        using var response = JsonDocument.Parse(payload);
        Assert.Equal("TXN_SUCCESS", response.RootElement.GetProperty("STATUS").GetString());
        // The answer repeats the order and the amount of the request, under names without the
        // underscore: ORDER_ID comes back as ORDERID, TXN_AMOUNT as TXNAMOUNT.
        Assert.Equal("ORD-7", response.RootElement.GetProperty("ORDERID").GetString());
        Assert.Equal("49.00", response.RootElement.GetProperty("TXNAMOUNT").GetString());
        Assert.False(dialog.IsAlive());
        Assert.Null(plugin.OpenDialog);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_dialog_shows_an_order_summary_and_Enter_pays()
    {
        var plugin = PaytmPlugin.Register();
        var paytm = Bridge();
        // With the first frame already over, StartPaytm reaches the plug-in at once, and the
        // dialog can be read on the next line without another frame.
        Frame();
        paytm.StartPaytm("""{"ORDER_ID":"TR20261224","TXN_AMOUNT":"49.00","CUST_ID":"player","ITEM":"500 coins"}""");

        var summary = plugin.OpenDialog!.ParametersLabel.Text;
        // The summary has its own order, item first and customer last, whatever the order of the
        // JSON fields.
        Assert.Equal("500 coins\nAmount: INR 49.00\nOrder: TR20261224\nCustomer: player", summary);

        // The key stays down for the whole frame, so the dialog sees it pressed; it is released
        // only afterwards.
        Player.Input.PressKey(Key.Enter);
        Frame();
        Player.Input.ReleaseKey(Key.Enter);
        Assert.Equal("onTransactionResponse", Assert.Single(calls).Callback);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Cancel_and_Escape_answer_with_the_cancel_and_back_messages()
    {
        var plugin = PaytmPlugin.Register();
        var paytm = Bridge();
        Frame();
        // The parameters need not be JSON: the dialog opens for plain text too and shows it.
        paytm.StartPaytm("order=1");
        Click(plugin.OpenDialog!.CancelButton);
        Assert.Equal([("onTransactionCancel", "Transaction cancelled by the user.")], calls);

        paytm.StartPaytm("order=2");
        // A second payment while one is open is refused by the plug-in.
        paytm.StartPaytm("order=3");
        Frame();
        Assert.Equal(("someUIErrorOccurred", "A payment is already in progress."), calls[^1]);
        // The refused third payment leaves the open dialog as it was, still showing the second
        // one.
        Assert.Contains("order=2", plugin.OpenDialog!.ParametersLabel.Text);

        Player.Input.PressKey(Key.Escape);
        Frame();
        Player.Input.ReleaseKey(Key.Escape);
        // Escape answers with its own message and an empty payload, unlike the Cancel button,
        // which sends a text.
        Assert.Equal(("onBackPressedCancelTransaction", ""), calls[^1]);
        // One answer for each of the three payments: cancelled, refused, backed out.
        Assert.Equal(3, calls.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_bridge_node_survives_scene_loads_and_keeps_receiving_messages()
    {
        var plugin = PaytmPlugin.Register();
        var paytm = Bridge();
        Frame();
        Player.Scenes.Register("Next", _ => new Node("Stage"));
        Player.Scenes.LoadScene("Next");
        Frame();
        // The static instance is still the same object after the scene change, so the callbacks
        // set before the load receive the answer to a payment started after it.
        Assert.Same(paytm, Paytm.Instance);
        paytm.StartPaytm("after the load");
        Click(plugin.OpenDialog!.PayButton);
        Assert.Equal("onTransactionResponse", Assert.Single(calls).Callback);
    }

    [Fact]
    public void Without_the_plug_in_class_the_first_frame_hook_fails_with_the_java_error()
    {
        // Makes sure the class is absent, so that the lookup in the first-frame hook must fail.
        JavaBridge.Unregister(PaytmPlugin.ClassName);
        var paytm = Bridge();
        Frame();
        // The hook's exception does not leave Frame: it ends up in the player's error list, and jc
        // stays null.
        var error = Assert.IsType<JavaException>(Assert.Single(Errors));
        Assert.Contains(PaytmPlugin.ClassName, error.Message);
        Assert.Null(paytm.jc);
        // Even with the class registered, StartPaytm cannot be called as a static method.
        Assert.Throws<JavaException>(() => PaytmPlugin.Register().CallStatic("StartPaytm", ["x"]));
    }

    public override void Dispose()
    {
        JavaBridge.Unregister(PaytmPlugin.ClassName);
        base.Dispose();
    }

    private Paytm Bridge()
    {
        var paytm = Paytm.Init();
        // Each handler records the name of its own field, so a message sent to the wrong callback
        // shows up as a wrong name and not just as a call.
        paytm.someUIErrorOccurred = p => calls.Add(("someUIErrorOccurred", p));
        paytm.onTransactionResponse = p => calls.Add(("onTransactionResponse", p));
        paytm.networkNotAvailable = p => calls.Add(("networkNotAvailable", p));
        paytm.clientAuthenticationFailed = p => calls.Add(("clientAuthenticationFailed", p));
        paytm.onErrorLoadingWebPage = p => calls.Add(("onErrorLoadingWebPage", p));
        paytm.onBackPressedCancelTransaction = p => calls.Add(("onBackPressedCancelTransaction", p));
        paytm.onTransactionCancel = p => calls.Add(("onTransactionCancel", p));
        return paytm;
    }

    // A real click: the pointer pressed and released over the button's centre in one frame.
    private void Click(Node button)
    {
        Player.Input.MovePointer(button.GetComponent<RectLayout>()!.ScreenRect.Center);
        Player.Input.PressButton(PointerButton.Left);
        Player.Input.ReleaseButton(PointerButton.Left);
        // The input takes effect when the frame runs, so the button's answer is already in calls
        // when Click returns.
        Frame();
    }
}
