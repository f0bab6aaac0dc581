namespace Engine.UI.Widgets;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContentType
{
    /// <summary>Any text.</summary>
    Standard,

    /// <summary>Any text, shown as one "*" per character.</summary>
    Password,

    /// <summary>Digits, with a leading minus sign.</summary>
    Integer,

    /// <summary>Digits, one decimal point, a leading minus sign.</summary>
    Decimal,

    /// <summary>Letters and digits.</summary>
    Alphanumeric,
}
