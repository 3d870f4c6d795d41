using System.Text;

namespace ReflexRings.Game.Tests.Play;

/// <summary>The drain cue is read when the scene is built; a bad file leaves the drain silent but the game playable.</summary>
public sealed class DrainSoundTests : IDisposable
{
    private readonly string _resources = Path.Combine(Path.GetTempPath(), "reflex-rings-res-" + Guid.NewGuid().ToString("N"));

    public DrainSoundTests() => Directory.CreateDirectory(Path.Combine(_resources, "Sounds", "EFF"));

    public void Dispose() => Directory.Delete(_resources, recursive: true);

    /// <summary>A 0.25 s mono 16-bit WAV of silence at 8 kHz.</summary>
    private static byte[] TinyWav()
    {
        const int rate = 8000, samples = 2000;
        using var m = new MemoryStream();
        using (var w = new BinaryWriter(m, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        }
        return m.ToArray();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_drain_sound_comes_from_its_resource_and_an_unreadable_one_is_logged(bool readable)
    {
        File.WriteAllBytes(Path.Combine(_resources, "Sounds", "EFF", "Drain.wav"), readable ? TinyWav() : "not a sound"u8.ToArray());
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

        d.EnterPlay();
        d.ReactAfter(16);
        Assert.Equal("0.750000", d.Label("play/score-board/0"));
    }
}
