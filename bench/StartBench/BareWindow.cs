// The floor: a window on the same SDL binding that opens, clears and presents one frame, then says so.
using SDL;
using static SDL.SDL3;

namespace StartBench;

public static unsafe class BareWindow
{
    public const string Signal = "first frame presented";

    /// <summary>Opens a window of the app's default size with the default renderer, presents one cleared frame, prints the signal, and waits for its standard input to close.</summary>
    public static int Run()
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS)) { Console.Error.WriteLine(SDL_GetError()); return 1; }
        var window = SDL_CreateWindow("bare", 540, 960, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        var renderer = window == null ? null : SDL_CreateRenderer(window, (string?)null);
        if (renderer == null) { Console.Error.WriteLine(SDL_GetError()); return 1; }
        SDL_Event e;
        while (SDL_PollEvent(&e)) { }
        SDL_SetRenderDrawColor(renderer, 120, 200, 255, 255);
        SDL_RenderClear(renderer);
        SDL_RenderPresent(renderer);
        Console.WriteLine(Signal);
        Console.Out.Flush();
        Console.In.ReadToEnd();
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }
}
