#!/usr/bin/env bash
# Times the launch to the home screen's first frame in the window, side by side:
#   dotnet run      `dotnet run --project src/Beatweight` (Debug, already built: the check-and-start a developer waits for)
#   Release build   `dotnet build -c Release`'s src/Beatweight/bin/Release/net10.0/beatweight
#   release archive dist/beatweight-VERSION-linux-x64.tar.gz unpacked (bash tools/release.sh linux-x64 makes it)
# Each launch is timed from just before it starts to the moment the game says it presented the home
# screen (--frame-stats); the three take turns, after one launch each to warm the disk cache.
#
#   bash tools/start-time.sh [RUNS]    # RUNS a variant, 7 unless given; needs DISPLAY
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
: "${DISPLAY:?start-time needs a display (DISPLAY)}"

version=$(dotnet msbuild src/Beatweight/Beatweight.csproj -nologo -getProperty:Version)
archive=dist/beatweight-$version-linux-x64.tar.gz
[ -f "$archive" ] || { echo "start-time: no $archive: run bash tools/release.sh linux-x64 first" >&2; exit 1; }
dotnet build src/Beatweight -nologo -v:q >/dev/null
dotnet build src/Beatweight -c Release -nologo -v:q >/dev/null

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
tar -C "$tmp" -xzf "$archive"
unpacked=$tmp/beatweight-$version-linux-x64

names=("dotnet run" "Release build" "release archive")
launch() {
  local which=$1
  shift
  case "$which" in
    0) dotnet run --project src/Beatweight --no-launch-profile -- "$@" ;;
    1) src/Beatweight/bin/Release/net10.0/beatweight "$@" ;;
    2) "$unpacked/beatweight" "$@" ;;
  esac
}

declare -a times0 times1 times2
for round in $(seq 0 "$runs"); do
  for which in 0 1 2; do
    home=$tmp/home-$which
    mkdir -p "$home"
    start=$(date +%s%3N)
    line=$(HOME=$home XDG_CONFIG_HOME=$home/config XDG_DATA_HOME=$home/data launch "$which" --frames 3 --frame-stats 2>/dev/null | grep 'home screen at frame' || true)
    shown=$(printf '%s' "$line" | sed -n 's/.*Unix ms \([0-9]*\).*/\1/p')
    [ -n "$shown" ] || { echo "start-time: ${names[$which]} never showed the home screen" >&2; exit 1; }
    # Round 0 warms the disk cache and writes the first save; it is not counted.
    [ "$round" -eq 0 ] && continue
    eval "times$which+=($((shown - start)))"
  done
done

median() { printf '%s\n' "$@" | sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
echo "launch to the home screen's first frame, ms (median of $runs; min–max), load $(cut -d' ' -f1 /proc/loadavg):"
for which in 0 1 2; do
  eval "values=(\"\${times$which[@]}\")"
  sorted=$(printf '%s\n' "${values[@]}" | sort -n)
  printf '  %-16s %6s   (%s–%s)\n' "${names[$which]}" "$(median "${values[@]}")" "$(head -1 <<<"$sorted")" "$(tail -1 <<<"$sorted")"
done
