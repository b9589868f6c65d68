using System.Diagnostics;
using Raylib_cs;

// The yardstick for the game's cold start: the least a Raylib-cs program does to show its first frame (the same
// window size and flags as the game), timed from the process's start. Run it next to
// `ranch --bench --frames 1` under the same virtual screen; the game's "first frame" figure compares with this one.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
Raylib.CloseWindow();
Console.WriteLine($"bare window: first frame {seconds:0.000} s after start");
