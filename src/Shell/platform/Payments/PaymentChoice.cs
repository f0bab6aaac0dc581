namespace Platform.Payments;

/// <summary>How the user left the payment dialog.</summary>
public enum PaymentChoice
{
    /// <summary>The "Pay" button.</summary>
    Pay,
    /// <summary>The "Cancel" button.</summary>
    Cancel,

    /// <summary>The back key (Escape on the desktop).</summary>
    Back,
}
