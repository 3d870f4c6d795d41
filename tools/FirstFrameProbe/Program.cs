using System.Diagnostics;
using Raylib_cs;

// Prints "first-frame-ms N": milliseconds from this process's start (as the OS recorded it) to
// the return of the first EndDrawing, i.e. the first frame presented. Nothing else is loaded,
// so this is the floor any host start-up is compared against.
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
Raylib.InitWindow(540, 960, "first frame");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("no window could be opened (no display?)");
    return 1;
}

Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(18, 20, 32, 255));
Raylib.EndDrawing();
TimeSpan sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
Console.WriteLine($"first-frame-ms {sinceStart.TotalMilliseconds:F1}");
Console.Out.Flush();
Raylib.CloseWindow();
return 0;
