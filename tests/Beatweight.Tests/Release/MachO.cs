using System.Buffers.Binary;

namespace Beatweight.Tests.Release;

/// <summary>
/// What a macOS program or library says of itself in its load commands: the processors it is built
/// for, whether it carries a code signature, and the oldest macOS it runs on. Reads a thin 64-bit
/// image or a universal one (each of its slices).
/// </summary>
internal sealed class MachO
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint FatMagic = 0xCAFEBABE;
    private const uint CodeSignature = 0x1D;
    private const uint VersionMinMacOs = 0x24;
    private const uint BuildVersion = 0x32;

    public List<uint> CpuTypes { get; } = [];

    /// <summary>Every slice carries a signature.</summary>
    public bool Signed { get; private set; } = true;

    /// <summary>The highest minimum macOS among the slices; null when none says.</summary>
    public Version? MinimumSystem { get; private set; }

    public static bool IsMachO(string path)
    {
        using FileStream file = File.OpenRead(path);
        Span<byte> head = stackalloc byte[4];
        if (file.Read(head) < 4)
            return false;
        return BinaryPrimitives.ReadUInt32LittleEndian(head) == Magic64 || BinaryPrimitives.ReadUInt32BigEndian(head) == FatMagic;
    }

    public static MachO Read(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        var image = new MachO();
        if (BinaryPrimitives.ReadUInt32BigEndian(data) == FatMagic)
        {
            uint count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(4));
            for (int i = 0; i < count; i++)
            {
                int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8 + (i * 20) + 8)));
                image.ReadSlice(data.AsSpan(offset), path);
            }
        }
        else
        {
            image.ReadSlice(data, path);
        }
        return image;
    }

    private void ReadSlice(ReadOnlySpan<byte> slice, string path)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(slice) != Magic64)
            throw new InvalidDataException(path + " holds a slice that is not a 64-bit Mach-O image");
        CpuTypes.Add(BinaryPrimitives.ReadUInt32LittleEndian(slice[4..]));
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(slice[16..]);
        bool signed = false;
        int at = 32;
        for (int i = 0; i < commands; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(slice[at..]);
            int size = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(slice[(at + 4)..]));
            if (size < 8)
                throw new InvalidDataException(path + " has a load command of " + size + " bytes");
            if (command == CodeSignature)
                signed = true;
            else if (command is BuildVersion)
                Raise(Decode(BinaryPrimitives.ReadUInt32LittleEndian(slice[(at + 12)..])));
            else if (command is VersionMinMacOs)
                Raise(Decode(BinaryPrimitives.ReadUInt32LittleEndian(slice[(at + 8)..])));
            at += size;
        }
        Signed &= signed;
    }

    private void Raise(Version version)
    {
        if (MinimumSystem is null || version > MinimumSystem)
            MinimumSystem = version;
    }

    // X.Y.Z packed as xxxx.yy.zz in nibbles.
    private static Version Decode(uint packed) => new((int)(packed >> 16), (int)((packed >> 8) & 0xFF));
}
