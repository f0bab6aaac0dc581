namespace TargetRush.Lobby;

/// <summary>The fields of Paytm's transaction response that the shop reads.</summary>
public sealed class PaymentResponse
{
    public string STATUS = "";
    public string ORDERID = "";
    public string TXNAMOUNT = "";
    public string TXNID = "";
}
