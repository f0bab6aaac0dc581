using Raylib_cs;

// A window of the app's size, flags and frame rate that clears itself every frame and does nothing else.
// With "--draw" it also draws one blended rectangle and one line of raylib's own text each frame: the
// least drawing there is, which under a software GPU already compiles shaders (and loads their code).
var draws = args.Contains("--draw");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, draws ? "Drawing window" : "Minimal window");
Raylib.SetTargetFPS(60);
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkBlue);
    if (draws)
    {
        Raylib.DrawRectangle(100, 100, 600, 300, new Color(200, 100, 50, 180));
        Raylib.DrawText("Play  Settings  Best score 120", 120, 420, 40, Color.White);
    }
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
