#!/usr/bin/env python3
"""Flash and click at the same moment, to calibrate a recording of the display and the sound.

A window of its own at --at X,Y (size --size W,H) on the X display in DISPLAY turns white for 40 ms
every --every seconds; at the same moment a click (the click track's 6 kHz click) sounds on the
PulseAudio sink --sink. The sound is written ahead on a low-latency stream and the flash waits for
the moment the server says that click will be played, so the two meet to about a millisecond.
Prints one line per flash: the wall time (monotonic seconds) it was shown."""
import argparse, ctypes, ctypes.util, math, struct, threading, time

p = argparse.ArgumentParser()
p.add_argument("--sink", required=True)
p.add_argument("--at", default="0,0")
p.add_argument("--size", default="200,200")
p.add_argument("--every", type=float, default=0.5)
p.add_argument("--count", type=int, default=40)
a = p.parse_args()
X, Y = map(int, a.at.split(","))
W, H = map(int, a.size.split(","))

RATE = 44100
CHUNK = 220  # 5 ms

x11 = ctypes.CDLL(ctypes.util.find_library("X11"))
x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
x11.XDefaultRootWindow.restype = ctypes.c_ulong
x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
x11.XCreateSimpleWindow.restype = ctypes.c_ulong
x11.XCreateSimpleWindow.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint, ctypes.c_uint, ctypes.c_ulong, ctypes.c_ulong]
for name in ("XMapRaised", "XClearWindow"):
    getattr(x11, name).argtypes = [ctypes.c_void_p, ctypes.c_ulong]
x11.XSetWindowBackground.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_ulong]
x11.XSync.argtypes = [ctypes.c_void_p, ctypes.c_int]

d = x11.XOpenDisplay(None)
if not d:
    raise SystemExit("flashclick: no X display")
win = x11.XCreateSimpleWindow(d, x11.XDefaultRootWindow(d), X, Y, W, H, 0, 0, 0)
x11.XMapRaised(d, win)
x11.XSync(d, 0)


class SampleFormat(ctypes.Structure):
    _fields_ = [("format", ctypes.c_int), ("rate", ctypes.c_uint32), ("channels", ctypes.c_uint8)]


class BufferAttr(ctypes.Structure):
    _fields_ = [("maxlength", ctypes.c_uint32), ("tlength", ctypes.c_uint32), ("prebuf", ctypes.c_uint32), ("minreq", ctypes.c_uint32), ("fragsize", ctypes.c_uint32)]


pa = ctypes.CDLL("libpulse-simple.so.0")
pa.pa_simple_new.restype = ctypes.c_void_p
pa.pa_simple_new.argtypes = [ctypes.c_char_p, ctypes.c_char_p, ctypes.c_int, ctypes.c_char_p, ctypes.c_char_p, ctypes.POINTER(SampleFormat), ctypes.c_void_p, ctypes.POINTER(BufferAttr), ctypes.POINTER(ctypes.c_int)]
pa.pa_simple_write.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_size_t, ctypes.POINTER(ctypes.c_int)]
pa.pa_simple_get_latency.restype = ctypes.c_uint64
pa.pa_simple_get_latency.argtypes = [ctypes.c_void_p, ctypes.POINTER(ctypes.c_int)]
err = ctypes.c_int()
sample_format = SampleFormat(3, RATE, 1)  # s16le mono
attr = BufferAttr(0xFFFFFFFF, CHUNK * 2 * 2, 0xFFFFFFFF, CHUNK * 2, 0xFFFFFFFF)
s = pa.pa_simple_new(None, b"flashclick", 1, a.sink.encode(), b"click", ctypes.byref(sample_format), None, ctypes.byref(attr), ctypes.byref(err))
if not s:
    raise SystemExit("flashclick: no sound server stream (%d)" % err.value)

click = [int(26000 * math.sin(2 * math.pi * 6000 * i / RATE) * min(1.0, i / 8) * math.exp(-i / (0.004 * RATE))) for i in range(int(0.03 * RATE))]
flashes = []
lock = threading.Condition()
done = False


def sound():
    global done
    written = 0
    every = int(a.every * RATE)
    first = RATE  # a second of silence first
    left = a.count
    pending = []
    while left > 0 or pending:
        chunk = [0] * CHUNK
        for k in range(CHUNK):
            n = written + k
            if n >= first and (n - first) % every < len(click) and (n - first) // every < a.count:
                chunk[k] = click[(n - first) % every]
        # Clicks whose first sample is in this chunk: when the server will play that sample.
        starts = [written + k for k in range(CHUNK) if (written + k) >= first and (written + k - first) % every == 0 and (written + k - first) // every < a.count]
        latency = pa.pa_simple_get_latency(s, ctypes.byref(err)) / 1e6
        now = time.monotonic()
        for start in starts:
            with lock:
                flashes.append(now + latency + (start - written) / RATE)
                lock.notify()
            left -= 1
        pa.pa_simple_write(s, struct.pack("<%dh" % CHUNK, *chunk), CHUNK * 2, ctypes.byref(err))
        written += CHUNK
    with lock:
        done = True
        lock.notify()


threading.Thread(target=sound, daemon=True).start()
shown = 0
while True:
    with lock:
        while not flashes and not done:
            lock.wait()
        if not flashes and done:
            break
        at = flashes.pop(0)
    while time.monotonic() < at:
        pass
    x11.XSetWindowBackground(d, win, 0xFFFFFF)
    x11.XClearWindow(d, win)
    x11.XSync(d, 0)
    print("%.6f" % time.monotonic(), flush=True)
    time.sleep(0.04)
    x11.XSetWindowBackground(d, win, 0)
    x11.XClearWindow(d, win)
    x11.XSync(d, 0)
    shown += 1
time.sleep(0.3)
