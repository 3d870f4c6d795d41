namespace ReflexRings.Game.Tests.Framework;

/// <summary>Writes tiny silent PCM WAV files (8 kHz, mono, 16-bit) of a chosen length.</summary>
public static class WavFixture
{
    private const int SampleRate = 8000;

    public static void Write(string resourcesFolder, string relativePath, float seconds)
    {
        var path = Path.Combine(resourcesFolder, relativePath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        int dataBytes = (int)(seconds * SampleRate) * 2;
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);          // PCM
        writer.Write((short)1);          // mono
        writer.Write(SampleRate);
        writer.Write(SampleRate * 2);    // bytes per second
        writer.Write((short)2);          // block align
        writer.Write((short)16);         // bits per sample
        writer.Write("data"u8);
        writer.Write(dataBytes);
        writer.Write(new byte[dataBytes]);
    }
}
