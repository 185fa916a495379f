using System.Security.Cryptography;

namespace Beatweight.Data;

/// <summary>
/// The ids of the player's own songs: from 1,000,000,000 up, a range the catalogue never uses, each
/// drawn from a hash of the song's audio so the same song has the same id on every import and every
/// machine, and its stars and best score in the save find it again.
/// </summary>
/// <remarks>
/// The hash is taken over the bytes of the file's audio stream, with the tags left out (title,
/// artist and cover live in tags, and players edit them). Decoded samples would also ignore the tags,
/// but a decoder's floating-point output may differ in its last bits between machines and builds,
/// and the id must not. Re-encoding a song gives a new id: it is another file of audio.
/// </remarks>
public static class UserSongId
{
    /// <summary>The first id of the range.</summary>
    public const int First = 1_000_000_000;

    /// <summary>How many ids the range holds (up to int.MaxValue would cut it short of a round count).</summary>
    public const int Count = 1_000_000_000;

    /// <summary>Whether the id is a player's song.</summary>
    public static bool IsUserSong(int id) => id >= First && id - First < Count;

    /// <summary>The id of audio bytes: SHA-256, its first eight bytes taken as a number, into the range.</summary>
    public static int Of(ReadOnlySpan<byte> audio)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(audio, hash);
        return FromHash(hash);
    }

    /// <summary>The id of the bytes from <paramref name="start"/> up to <paramref name="end"/> of a file, read a block at a time.</summary>
    public static int Of(string path, long start, long end)
    {
        using FileStream file = File.OpenRead(path);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var block = new byte[1 << 16];
        file.Position = start;
        for (long left = end - start; left > 0;)
        {
            int n = file.Read(block, 0, (int)Math.Min(block.Length, left));
            if (n == 0)
                break;
            sha.AppendData(block, 0, n);
            left -= n;
        }
        Span<byte> hash = stackalloc byte[32];
        sha.GetHashAndReset(hash);
        return FromHash(hash);
    }

    private static int FromHash(ReadOnlySpan<byte> hash) =>
        First + (int)(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(hash) % Count);
}
