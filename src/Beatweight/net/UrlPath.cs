using System.Globalization;
using System.Text.Json;
using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Net;

/// <summary>
/// Builds the signed addresses of songs and previews for the loader road. With the server's time
/// the address is used as it is; with the device's own clock it is tried on the content server
/// first, and one refusal makes it build the address again from the server's time.
/// </summary>
public sealed class UrlPath : Singleton<UrlPath>
{
    public const string TimeOutLine = "失败";
    public const string DeviceAddressLine = "First  : ";

    private static readonly JsonSerializerOptions options = new() { PropertyNameCaseInsensitive = false };

    /// <summary>The device's clock, local time; tests set it to a device somewhere else or set wrong.</summary>
    internal Func<DateTime> DeviceNow { get; set; } = static () => DateTime.Now;

    /// <summary>Hands the signed address of the song (or its preview) to <paramref name="cb"/>, or calls <paramref name="cbErr"/>.</summary>
    public void Geturl(int songId, bool isServerTime, GeturlCB? cb, GeturlCBErr? cbErr, bool Audition)
    {
        if (cb is null)
            return;
        if (isServerTime)
        {
            GetServerTime(time =>
            {
                string? url = Address(songId, CdnUrl.TimeStamp(time), Audition, out string forLog);
                if (url is null)
                {
                    cbErr?.Invoke(songId);
                    return;
                }
                Log.Info(forLog);
                cb(songId, url);
            }, () => cbErr?.Invoke(songId));
            return;
        }
        string? first = Address(songId, CdnUrl.DeviceTimeStamp(DeviceNow()), Audition, out string firstForLog);
        RoutineMgr? host = RoutineMgr.Instance;
        if (first is null || host is null)
        {
            if (host is null)
                Log.Error("no task host: the game scene has not started");
            cbErr?.Invoke(songId);
            return;
        }
        Log.Info(DeviceAddressLine + firstForLog);
        // Refused: the device's clock is off or in another zone; the server's time is asked once.
        host.CheckURL(songId, first, cb, id => Geturl(id, true, cb, cbErr, Audition));
    }

    /// <summary>
    /// Asks the time service for the time: <paramref name="cb"/> gets its data.t, <paramref name="cbError"/>
    /// hears of a refusal, a reply without a time, or silence (after the line "失败").
    /// </summary>
    public void GetServerTime(GetTimeCb? cb, GetTimeError? cbError)
    {
        RoutineMgr? host = RoutineMgr.Instance;
        if (host is null)
        {
            Log.Error("no task host: the game scene has not started");
            cbError?.Invoke();
            return;
        }
        // The time service's address as set: HTTPS unless a test or a deployment says plain HTTP.
        host.GetServerTime(Common.ServerTimeURL, request =>
        {
            if (request is null)
            {
                Log.Info(TimeOutLine);
                return;
            }
            if (!request.IsDone || request.Error is not null || request.Status != 200)
            {
                cbError?.Invoke();
                return;
            }
            string? time = GetTimeData.ReadTime(request.Text?.Trim());
            if (time is null)
            {
                Log.Error("the time service's reply has no time in it");
                cbError?.Invoke();
                return;
            }
            cb?.Invoke(time);
        });
    }

    /// <summary>The reply read as JSON, or null when it is none.</summary>
    public static GetTimeData? GetTimeDataByString(string data)
    {
        try
        {
            return JsonSerializer.Deserialize<GetTimeData>(data, options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string Md5Sum(string strToEncrypt) => WebRequestManager.Md5Sum(strToEncrypt);

    /// <summary>
    /// The first ten characters of a time in decimal read as Unix seconds, as the wall clock at UTC+8.
    /// </summary>
    /// <exception cref="FormatException">The time does not start with a number of seconds.</exception>
    public static DateTime StampToDateTime(string time)
    {
        ArgumentNullException.ThrowIfNull(time);
        string seconds = time.Length > 10 ? time[..10] : time;
        if (!long.TryParse(seconds, NumberStyles.None, CultureInfo.InvariantCulture, out long value))
            throw new FormatException("not a time in seconds: " + seconds);
        return new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddSeconds(value + 28_800);
    }

    public override void Dispose()
    {
    }

    // The signed address for the stamp, and the same with its signature blanked out for the log.
    private static string? Address(int songId, string? stamp, bool preview, out string forLog)
    {
        forLog = "";
        string baseUrl = WebRequestManager.CdnBaseUrl;
        string key = WebRequestManager.CdnSignKey;
        string? problem = stamp is null ? "the server time is not a number of milliseconds"
            : baseUrl.Length == 0 ? "no content server address is set (Cdn:BaseUrl)"
            : key.Length == 0 ? "no signing key is set (Cdn:SignKey)"
            : null;
        if (problem is not null)
        {
            Log.Error("song " + songId + ": no address: " + problem);
            return null;
        }
        (string url, string shown) = preview ? CdnUrl.Preview(baseUrl, key, stamp!, songId) : CdnUrl.Song(baseUrl, key, stamp!, songId);
        forLog = shown;
        return url;
    }
}
