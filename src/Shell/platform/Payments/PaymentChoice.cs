namespace Platform.Payments;

/// <summary>How the user left the payment dialog.</summary>
public enum PaymentChoice
{
    Pay,
    Cancel,

    /// <summary>The back key (Escape on the desktop).</summary>
    Back,
}
