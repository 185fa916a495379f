#!/usr/bin/env python3
"""Reads one recording of the display and the sound (ffmpeg, NUT, the display region as video and
the sink's monitor as audio, timestamps kept) and prints its figures as JSON.

  analyse.py calibrate REC            flashes (the region turning white) against the clicks:
                                      the chain's own offset, video minus audio
  analyse.py run REC --trace TRACE [--chain MS] [--split S ...] [--first S] [--beat S]
                                      the gold, weight and score changes on screen and the blips
                                      against the heard beats (the click track's clicks, the first
                                      at --first seconds of the track, one every --beat), less the
                                      chain's offset; the game's trace says only which clicks had
                                      a meeting and of what kind; --split cuts the figures at those
                                      seconds after the first click, --split-at-pause at each pause
                                      of the music the trace shows
  analyse.py gaps REC SONG            silences in the recorded music that the song has not

Clicks are told from blips by band: the click track's clicks at 6 kHz, the blips 700 Hz to 3 kHz."""
import bisect, json, statistics, struct, subprocess, sys

RATE = 44100


def audio(rec, filt):
    """The band's samples and a clock for them: each packet's time stamp, against its first sample
    (a capture under load can drop or stretch; counting samples alone drifts from the display's
    clock), smoothed by a running median."""
    raw = subprocess.run(["ffmpeg", "-v", "error", "-copyts", "-i", rec, "-map", "0:a", "-af", filt, "-ac", "1", "-ar", str(RATE),
                          "-f", "s16le", "-"], capture_output=True, check=True).stdout
    out = subprocess.run(["ffprobe", "-v", "error", "-select_streams", "a", "-show_entries", "packet=pts_time,size",
                          "-of", "csv=p=0", rec], capture_output=True, text=True, check=True).stdout.split()
    starts, offs = [], []
    n = 0
    for line in out:
        pts, size = line.split(",")[:2]
        starts.append(n)
        offs.append(float(pts) - n / RATE)
        n += int(size) // 2
    half = 50
    smooth = [statistics.median(offs[max(0, k - half):k + half + 1]) for k in range(len(offs))]

    def clock(sample):
        k = bisect.bisect_right(starts, sample) - 1
        return sample / RATE + smooth[max(0, k)]
    return struct.unpack("<%dh" % (len(raw) // 2), raw), clock


def frames(rec, index=0, lut=None):
    sel = "v:%d" % index
    info = subprocess.run(["ffprobe", "-v", "error", "-select_streams", sel, "-show_entries", "stream=width,height",
                           "-of", "csv=p=0", rec], capture_output=True, text=True, check=True).stdout.split(",")
    w, h = int(info[0]), int(info[1])
    pts = [float(t) for t in subprocess.run(["ffprobe", "-v", "error", "-select_streams", sel, "-show_entries", "frame=pts_time",
                                             "-of", "csv=p=0", rec], capture_output=True, text=True, check=True).stdout.split()]
    # A colour test made by ffmpeg: each channel to 255 or 0, so a pixel is 255 in gray only where all three pass.
    vf = ["-vf", "lutrgb=" + lut + ",format=gray"] if lut else []
    raw = subprocess.run(["ffmpeg", "-v", "error", "-copyts", "-i", rec, "-map", "0:" + sel, "-fps_mode", "passthrough", *vf, "-f", "rawvideo",
                          "-pix_fmt", "gray", "-"], capture_output=True, check=True).stdout
    size = w * h
    return [raw[i * size:(i + 1) * size] for i in range(min(len(pts), len(raw) // size))], pts


def onsets(x, clock, floor, refractory=0.1, share=0.3):
    """Events in a band: where the level first passes share of the event's own peak."""
    found = []
    n = len(x)
    i = 0
    hold = int(refractory * RATE)
    while i < n:
        if abs(x[i]) < floor:
            i += 1
            continue
        peak = max(abs(v) for v in x[i:i + int(0.03 * RATE)])
        j = max(0, i - int(0.005 * RATE))
        while abs(x[j]) < share * peak:
            j += 1
        found.append(clock(j))
        i += hold
    return found


def level(x):
    s = sorted(abs(v) for v in x[::50])
    return s[int(0.5 * len(s))], s[-1]


def changes(fr, pts, white=240, least=20, brighter=False):
    """Times the region's bright pixels change (a figure's digits): halfway between the frames."""
    table = bytes(1 if b > white else 0 for b in range(256))
    out = []
    prev = None
    prev_count = 0
    for k, f in enumerate(fr):
        mask = int.from_bytes(f.translate(table), "little")
        count = mask.bit_count()
        if prev is not None:
            diff = (mask ^ prev).bit_count()
            if diff >= least and (not brighter or count > prev_count):
                out.append((pts[k] + pts[k - 1]) / 2)
        prev = mask
        prev_count = count
    return out


def nearest(ts, refs, within):
    out = []
    for t in ts:
        best = min(refs, key=lambda r: abs(r - t)) if refs else None
        if best is not None and abs(best - t) <= within:
            out.append((t, (t - best) * 1000))
    return out


def figures(pairs):
    if not pairs:
        return {"count": 0}
    off = [o for _, o in pairs]
    ab = sorted(abs(o) for o in off)
    return {"count": len(off), "median_ms": round(statistics.median(off), 1), "mean_ms": round(statistics.fmean(off), 1),
            "p95_abs_ms": round(ab[min(len(ab) - 1, int(0.95 * len(ab)))], 1), "min_ms": round(min(off), 1), "max_ms": round(max(off), 1)}


def clicks_of(rec):
    x, clock = audio(rec, "highpass=f=4500,highpass=f=4500,highpass=f=4500")
    _, top = level(x)
    return onsets(x, clock, floor=0.2 * top)


def main():
    what, rec = sys.argv[1], sys.argv[2]
    args = sys.argv[3:]
    if what == "calibrate":
        clicks = clicks_of(rec)
        fr, pts = frames(rec)
        flashes = changes(fr, pts, brighter=True)
        pairs = nearest(flashes, clicks, 0.2)
        print(json.dumps({"clicks": len(clicks), "flashes": len(flashes), "chain": figures(pairs),
                          "video_fps": round((len(pts) - 1) / (pts[-1] - pts[0]), 1) if len(pts) > 1 else 0}))
    elif what == "run":
        chain = float(args[args.index("--chain") + 1]) if "--chain" in args else 0.0
        splits = [float(args[i + 1]) for i, a in enumerate(args) if a == "--split"]
        clicks = clicks_of(rec)
        b, clock = audio(rec, "lowpass=f=3200,lowpass=f=3200,lowpass=f=3200,highpass=f=500,highpass=f=500")
        _, top = level(b)
        blips = onsets(b, clock, floor=0.03 * top, refractory=0.08)
        trace = args[args.index("--trace") + 1]
        first = float(args[args.index("--first") + 1]) if "--first" in args else 2.0
        beat_s = float(args[args.index("--beat") + 1]) if "--beat" in args else 0.5
        events = [json.loads(line) for line in open(trace)]
        # A pause cuts the figures: before it, and after the resume.
        if "--split-at-pause" in args:
            splits += [e["position"] / 1000 - first for e in events if e.get("event") == "music" and e.get("phase") == "pause" and "position" in e]
        meets = [e for e in events if e.get("event") == "meet"]
        hits = [e for e in events if e.get("event") == "hit"]
        # The trace says which of the track's clicks had a meeting, and of what kind; never when
        # anything was seen or heard: that is the recording's.
        kinds = {"blip": [], "gold": [], "weight": [], "score": []}
        for meet, hit in zip(meets, hits):
            k = round((hit["beat"] - first) / beat_s)
            if not 0 <= k < len(clicks):
                continue
            kinds["blip"].append(k)
            kinds["score"].append(k)
            kinds["gold" if meet.get("did") == "money" else "weight"].append(k)
        regions = [("gold", "r='if(gt(val,225),255,0)':g='if(gt(val,225),255,0)':b='if(gt(val,225),255,0)'"),
                   ("weight", "r='if(gt(val,200),255,0)':g='if(gt(val,150),255,0)':b='if(lt(val,130),255,0)'"),
                   ("score", "r='if(gt(val,235),255,0)':g='if(gt(val,235),255,0)':b='if(gt(val,235),255,0)'")]
        seen = {"blip": blips}
        fps = 0.0
        for index, (name, lut) in enumerate(regions):
            fr, pts = frames(rec, index, lut)
            fps = round((len(pts) - 1) / (pts[-1] - pts[0]), 1)
            seen[name] = changes(fr, pts, white=250, least=8)

        def matched(name):
            out = []
            missed = 0
            for k in kinds[name]:
                c = clicks[k]
                near = [t for t in seen[name] if abs(t - c) <= 0.2]
                if not near:
                    missed += 1
                    continue
                t = min(near, key=lambda t: abs(t - c))
                out.append((c, (t - c) * 1000 - (0 if name == "blip" else chain)))
            return out, missed

        edges = [clicks[0] - 1] + [clicks[0] + s for s in splits] + [float("inf")]
        parts = []
        for lo, hi in zip(edges, edges[1:]):
            part = {"from_s": round(max(0.0, lo - clicks[0]), 1)}
            for name in kinds:
                pairs, missed = matched(name)
                inside = [p for p in pairs if lo <= p[0] < hi]
                part[name] = figures(inside)
            parts.append(part)
        missing = {name: matched(name)[1] for name in kinds}
        print(json.dumps({"clicks": len(clicks), "meetings": len(hits), "chain_ms": chain, "video_fps": fps,
                          "not_found": missing, "parts": parts}))
    elif what == "gaps":
        song = args[0]
        x, _ = audio(rec, "anull")
        raw = subprocess.run(["ffmpeg", "-v", "error", "-i", song, "-ac", "1", "-ar", str(RATE), "-f", "s16le", "-"], capture_output=True, check=True).stdout
        y = struct.unpack("<%dh" % (len(raw) // 2), raw)

        def silences(v, least=0.003, quiet=8):
            runs = []
            n = 0
            for k, s in enumerate(v):
                if abs(s) <= quiet:
                    n += 1
                else:
                    if n >= least * RATE:
                        runs.append((k - n, n))
                    n = 0
            return runs

        # Only the span where the music plays: from its first sound to its last.
        first = next(k for k, s in enumerate(x) if abs(s) > 200)
        last = len(x) - next(k for k, s in enumerate(reversed(x)) if abs(s) > 200)
        rec_runs = silences(x[first:last])
        song_runs = silences(y)
        print(json.dumps({"recorded_seconds": round((last - first) / RATE, 1), "silences_3ms_recorded": len(rec_runs),
                          "longest_recorded_ms": round(max((n for _, n in rec_runs), default=0) * 1000 / RATE, 1),
                          "silences_3ms_in_song": len(song_runs)}))


main()
