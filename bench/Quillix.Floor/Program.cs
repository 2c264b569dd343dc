// The least a Raylib-cs window can do: open at the game's size, draw one rectangle, and wait for
// events. It reports its first frame the way the game reports its home screen, on standard error.
using System.Diagnostics;
using Raylib_cs;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "Quillix floor");
Raylib.SetTargetFPS(60);
// Nothing moves: sleep in the event wait, as an idle native program does.
Raylib.EnableEventWaiting();
var reported = false;
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(36, 32, 92, 255));
    Raylib.DrawRectangle(110, 600, 320, 90, new Color(244, 160, 20, 255));
    Raylib.EndDrawing();
    if (!reported)
    {
        reported = true;
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Error.WriteLine($"first frame drawn {ms:F0} ms after the process started");
    }
}
Raylib.CloseWindow();
