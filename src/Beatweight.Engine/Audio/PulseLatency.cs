using System.Runtime.InteropServices;
using System.Threading;

namespace Beatweight.Engine;

/// <summary>
/// Asks the desktop's sound server how far behind the stream of this process what is heard lies:
/// the stream's own buffer plus the sink's latency, as the server reports them for the stream. A
/// thread of its own asks every half second (a round trip to the server, never on the frame
/// thread) and keeps the median of the last few answers, since the stream's buffer fills and
/// empties with each of the mixer's takes. Where no such server answers, there is no figure.
/// </summary>
public sealed class PulseLatency : IDisposable
{
    private const string Library = "libpulse.so.0";
    private const int Kept = 9;
    private const int AskEveryMs = 500;

    // Where the two latencies sit in the server's record of a stream (pa_sink_input_info on a
    // 64-bit system): after the index, name, module, client, sink, sample format, channel map and volume.
    private const int BufferUsecOffset = 304;
    private const int SinkUsecOffset = 312;
    private const int ProplistOffset = 344;

    private readonly double[] answers = new double[Kept];
    private readonly double[] sorted = new double[Kept];
    private readonly Thread asker;
    private readonly Lock gate = new();
    private readonly ManualResetEventSlim stop = new();
    private readonly string processId = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    private volatile bool asking = true;
    private int count;
    private int head;
    private double found = double.NaN;

    private PulseLatency()
    {
        asker = new Thread(Ask) { IsBackground = true, Name = "sound latency" };
        asker.Start();
    }

    /// <summary>The latency in milliseconds (median of the last answers), or NaN before the first one.</summary>
    public double LatencyMs
    {
        get
        {
            lock (gate)
                return found;
        }
    }

    /// <summary>Starts asking; null where the sound server's library is not on this system.</summary>
    public static PulseLatency? TryStart()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out IntPtr handle))
            return null;
        NativeLibrary.Free(handle);
        return new PulseLatency();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        asking = false;
        // The asker sleeps between questions; closing the game does not wait for it to wake.
        stop.Set();
        // A server that stopped answering may hold the asker in its wait: it is a background
        // thread, and the game does not end later for it.
        if (asker.Join(TimeSpan.FromSeconds(1)))
            stop.Dispose();
    }

    private void Ask()
    {
        IntPtr loop = pa_mainloop_new();
        if (loop == IntPtr.Zero)
            return;
        IntPtr context = IntPtr.Zero;
        try
        {
            context = pa_context_new(pa_mainloop_get_api(loop), "beatweight latency");
            if (context == IntPtr.Zero || pa_context_connect(context, null, 0, IntPtr.Zero) < 0 || !WaitReady(loop, context))
                return;
            while (asking)
            {
                double ms = AskOnce(loop, context);
                if (!double.IsNaN(ms))
                    Keep(ms);
                stop.Wait(AskEveryMs);
            }
        }
        finally
        {
            if (context != IntPtr.Zero)
            {
                pa_context_disconnect(context);
                pa_context_unref(context);
            }
            pa_mainloop_free(loop);
        }
    }

    private bool WaitReady(IntPtr loop, IntPtr context)
    {
        for (int i = 0; i < 1000 && asking; i++)
        {
            int state = pa_context_get_state(context);
            if (state == ContextReady)
                return true;
            if (state is ContextFailed or ContextTerminated)
                return false;
            pa_mainloop_iterate(loop, 1, out _);
        }
        return false;
    }

    // One question: the streams of this process, and the largest latency among them (the game has one).
    private unsafe double AskOnce(IntPtr loop, IntPtr context)
    {
        var answer = new Answer { Pid = processId, Ms = double.NaN };
        GCHandle pin = GCHandle.Alloc(answer);
        try
        {
            IntPtr op = pa_context_get_sink_input_info_list(context, &OnStream, GCHandle.ToIntPtr(pin));
            if (op == IntPtr.Zero)
                return double.NaN;
            try
            {
                for (int i = 0; i < 1000 && pa_operation_get_state(op) == OperationRunning && asking; i++)
                    pa_mainloop_iterate(loop, 1, out _);
            }
            finally
            {
                pa_operation_unref(op);
            }
            return answer.Ms;
        }
        finally
        {
            pin.Free();
        }
    }

    [UnmanagedCallersOnly]
    private static void OnStream(IntPtr context, IntPtr info, int eol, IntPtr user)
    {
        if (eol != 0 || info == IntPtr.Zero)
            return;
        var answer = (Answer)GCHandle.FromIntPtr(user).Target!;
        IntPtr props = Marshal.ReadIntPtr(info, ProplistOffset);
        string? pid = props == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(pa_proplist_gets(props, "application.process.id"));
        if (pid != answer.Pid)
            return;
        double ms = (Marshal.ReadInt64(info, BufferUsecOffset) + Marshal.ReadInt64(info, SinkUsecOffset)) / 1000.0;
        // A figure past a second is not a latency but a record read wrong.
        if (ms >= 0 && ms < 1000 && !(ms <= answer.Ms))
            answer.Ms = ms;
    }

    private void Keep(double ms)
    {
        lock (gate)
        {
            answers[head] = ms;
            head = (head + 1) % Kept;
            count = Math.Min(Kept, count + 1);
            Array.Copy(answers, sorted, count);
            Array.Sort(sorted, 0, count);
            found = sorted[count / 2];
        }
    }

    private sealed class Answer
    {
        public string Pid = "";
        public double Ms;
    }

    private const int ContextReady = 4;
    private const int ContextFailed = 5;
    private const int ContextTerminated = 6;
    private const int OperationRunning = 0;

    [DllImport(Library)]
    private static extern IntPtr pa_mainloop_new();

    [DllImport(Library)]
    private static extern IntPtr pa_mainloop_get_api(IntPtr loop);

    [DllImport(Library)]
    private static extern int pa_mainloop_iterate(IntPtr loop, int block, out int retval);

    [DllImport(Library)]
    private static extern void pa_mainloop_free(IntPtr loop);

    [DllImport(Library)]
    private static extern IntPtr pa_context_new(IntPtr api, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(Library)]
    private static extern int pa_context_connect(IntPtr context, [MarshalAs(UnmanagedType.LPUTF8Str)] string? server, int flags, IntPtr api);

    [DllImport(Library)]
    private static extern int pa_context_get_state(IntPtr context);

    [DllImport(Library)]
    private static extern void pa_context_disconnect(IntPtr context);

    [DllImport(Library)]
    private static extern void pa_context_unref(IntPtr context);

    [DllImport(Library)]
    private static extern unsafe IntPtr pa_context_get_sink_input_info_list(IntPtr context, delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, void> callback, IntPtr user);

    [DllImport(Library)]
    private static extern int pa_operation_get_state(IntPtr op);

    [DllImport(Library)]
    private static extern void pa_operation_unref(IntPtr op);

    [DllImport(Library)]
    private static extern IntPtr pa_proplist_gets(IntPtr props, [MarshalAs(UnmanagedType.LPUTF8Str)] string key);
}
