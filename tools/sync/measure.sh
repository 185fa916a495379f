#!/bin/bash
# Measures from outside the game what the player sees and hears of each meeting, against the beat
# heard. Needs ffmpeg and python3, an X display of your own (DISPLAY; the window opens at its
# default place on a 1280 x 1600 screen) and a PulseAudio server (XDG_RUNTIME_DIR). The game plays
# into a null sink of our own, whose monitor is recorded with the display in one ffmpeg process.
#
#   tools/sync/measure.sh [OUT]      figures as JSON lines in OUT/figures.jsonl (default /tmp/sync-measure)
#
# 1. the recording chain: flashes and clicks of our own, made to meet (flashclick.py);
# 2. a 120 BPM click track imported and played by the pilot in the window, started by Space and
#    paused once at 45 s for 3 s: the gold, weight and score changes on screen and the blips
#    against the heard clicks, before the pause and after it;
# 3. the same with a 150 ms frame every 2 s;
# 4. song 1001 with the same stalls: silences in the recorded music that the song has not;
# 5. clock-probe for 60 s with the stalls: its underruns.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
out=${1:-/tmp/sync-measure}
mkdir -p "$out"
game=(dotnet "$repo/src/Beatweight/bin/Release/net10.0/beatweight.dll")
[ -f "${game[1]}" ] || game=(dotnet "$repo/src/Beatweight/bin/Debug/net10.0/beatweight.dll")
sink=sync${DISPLAY#:}
module=$(pactl load-module module-null-sink sink_name="$sink")
trap 'pactl unload-module "$module"' EXIT
fig="$out/figures.jsonl"
: > "$fig"

# The window stands at (280, 20); the figures' places in it, as the run's display stood when the
# README's figures were taken (gold top right, weight under the score): move them with the display.
# With the time stamps kept (the display's and the sound's on one clock) ffmpeg's -t would end at
# once: the recording is ended by an interrupt after its seconds instead.
grab() { # OUT SECONDS: the gold, weight and score regions and the sink's monitor, in one process
  timeout -s INT "$2" ffmpeg -y -loglevel error \
    -thread_queue_size 4096 -f x11grab -framerate 240 -video_size 136x40 -grab_x 840 -grab_y 70 -draw_mouse 0 -i "$DISPLAY" \
    -thread_queue_size 4096 -f x11grab -framerate 240 -video_size 140x55 -grab_x 610 -grab_y 400 -draw_mouse 0 -i "$DISPLAY" \
    -thread_queue_size 4096 -f x11grab -framerate 240 -video_size 160x70 -grab_x 560 -grab_y 275 -draw_mouse 0 -i "$DISPLAY" \
    -thread_queue_size 4096 -f pulse -fragment_size 1764 -sample_rate 44100 -channels 1 -i "$sink.monitor" \
    -map 0 -map 1 -map 2 -map 3 -copyts -fps_mode passthrough -c:v ffv1 -c:a pcm_s16le "$1" < /dev/null || true
}

echo "chain" >&2
timeout -s INT 20 ffmpeg -y -loglevel error -thread_queue_size 4096 -f x11grab -framerate 240 -video_size 136x40 -grab_x 840 -grab_y 70 -draw_mouse 0 -i "$DISPLAY" \
  -thread_queue_size 4096 -f pulse -fragment_size 1764 -sample_rate 44100 -channels 1 -i "$sink.monitor" \
  -copyts -fps_mode passthrough -c:v ffv1 -c:a pcm_s16le "$out/chain.nut" < /dev/null &
sleep 1.5
python3 "$here/flashclick.py" --sink "$sink" --count 30 --every 0.5 --at 840,70 --size 136,40 > /dev/null
wait || true
chain=$(python3 "$here/analyse.py" calibrate "$out/chain.nut")
echo "{\"what\": \"chain\", \"figures\": $chain}" >> "$fig"
chain_ms=$(python3 -c "import json,sys; print(json.loads(sys.argv[1])['chain']['median_ms'])" "$chain")

python3 "$here/make-click-track.py" "$out/clicks120.wav" --seconds 100
rm -rf "$out/data"
song=$("${game[@]}" import "$out/clicks120.wav" --data-dir "$out/data" | sed -n 's/.*: song \([0-9]*\),.*/\1/p')
printf '%s\n' '{"time": 5, "key": "Space", "held": true}' '{"time": 5.1, "key": "Space", "held": false}' \
  '{"time": 8, "key": "Space", "held": true}' '{"time": 8.1, "key": "Space", "held": false}' \
  '{"time": 45, "key": "Escape", "held": true}' '{"time": 45.1, "key": "Escape", "held": false}' \
  '{"time": 48, "key": "Enter", "held": true}' '{"time": 48.1, "key": "Enter", "held": false}' > "$out/pause.jsonl"

play() { # NAME SECONDS SONG INPUT [SETTINGS...]
  local name=$1 seconds=$2 id=$3 input=$4
  shift 4
  rm -f "$out/data/window.json"
  PULSE_SINK=$sink "${game[@]}" --song "$id" --input "$input" --data-dir "$out/data" --trace "$out/$name.jsonl" "$@" > "$out/$name.log" 2>&1 &
  local pid=$!
  sleep 3
  grab "$out/$name.nut" "$seconds"
  kill -TERM "$pid" 2> /dev/null || true
  wait "$pid" || true
}

echo "run" >&2
play run 100 "$song" "auto+$out/pause.jsonl"
echo "{\"what\": \"run, paused at 45 s for 3 s\", \"figures\": $(python3 "$here/analyse.py" run "$out/run.nut" --trace "$out/run.jsonl" --chain "$chain_ms" --split-at-pause)}" >> "$fig"
echo "stalls" >&2
play stalls 100 "$song" auto --Debug:StallMs=150 --Debug:StallEverySeconds=2
echo "{\"what\": \"run, 150 ms frames every 2 s\", \"figures\": $(python3 "$here/analyse.py" run "$out/stalls.nut" --trace "$out/stalls.jsonl" --chain "$chain_ms")}" >> "$fig"
echo "gaps" >&2
play gaps 60 1001 auto --Debug:StallMs=150 --Debug:StallEverySeconds=2
echo "{\"what\": \"song 1001 recorded, 150 ms frames every 2 s\", \"figures\": $(python3 "$here/analyse.py" gaps "$out/gaps.nut" "$repo/assets/StreamingAssets/mp3/1001.mp3")}" >> "$fig"
echo "probe" >&2
echo "{\"what\": \"clock-probe 60 s, 150 ms frames every 2 s\", \"figures\": $("${game[@]}" clock-probe --seconds 60 --data-dir "$out/data" --Debug:StallMs=150 --Debug:StallEverySeconds=2 2> /dev/null)}" >> "$fig"
cat "$fig"
