namespace Beatweight.Formats;

/// <summary>The ID3v2 tag some audio files start with (MP3 mostly, FLAC at times).</summary>
internal static class Id3v2
{
    /// <summary>
    /// Bytes of the tag at the start of <paramref name="head"/> (its first ten bytes suffice), footer
    /// included; 0 when there is none, -1 when the size is not one a tag can have.
    /// </summary>
    public static long Size(ReadOnlySpan<byte> head)
    {
        if (head.Length < 10 || !head[..3].SequenceEqual("ID3"u8))
            return 0;
        // The size is four 7-bit bytes; a set high bit means this is no tag.
        if (((head[6] | head[7] | head[8] | head[9]) & 0x80) != 0)
            return -1;
        int size = (head[6] << 21) | (head[7] << 14) | (head[8] << 7) | head[9];
        bool footer = (head[5] & 0x10) != 0;
        return 10 + size + (footer ? 10 : 0);
    }
}
