/*
 * Sends one frame with a press, a held key and typed text through the world's input while a
 * capture is set, then a second press with the capture removed. The capture's return value decides
 * whether the world sees the presses, keys and text of that frame; the pointer's position reaches
 * it either way.
 */
using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Engine.Tests.Adverts;

/// <summary>The world's input capture: the capture sees the real frame, the world a frame without presses.</summary>
public class InputCaptureTests
{
    /// <summary>
    /// Notes the press of each frame it is given and answers with the same fixed choice: true keeps
    /// the frame, false lets it through.
    /// </summary>
    private sealed class Recorder(bool keep) : IInputCapture
    {
        public readonly List<bool> SawPress = new();

        public bool Receive(InputSnapshot input)
        {
            SawPress.Add(input.PointerWentDown);
            return keep;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_world_sees_a_frame_without_presses_keys_or_text_while_the_capture_keeps_it(bool keep)
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        var recorder = new Recorder(keep);
        input.Capture = recorder;

        host.PointerDown(new Vector2(100, 200));
        host.HoldKey(Key.Escape);
        host.Type("ab");
        host.RunFrame();

        Assert.Equal([true], recorder.SawPress);
        Assert.Equal(!keep, input.PointerWentDown);
        Assert.Equal(!keep, input.PointerHeld);
        Assert.Equal(!keep, input.BackHeld);
        Assert.Equal(keep ? "" : "ab", input.Current.TypedText);
        Assert.Equal(new Vector2(100, 200), input.PointerPosition);

        input.Capture = null;
        // Counts as a new press although no PointerUp came between.
        host.PointerDown();
        host.RunFrame();
        Assert.True(input.PointerWentDown);
        Assert.Single(recorder.SawPress);
    }
}
