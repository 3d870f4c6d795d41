using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using ReflexRings.Desktop.Drawing;

namespace ReflexRings.Bench.Desktop;

/// <summary>Cost of a frame on the desktop host: the bare clear-and-swap floor, and a frame
/// like the play panel (five rings, their labels, a caption) through the letterbox.</summary>
/// <remarks>Under Xvfb the renderer is Mesa's llvmpipe on the CPU, so these are baselines for
/// comparing changes on the same machine, not figures for a player's GPU.</remarks>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private static readonly float[] Fills = [0f, 0.25f, 0.5f, 0.75f, 1f];
    private static readonly string[] Labels = ["0.000000", "0.250000", "0.500000", "0.750000", "1.000000"];
    private readonly Letterbox _box = new();
    private readonly BenchCanvas _canvas = new();
    private GlyphAtlas _text = null!;
    private Action<CanvasPainter> _paint = null!;

    [GlobalSetup]
    public void Open()
    {
        BenchWindow.Open();
        _box.UpdateFromWindow();
        _text = new GlyphAtlas(File.ReadAllBytes(BenchWindow.Resource("Fonts", "NanumSquareRoundB.ttf")), 48, "한글 테스트0123456789.");
        _paint = PaintPanel;
    }

    [GlobalCleanup]
    public void Close()
    {
        _canvas.Dispose();
        _text.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true, Description = "bare frame: clear + swap")]
    public void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "play panel frame: 5 rings, 6 labels, letterbox")]
    public void PlayPanelFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        _box.Begin();
        _canvas.Draw(_text, _box, _paint);
        _box.End();
        _box.DrawBars(Color.Black);
        Raylib.EndDrawing();
    }

    private static void PaintPanel(CanvasPainter paint)
    {
        paint.Text("한글 테스트", new Vector2(200, 170), 44, Color.White);
        for (int i = 0; i < Fills.Length; i++)
        {
            var c = new Vector2(170, 320 + (i * 150));
            paint.Ring(c, 48, 64, 1f, Color.DarkGray);
            paint.Ring(c, 48, 64, Fills[i], Color.Gold);
            paint.Text(Labels[i], new Vector2(280, c.Y - 22), 44, Color.White);
        }
    }
}
