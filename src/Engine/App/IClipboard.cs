namespace Engine.App;

/// <summary>Text clipboard of the system.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; setting it replaces what the clipboard holds.</summary>
    string Text { get; set; }
}
