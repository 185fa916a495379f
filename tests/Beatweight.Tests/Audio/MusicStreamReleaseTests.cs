using Beatweight.Audio;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Audio;

/// <summary>
/// The music player on the sound device's backend (CI has a virtual sound card; elsewhere the test
/// skips): readying run after run keeps the process's open files and its C heap where they were.
/// </summary>
[Collection(SoundDeviceCollection.Name)]
public sealed class MusicStreamReleaseTests : EngineTest
{
    [SkippableFact]
    public void Two_hundred_readied_songs_leave_open_files_and_the_native_heap_flat_after_the_first_ten()
    {
        RaylibAudioBackend? audio = RaylibAudioBackend.TryOpen(new AudioOptions { MusicVolume = 0.05f });
        Skip.If(audio is null, "no sound device opens here");
        Skip.IfNot(OperatingSystem.IsLinux(), "open files are counted through /proc, the C heap through glibc");
        AudioBackend.Use(audio);
        int[] songs = [1000, 1001, 1002];
        int files = 0;
        long memory = 0;
        for (int run = 0; run < 200; run++)
        {
            int song = songs[run % songs.Length];
            int reported = -1;
            NativeAudioMgr.Instance.MeantSong = song;
            NativeAudioMgr.Instance.LoadNativeAudio(song, id => reported = id);
            Assert.True(SoundDevicePump.Until(audio, () => reported == song, seconds: 10), "run " + run + ": the song never became ready");
            NativeAudioMgr.Instance.Play();
            SoundDevicePump.Until(audio, () => false, seconds: 0.02);
            NativeAudioMgr.Instance.Pause();
            if (run == 9)
            {
                files = OpenFiles();
                memory = NativeHeapBytes();
            }
        }

        Assert.InRange(OpenFiles(), 0, files + 2);
        // A stream kept open holds one file and about 110 kB of decoder and buffers: 190 of them
        // would be 190 files and some 21 MB. What is left is the runtime's own coming and going.
        Assert.InRange(NativeHeapBytes() - memory, long.MinValue, 10L << 20);
        Assert.Empty(Errors);
    }

    private static int OpenFiles() => Directory.GetFileSystemEntries("/proc/self/fd").Length;

    // What the C heap holds in use (every arena, small and mapped blocks), freed blocks not counted:
    // the decoders and buffers of a stream live there.
    private static long NativeHeapBytes()
    {
        MallInfo info = MallInfo2();
        return (long)(info.Uordblks + info.Hblkhd);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo MallInfo2();

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }
}
