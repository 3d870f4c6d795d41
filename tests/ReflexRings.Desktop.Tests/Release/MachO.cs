/*
 * Reads just enough of a Mach-O file to tell which processors it is for and whether each part
 * carries a signature. Slices expects bytes that Is has accepted; it walks the table of a
 * universal file, or takes a thin file as one slice, and has Thin read each header. The universal
 * table is big-endian, the slices little-endian. Signed means only that the load command exists:
 * the signature itself is not verified.
 */
using System.Buffers.Binary;

namespace ReflexRings.Desktop.Tests.Release;

/// <summary>What the bundle tests read from a Mach-O file's header: its architectures and whether each is signed.</summary>
public static class MachO
{
    public const uint X64 = 0x01000007;
    public const uint Arm64 = 0x0100000C;

    private const uint Magic64 = 0xFEEDFACF;
    private const uint FatMagic = 0xCAFEBABE;
    private const uint CodeSignatureCommand = 0x1D;

    /// <summary>Whether <paramref name="bytes"/> start like a Mach-O file, thin or universal.</summary>
    public static bool Is(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 8 && (BinaryPrimitives.ReadUInt32LittleEndian(bytes) == Magic64 || BinaryPrimitives.ReadUInt32BigEndian(bytes) == FatMagic);

    /// <summary>Each architecture inside, with whether its load commands hold a code signature.</summary>
    public static List<(uint Cpu, bool Signed)> Slices(byte[] bytes)
    {
        var slices = new List<(uint, bool)>();
        if (BinaryPrimitives.ReadUInt32BigEndian(bytes) == FatMagic)
        {
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(4));
            for (int i = 0; i < count; i++)
            {
                // The table follows an 8-byte header in entries of 20 bytes, so the second starts
                // at 28. Offset and size are at 8 and 12 within an entry.
                ReadOnlySpan<byte> arch = bytes.AsSpan(8 + (i * 20), 20);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(arch[8..]);
                int size = (int)BinaryPrimitives.ReadUInt32BigEndian(arch[12..]);
                slices.Add(Thin(bytes.AsSpan(offset, size)));
            }
        }
        else
        {
            slices.Add(Thin(bytes));
        }

        return slices;
    }

    private static (uint Cpu, bool Signed) Thin(ReadOnlySpan<byte> file)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic64)
        {
            // Also reached for a 32-bit slice inside a universal file, which Is does not look
            // into.
            throw new InvalidDataException("not a 64-bit Mach-O file");
        }

        uint cpu = BinaryPrimitives.ReadUInt32LittleEndian(file[4..]);
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        int at = 32; // the 64-bit header
        bool signed = false;
        for (int i = 0; i < commands; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            signed |= command == CodeSignatureCommand;
            // A command's size includes its own type and size fields, so adding it lands on the
            // next command: a first one of 72 bytes leads from 32 to 104.
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
        }

        return (cpu, signed);
    }
}
