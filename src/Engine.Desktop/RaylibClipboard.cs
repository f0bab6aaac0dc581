using Engine.App;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The system clipboard, through the window; used on the main thread only.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }
}
