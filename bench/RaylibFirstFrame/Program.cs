using System.Diagnostics;
using Raylib_cs;

// The floor for the game's start-up: a bare raylib program opening the game's window (same size, flags and
// title) and drawing one frame. Prints the milliseconds from the process start to that frame.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Kestrova");
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkBlue);
Raylib.DrawText("Kestrova", 20, 20, 40, Color.White);
Raylib.EndDrawing();
var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
Console.WriteLine($"first frame {since.TotalMilliseconds:F0} ms after start");
Raylib.CloseWindow();
