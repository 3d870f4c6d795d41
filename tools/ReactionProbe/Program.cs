using System.Globalization;
using Raylib_cs;

// A bare raylib window paced by raylib itself (SetTargetFPS) that times rings as the game does: a random
// wait of one to two seconds summed from frame times, then a full-screen white flash that fades out over a
// second, and the reaction is the sum of the frame times from the flash's frame (included) to the frame
// that sees the press. Each frame checks the press first, then the wait, then adds the frame's time, in the
// game's order. Prints "probe-ready" once the first frame is up and "reaction-ms N", "early" or "missed"
// per ring; ends after the rings asked for (first argument, default 5).
int rings = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
var random = new Random(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : Environment.TickCount);
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.InitWindow(540, 960, "reaction probe");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("no window could be opened (no display?)");
    return 1;
}

Raylib.SetTargetFPS(60);
var background = new Color(18, 20, 32, 255);
float tick = 0f, behind = 0f, wait = NextWait(random), flash = 0f;
bool draining = false, started = false, first = true;
int done = 0;
while (done < rings && !Raylib.WindowShouldClose())
{
    float dt = first ? 0f : Raylib.GetFrameTime();
    if (Raylib.IsMouseButtonPressed(MouseButton.Left))
    {
        Console.WriteLine(draining ? "reaction-ms " + (behind * 1000f).ToString("F3", CultureInfo.InvariantCulture) : "early");
        done++;
        Reset();
    }

    tick += dt;
    if (tick < wait)
    {
        draining = false;
    }
    else
    {
        draining = true;
        if (!started)
        {
            started = true;
            flash = 1f;
        }

        if (behind > 1f)
        {
            Console.WriteLine("missed");
            done++;
            Reset();
        }
    }

    if (draining)
    {
        behind += dt;
    }

    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    if (flash > 0f)
    {
        // The game's flash: opaque white easing out (quadratic) to transparent black over a second.
        float t = 1f - flash, eased = 1f - ((1f - t) * (1f - t));
        byte level = (byte)(255f * (1f - eased));
        Raylib.DrawRectangle(0, 0, 540, 960, new Color(level, level, level, level));
        flash = MathF.Max(0f, flash - dt);
    }

    Raylib.EndDrawing();
    if (first)
    {
        first = false;
        Console.WriteLine("probe-ready");
    }
}

Raylib.CloseWindow();
return 0;

void Reset()
{
    tick = 0f;
    behind = 0f;
    draining = false;
    started = false;
    wait = NextWait(random);
}

static float NextWait(Random random) => 1f + (float)random.NextDouble();
