/*
 * Describes a WAV sound by name, path and length, without keeping its samples. FromWavFile walks
 * the file's chunks, takes the byte rate from the format chunk and stops at the data chunk, whose
 * size divided by that rate gives the seconds. AudioSource relies on this length to end or loop a
 * play.
 */
namespace ReflexRings.Engine;

/// <summary>A sound loaded from a WAV file: its name (file name without extension), file and length.</summary>
public sealed class AudioClip
{
    internal AudioClip(string name, string filePath, float lengthSeconds)
    {
        Name = name;
        FilePath = filePath;
        Length = lengthSeconds;
    }

    public string Name { get; }

    public string FilePath { get; }

    /// <summary>Seconds of sound.</summary>
    internal float Length { get; }

    /// <summary>Reads a PCM WAV file's header to learn its length.</summary>
    internal static AudioClip FromWavFile(string path)
    {
        using var stream = File.OpenRead(path);
        using var reader = new BinaryReader(stream);
        if (new string(reader.ReadChars(4)) != "RIFF")
        {
            throw new InvalidDataException($"'{path}' is not a WAV file.");
        }

        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE")
        {
            throw new InvalidDataException($"'{path}' is not a WAV file.");
        }

        int byteRate = 0;
        // A chunk header takes 8 bytes: a four-character id and an int size.
        while (stream.Position + 8 <= stream.Length)
        {
            var id = new string(reader.ReadChars(4));
            int size = reader.ReadInt32();
            if (id == "fmt ")
            {
                reader.ReadInt16();
                reader.ReadInt16();
                reader.ReadInt32();
                byteRate = reader.ReadInt32();
                // The reads above used 12 bytes of the chunk (2 + 2 + 4 + 4).
                stream.Position += size - 12;
            }
            else if (id == "data")
            {
                // 176400 bytes at 88200 per second give 2 seconds; without an earlier byte rate
                // the length is 0.
                float length = byteRate > 0 ? size / (float)byteRate : 0f;
                return new AudioClip(Path.GetFileNameWithoutExtension(path), path, length);
            }
            else
            {
                // Chunks are padded to even length, so a size of 5 skips 6 bytes.
                stream.Position += size + (size & 1);
            }
        }
        throw new InvalidDataException($"'{path}' has no sound data.");
    }
}
