using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Beatweight.ContentServer;

/// <summary>
/// The signed address of a song or preview: "/" + stamp + "/" + signature + folder + file, the
/// signature being the lowercase hex MD5 of key + stamp + folder + file, the stamp the minute at
/// UTC+8 written as yyyyMMddHHmm.
/// </summary>
public static class UrlSignature
{
    public const string SongFolder = "/temp/";
    public const string PreviewFolder = "/temp/reviewList/";

    private static readonly TimeSpan serverOffset = TimeSpan.FromHours(8);

    /// <summary>The 32 lowercase hex digits of the signature.</summary>
    public static string Sign(string key, string stamp, string folder, string file)
    {
        byte[] digest = MD5.HashData(Encoding.UTF8.GetBytes(key + stamp + folder + file));
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>Whether a signature is the right one, compared in constant time.</summary>
    public static bool Matches(string key, string stamp, string folder, string file, string signature)
    {
        byte[] expected = Encoding.ASCII.GetBytes(Sign(key, stamp, folder, file));
        byte[] given = Encoding.UTF8.GetBytes(signature);
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    /// <summary>The stamp of a moment: its minute on the UTC+8 clock.</summary>
    public static string Stamp(DateTimeOffset moment) =>
        moment.ToOffset(serverOffset).ToString("yyyyMMddHHmm", CultureInfo.InvariantCulture);

    /// <summary>Whether a stamp is twelve digits of a real minute within the window of now, either way.</summary>
    public static bool IsFresh(string stamp, DateTimeOffset now, TimeSpan window)
    {
        if (stamp.Length != 12)
            return false;
        if (!DateTime.TryParseExact(stamp, "yyyyMMddHHmm", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime local))
            return false;
        // The first hours of year 1 at UTC+8 come before the first moment there is: no such stamp.
        if (local < DateTime.MinValue + serverOffset)
            return false;
        var stamped = new DateTimeOffset(local, serverOffset);
        // The stamp is the start of its minute; the address stays good for the whole of that minute.
        // Written so that no window, however wide, overflows.
        TimeSpan age = now - stamped;
        return age >= -window && age - TimeSpan.FromMinutes(1) < window;
    }
}
