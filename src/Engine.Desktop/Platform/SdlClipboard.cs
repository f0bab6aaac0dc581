using Engine.App;
using static SDL.SDL3;

namespace Engine.Desktop.Platform;

/// <summary>The system clipboard through SDL; used on the main thread only.</summary>
internal sealed class SdlClipboard : IClipboard
{
    public string Text
    {
        get => SDL_GetClipboardText() ?? "";
        set => SDL_SetClipboardText(value ?? "");
    }
}
