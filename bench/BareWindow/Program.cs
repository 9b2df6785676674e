using SDL;
using static SDL.SDL3;

// The yardstick for the game's window cost: the same SDL window and renderer, the same size and
// the same frame pacing, drawing nothing but a cleared frame and one rectangle.
unsafe
{
    if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
    {
        Console.Error.WriteLine(SDL_GetError());
        return 1;
    }

    SDL_Rect usable;
    SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(), &usable);
    int height = (int)Math.Round(usable.h * 0.9);
    int width = (int)Math.Round(height * 720.0 / 1280);
    var window = SDL_CreateWindow("Bare window", width, height, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
    var renderer = SDL_CreateRenderer(window, (string?)null);
    bool sleeping = !SDL_SetRenderVSync(renderer, 1);
    const ulong frameNs = 1_000_000_000 / 60;
    ulong deadline = 0, lastPresent = 0;
    int earlyFrames = 0;
    for (bool running = true; running;)
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            running &= (SDL_EventType)e.type != SDL_EventType.SDL_EVENT_QUIT;
        }

        SDL_SetRenderDrawColor(renderer, 30, 42, 90, 255);
        SDL_RenderClear(renderer);
        var rect = new SDL_FRect { x = width / 4f, y = height / 4f, w = width / 2f, h = height / 2f };
        SDL_SetRenderDrawColor(renderer, 255, 246, 227, 255);
        SDL_RenderFillRect(renderer, &rect);
        SDL_RenderPresent(renderer);

        ulong now = SDL_GetTicksNS();
        if (!sleeping)
        {
            earlyFrames = lastPresent != 0 && now - lastPresent < frameNs * 3 / 4 ? earlyFrames + 1 : 0;
            lastPresent = now;
            sleeping = earlyFrames >= 30;
            deadline = now;
            continue;
        }

        deadline += frameNs;
        if (now < deadline)
        {
            SDL_DelayNS(deadline - now);
        }
        else if (now - deadline > frameNs)
        {
            deadline = now;
        }
    }

    SDL_DestroyRenderer(renderer);
    SDL_DestroyWindow(window);
    SDL_Quit();
    return 0;
}
