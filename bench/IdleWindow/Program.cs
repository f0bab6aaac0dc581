using SDL;
using static SDL.SDL3;

// A window of the app's size and flags, on SDL's renderer, that clears itself and presents 60 times a
// second and does nothing else. With "--draw" it also draws one blended rectangle and one line of
// SDL's own text each frame: the least drawing there is.
unsafe
{
    var draws = args.Contains("--draw");
    if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) throw new InvalidOperationException($"SDL does not start: {SDL_GetError()}");
    var window = SDL_CreateWindow(draws ? "Drawing window" : "Minimal window", 1280, 720, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
    var renderer = SDL_CreateRenderer(window, (Utf8String)null);
    SDL_SetRenderVSync(renderer, 1);
    const ulong frame = 1_000_000_000 / 60;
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
        SDL_RenderPresent(renderer);
        deadline += frame;
        var now = SDL_GetTicksNS();
        if (deadline > now) SDL_DelayPrecise(deadline - now);
        else deadline = now;
    }
    SDL_DestroyRenderer(renderer);
    SDL_DestroyWindow(window);
    SDL_Quit();
}
