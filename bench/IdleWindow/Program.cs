using SDL;
using static SDL.SDL3;

// A window of the app's size and flags, on SDL's renderer, that clears itself and presents 60 times a
// second and does nothing else. With "--draw" it also draws one blended rectangle and one line of
// SDL's own text each frame: the least drawing there is. With "--quads PATH" it draws the lobby's frame
// that "Benchmarks lobby-frame PATH" wrote, at the least cost its quads can have: the full-window fill
// as the clear, the opaque background before the first textured quad unblended, and every other quad
// in one blended geometry call from one atlas of the frame's textures (their pixels do not matter to
// the cost); "--batches" draws them as the app's device does, a call for each run of one texture and blend.
unsafe
{
    var draws = args.Contains("--draw");
    var quadsAt = Array.IndexOf(args, "--quads");
    var frame = quadsAt >= 0 ? RecordedFrame.Read(args[quadsAt + 1]) : null;
    if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) throw new InvalidOperationException($"SDL does not start: {SDL_GetError()}");
    var title = frame is not null ? "Lobby's quads" : draws ? "Drawing window" : "Minimal window";
    var window = SDL_CreateWindow(title, 1280, 720, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
    var renderer = SDL_CreateRenderer(window, (Utf8String)null);
    SDL_SetRenderVSync(renderer, 1);
    var drawing = frame is null ? null : new RecordedFrameDrawing(renderer, frame, batches: args.Contains("--batches"));
    var copy = args.Contains("--copy") ? KeptFrame(renderer) : null;
    if (drawing is not null) Console.WriteLine($"{frame!.Quads.Count} quads in {drawing.Calls} geometry calls a frame");
    const ulong frameTime = 1_000_000_000 / 60;
    var deadline = SDL_GetTicksNS();
    var running = true;
    while (running)
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            if (e.Type == SDL_EventType.SDL_EVENT_QUIT) running = false;
        }
        SDL_SetRenderDrawColor(renderer, 0, 82, 172, 255);
        SDL_RenderClear(renderer);
        if (draws)
        {
            SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            SDL_SetRenderDrawColor(renderer, 200, 100, 50, 180);
            var rect = new SDL_FRect { x = 100, y = 100, w = 600, h = 300 };
            SDL_RenderFillRect(renderer, &rect);
            SDL_SetRenderDrawColor(renderer, 255, 255, 255, 255);
            SDL_RenderDebugText(renderer, 120, 420, "Play  Settings  Best score 120");
        }
        drawing?.Draw();
        if (copy is not null) SDL_RenderTexture(renderer, copy, null, null);
        SDL_RenderPresent(renderer);
        deadline += frameTime;
        var now = SDL_GetTicksNS();
        if (deadline > now) SDL_DelayPrecise(deadline - now);
        else deadline = now;
    }
    drawing?.Dispose();
    if (copy is not null) SDL_DestroyTexture(copy);
    SDL_DestroyRenderer(renderer);
    SDL_DestroyWindow(window);
    SDL_Quit();
}

// A target of the window's size, filled once, drawn without blending or filtering.
static unsafe SDL_Texture* KeptFrame(SDL_Renderer* renderer)
{
    var target = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, 1280, 720);
    SDL_SetTextureScaleMode(target, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
    SDL_SetTextureBlendMode(target, SDL_BlendMode.SDL_BLENDMODE_NONE);
    SDL_SetRenderTarget(renderer, target);
    SDL_SetRenderDrawColor(renderer, 30, 60, 90, 255);
    SDL_RenderClear(renderer);
    SDL_SetRenderTarget(renderer, null);
    return target;
}
