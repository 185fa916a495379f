/*
 * Measures importing a song just under the length limit and refusing two that are over it. The
 * setup builds all three inputs in one temp folder: WriteJoined copies MP3 frames until a wanted
 * duration is reached, and the WAV is a header followed by unwritten space. The benchmarks then
 * pass those files to the same importer, two of them through Refuse, which accepts only the length
 * refusal as success.
 */
using Beatweight.Analysis;
using Beatweight.Data;
using Beatweight.Formats;
using BenchmarkDotNet.Attributes;

namespace Beatweight.Bench;

/// <summary>
/// Long files dropped on the game: a 14-minute MP3 imported whole (tags, hash, streamed decode,
/// analysis, chart, proof, copy), and a 60-minute MP3 and WAV refused from their headers. The MP3s are
/// the frames of our served songs joined end to end (their Info frames left out, so the header's
/// length is the frames' own); the WAV's audio is never written (a sparse file), since only its
/// header may be read.
/// </summary>
[MemoryDiagnoser]
public class LongSongBenchmark
{
    private string folder = null!;
    private string fourteen = null!;
    private string hourMp3 = null!;
    private string hourWav = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("beatweight-long-").FullName;
        fourteen = Path.Combine(folder, "fourteen.mp3");
        hourMp3 = Path.Combine(folder, "hour.mp3");
        hourWav = Path.Combine(folder, "hour.wav");
        WriteJoined(fourteen, 14 * 60);
        WriteJoined(hourMp3, 60 * 60);
        using (FileStream wav = File.Create(hourWav))
        {
            byte[] head = WavWriter.ToBytes([], 2, 44100);
            long bytes = 3600L * 44100 * 4;
            // The header was made for empty audio, so its data size at byte 40 is patched to an
            // hour of 16-bit stereo: 3600 * 44100 * 4 = 635,040,000 bytes. SetLength then makes
            // the file as long as the header claims.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(40), (uint)bytes);
            wav.Write(head);
            wav.SetLength(head.Length + bytes);
        }
        foreach (string f in new[] { fourteen, hourMp3, hourWav })
            Console.WriteLine($"// {Path.GetFileName(f)}: {AudioFileInfo.Read(f)!.Value.Seconds / 60:0.0} minutes, {new FileInfo(f).Length / 1e6:0.0} MB");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int ImportFourteenMinutes()
    {
        // A new folder for each call keeps one import from meeting the files of the last; deleting
        // it is part of the measured time.
        string into = Path.Combine(folder, "user-songs-" + Path.GetRandomFileName());
        UserSongRecord record = UserSongImporter.Import(fourteen, into, ChartDifficulty.Normal, null, out _);
        Directory.Delete(into, recursive: true);
        return record.Id;
    }

    [Benchmark]
    public int RefuseAnHourOfMp3() => Refuse(hourMp3);

    [Benchmark]
    public int RefuseAnHourOfWav() => Refuse(hourWav);

    private int Refuse(string file)
    {
        try
        {
            UserSongImporter.Import(file, Path.Combine(folder, "refused"), ChartDifficulty.Normal, null, out _);
        }
        catch (UserSongImportException e) when (e.Message.Contains("15 minutes", StringComparison.Ordinal))
        {
            return e.Message.Length;
        }
        throw new InvalidOperationException(file + " was not refused for its length");
    }

    private static void WriteJoined(string path, int seconds)
    {
        string served = Path.Combine(FindRoot(), "assets", "server", "temp");
        string[] songs = [.. Directory.GetFiles(served, "10*.mp3").Order(StringComparer.Ordinal)];
        using FileStream output = File.Create(path);
        double written = 0;
        while (written < seconds)
        {
            foreach (string song in songs)
            {
                using FileStream input = File.OpenRead(song);
                Mp3Info info = Mp3Info.Read(input)!;
                List<long> frames = Mp3Info.FrameOffsets(input, info.AudioStart, out long end);
                int first = info.HasInfoFrame ? 1 : 0;
                double frameSeconds = info.SamplesPerFrame / (double)info.SampleRate;
                // Takes only as many whole frames as the remaining time needs, rounded up. With
                // 1152 samples at 44,100 Hz a frame lasts about 0.026 s, so 0.1 s left takes 4
                // frames; a song with fewer is copied whole and the loop goes on.
                int last = (int)Math.Min(frames.Count, first + Math.Ceiling((seconds - written) / frameSeconds));
                // The copy stops where the first unused frame starts, or at the end of the audio
                // when every frame is used, so no frame is cut.
                long to = last == frames.Count ? end : frames[last];
                var bytes = new byte[to - frames[first]];
                input.Position = frames[first];
                input.ReadExactly(bytes);
                output.Write(bytes);
                written += (last - first) * frameSeconds;
                if (written >= seconds)
                    break;
            }
        }
    }

    private static string FindRoot()
    {
        // Climbs from the build output to the folder holding the solution file, because the served
        // songs are read from the source tree.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Beatweight.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository root is not above " + AppContext.BaseDirectory);
    }
}
