using System.Buffers.Binary;

namespace ReflexRings.Desktop.Tests.Release;

/// <summary>The subsystem a Windows executable's PE header names: whether Windows gives it a console when started.</summary>
public static class WindowsSubsystem
{
    public const int Gui = 2;
    public const int Console = 3;

    /// <summary>The optional header's Subsystem field of <paramref name="exe"/>.</summary>
    public static int Of(string exe)
    {
        byte[] bytes = File.ReadAllBytes(exe);
        if (bytes.Length < 0x40 || bytes[0] != 'M' || bytes[1] != 'Z')
        {
            throw new InvalidDataException($"{exe} is not a Windows executable");
        }

        int pe = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(0x3C));
        if (pe < 0 || pe + 24 + 70 > bytes.Length || BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pe)) != 0x00004550)
        {
            throw new InvalidDataException($"{exe} has no PE header");
        }

        // Signature (4) and file header (20), then the optional header, whose Subsystem is at 68 in both PE32 and PE32+.
        return BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(pe + 24 + 68));
    }
}
