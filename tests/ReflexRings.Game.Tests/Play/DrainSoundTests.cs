/*
 * Starts the scene on a temporary resources folder holding either a short valid WAV or bytes that
 * are no sound, then checks the clip, the log and that a ring still scores.
 */
using ReflexRings.Game.Tests.Framework;

namespace ReflexRings.Game.Tests.Play;

/// <summary>The drain cue is read when the scene is built; a bad file leaves the drain silent but the game playable.</summary>
public sealed class DrainSoundTests : IDisposable
{
    /// <summary>
    /// The random name keeps cases apart, as xUnit builds a new instance, and so a new folder, for
    /// each one.
    /// </summary>
    private readonly string _resources = Path.Combine(Path.GetTempPath(), "reflex-rings-res-" + Guid.NewGuid().ToString("N"));

    public DrainSoundTests() => Directory.CreateDirectory(Path.Combine(_resources, "Sounds", "EFF"));

    public void Dispose() => Directory.Delete(_resources, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_drain_sound_comes_from_its_resource_and_an_unreadable_one_is_logged(bool readable)
    {
        if (readable)
        {
            WavFixture.Write(_resources, "Sounds/EFF/Drain.wav", 0.25f);
        }
        else
        {
            // The file exists but has no WAV header, so this tests a failed read and not a missing
            // file.
            File.WriteAllBytes(Path.Combine(_resources, "Sounds", "EFF", "Drain.wav"), "not a sound"u8.ToArray());
        }

        using var d = PlayDriver.Start(resourcesFolder: _resources);

        var clip = d.Play.m_Audio.Clip;
        if (readable)
        {
            Assert.Equal("Drain", clip?.Name);
            Assert.Equal(0.25f, clip!.Length, 3);
        }
        else
        {
            Assert.Null(clip);
            Assert.Contains(d.Game.Log.Lines, l => l.StartsWith("The drain sound 'Sounds/EFF/Drain' cannot be read"));
        }

        // Runs in both cases: 16 frames are 0.25 s, which scores 0.75 with or without the sound.
        d.EnterPlay();
        d.ReactAfter(16);
        Assert.Equal("0.750000", d.Label("play/score-board/0"));
    }
}
