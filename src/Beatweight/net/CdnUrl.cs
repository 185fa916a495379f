using System.Globalization;

namespace Beatweight.Net;

/// <summary>
/// Signed addresses of songs and previews on the content server: base + T + "/" + S + folder + file,
/// T the minute on the server's clock (UTC+8) as yyyyMMddHHmm, S the MD5 of key + T + folder + file.
/// </summary>
public static class CdnUrl
{
    public const string SongFolder = "/temp/";
    public const string PreviewFolder = "/temp/reviewList/";

    /// <summary>What stands in for the signature where an address is logged.</summary>
    public const string Redacted = "…";

    private static readonly DateTime unixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public static string SongFile(int songID) => songID.ToString(CultureInfo.InvariantCulture) + ".mp3";

    public static string PreviewFile(int songID) => songID.ToString(CultureInfo.InvariantCulture) + "r.mp3";

    /// <summary>The stamp of a server time in Unix milliseconds: the wall clock at UTC+8, to the minute.</summary>
    public static string TimeStamp(long unixMilliseconds) =>
        unixEpoch.AddMilliseconds(unixMilliseconds).AddHours(8).ToString("yyyyMMddHHmm", CultureInfo.InvariantCulture);

    /// <summary>The stamp of the server time string of the time service, or null when it is not a number of milliseconds.</summary>
    public static string? TimeStamp(string? serverTime)
    {
        if (!long.TryParse(serverTime, NumberStyles.None, CultureInfo.InvariantCulture, out long ms))
            return null;
        // Past the year 9999 there is no such date; such a reply is as good as none.
        if (ms > (DateTime.MaxValue - unixEpoch).TotalMilliseconds - TimeSpan.FromHours(8).TotalMilliseconds)
            return null;
        return TimeStamp(ms);
    }

    /// <summary>The stamp from the device's own clock, in its own time zone.</summary>
    public static string DeviceTimeStamp(DateTime local) => string.Format(
        CultureInfo.InvariantCulture, "{0:D2}{1:D2}{2:D2}{3:D2}{4:D2}", local.Year, local.Month, local.Day, local.Hour, local.Minute);

    public static string DeviceTimeStamp() => DeviceTimeStamp(DateTime.Now);

    /// <summary>The signed address of a file, and the same address with its signature blanked out for the log.</summary>
    public static (string Url, string ForLog) Build(string baseUrl, string key, string timeStamp, string folder, string file)
    {
        string signature = WebRequestManager.Md5Sum(key + timeStamp + folder + file);
        string head = baseUrl + timeStamp + "/";
        return (head + signature + folder + file, head + Redacted + folder + file);
    }

    public static (string Url, string ForLog) Song(string baseUrl, string key, string timeStamp, int songID) =>
        Build(baseUrl, key, timeStamp, SongFolder, SongFile(songID));

    public static (string Url, string ForLog) Preview(string baseUrl, string key, string timeStamp, int songID) =>
        Build(baseUrl, key, timeStamp, PreviewFolder, PreviewFile(songID));
}
