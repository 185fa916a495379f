using System.Buffers.Binary;

namespace Beatweight.Engine;

/// <summary>
/// A look at a font file's bytes before the native rasteriser gets them. The rasteriser trusts its
/// input: a text file or a cut font read as one makes it read far past the end and take the process
/// down. So the header, the table directory and the few tables it reads first must hold together.
/// This is a sanity check of the structure, not a full validation of every glyph.
/// </summary>
internal static class FontFile
{
    private const int HeaderSize = 12;
    private const int TableRecordSize = 16;
    private const int MaxTables = 64;

    /// <summary>Null when the bytes look like a single TrueType or OpenType font, else what is wrong.</summary>
    public static string? Check(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderSize)
            return "it is too short to be a font (" + data.Length + " bytes)";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        bool trueType = version is 0x00010000 or 0x74727565; // 1.0 or "true"
        bool compact = version == 0x4F54544F; // "OTTO"
        if (!trueType && !compact)
            return "it does not start as a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables is 0 or > MaxTables)
            return "its table directory claims " + tables + " tables";
        if (HeaderSize + (tables * TableRecordSize) > data.Length)
            return "its table directory runs past the end of the file";

        Span<int> offsets = stackalloc int[Required.Length];
        Span<int> lengths = stackalloc int[Required.Length];
        offsets.Fill(-1);
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> record = data.Slice(HeaderSize + (i * TableRecordSize), TableRecordSize);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
                return "its table " + TagText(tag) + " runs past the end of the file";
            int index = Array.IndexOf(Required, tag);
            if (index >= 0)
            {
                offsets[index] = (int)offset;
                lengths[index] = (int)length;
            }
        }

        // cmap, head, hhea, hmtx, maxp always; loca and glyf for outlines in TrueType form, CFF for the other.
        for (int i = 0; i < Required.Length; i++)
        {
            bool needed = i < 5 || (trueType ? i is 5 or 6 : i == 7);
            if (needed && (offsets[i] < 0 || lengths[i] < MinLengths[i]))
                return "its table " + TagText(Required[i]) + " is missing or too short";
        }

        ReadOnlySpan<byte> head = data.Slice(offsets[1], lengths[1]);
        if (BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != 0x5F0F3CF5)
            return "its head table has no magic number";
        int locaFormat = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        ReadOnlySpan<byte> maxp = data.Slice(offsets[4], lengths[4]);
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        if (glyphs == 0)
            return "it has no glyphs";
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(data[(offsets[2] + 34)..]);
        if (metrics == 0 || metrics > glyphs || (long)metrics * 4 > lengths[3])
            return "its horizontal metrics do not fit its glyphs";
        if (trueType)
        {
            if (locaFormat is not (0 or 1))
                return "its glyph index has an unknown format";
            if ((glyphs + 1L) * (locaFormat == 0 ? 2 : 4) > lengths[5])
                return "its glyph index is shorter than its glyphs";
        }

        ReadOnlySpan<byte> cmap = data.Slice(offsets[0], lengths[0]);
        int maps = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (maps == 0 || 4 + (maps * 8L) > cmap.Length)
            return "its character map is empty or cut";
        for (int i = 0; i < maps; i++)
        {
            long at = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + (i * 8) + 4)..]);
            if (at + 4 > cmap.Length)
                return "its character map points past its end";
        }
        return null;
    }

    // In the order the check above counts on.
    private static readonly uint[] Required =
    [
        0x636D6170, // cmap
        0x68656164, // head
        0x68686561, // hhea
        0x686D7478, // hmtx
        0x6D617870, // maxp
        0x6C6F6361, // loca
        0x676C7966, // glyf
        0x43464620, // "CFF "
    ];

    private static readonly int[] MinLengths = [4, 54, 36, 4, 6, 2, 1, 4];

    private static string TagText(uint tag)
    {
        Span<char> text = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char c = (char)((tag >> (24 - (8 * i))) & 0xFF);
            text[i] = c is >= ' ' and <= '~' ? c : '?';
        }
        return "\"" + text.ToString() + "\"";
    }
}
