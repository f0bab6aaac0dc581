namespace Engine.App;

/// <summary>Text clipboard of the system.</summary>
public interface IClipboard
{
    string Text { get; set; }
}
