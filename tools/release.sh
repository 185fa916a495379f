#!/usr/bin/env bash
# Makes the player's archives in dist/: self-contained (no .NET needed), trimmed and compiled ahead of
# time, with the assets, the licence, a README for players and, per system, the desktop entry and
# icon (Linux), the icon in the .exe (Windows) or an .app bundle (macOS).
#
#   bash tools/release.sh                     # every system whose runtime packs NuGet serves
#   bash tools/release.sh linux-x64 win-x64   # only these
#
# The version is the game's <Version> in src/Beatweight/Beatweight.csproj.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

all=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")
for rid in "${rids[@]}"; do
  case " ${all[*]} " in *" $rid "*) ;; *) echo "release: no such system: $rid (one of: ${all[*]})" >&2; exit 2 ;; esac
done

version=$(dotnet msbuild src/Beatweight/Beatweight.csproj -nologo -getProperty:Version)
case "$version" in ''|*[!0-9A-Za-z.+-]*) echo "release: the version '$version' is not a version" >&2; exit 1 ;; esac
work=$root/build/release
rm -rf "$work"
mkdir -p "$work" "$root/dist"

# The player's README for one system: the common text, that system's parts, its line endings (and,
# for macOS, the oldest system it runs on, $minos).
player_readme() {
  local system=$1 out=$2
  sed -e "s/@VERSION@/$version/g" -e "s/@MINOS@/${minos:-}/g" packaging/README.txt | python3 -c '
import re, sys
system = sys.argv[1]
text = sys.stdin.read()
for name in ("linux", "windows", "macos"):
    keep = name == system
    text = re.sub(r"\[" + name + r"\]\n?(.*?)\[/" + name + r"\]\n?",
                  (lambda m: m.group(1)) if keep else "", text, flags=re.S)
# The underline of the title as long as the title with its version.
lines = text.split("\n")
lines[1] = "=" * len(lines[0])
text = "\n".join(lines)
sys.stdout.write(text.replace("\n", "\r\n") if system == "windows" else text)
' "$system" > "$out"
}

# What the player never needs: symbols, API docs, the debugger's and tracer's parts of the runtime,
# the other garbage collectors, and the content server's own launcher (the game runs it in-process).
prune() {
  local dir=$1
  find "$dir" -maxdepth 1 -type f \( -name '*.pdb' -o -name '*.dbg' -o -name '*.xml' \
    -o -name 'createdump' -o -name 'createdump.exe' \
    -o -name 'libmscordaccore.so' -o -name 'libmscordbi.so' -o -name 'libcoreclrtraceptprovider.so' \
    -o -name 'libclrgc.so' -o -name 'libclrgcexp.so' \
    -o -name 'libmscordaccore.dylib' -o -name 'libmscordbi.dylib' -o -name 'libclrgc.dylib' -o -name 'libclrgcexp.dylib' \
    -o -name 'mscordaccore.dll' -o -name 'mscordaccore_*.dll' -o -name 'mscordbi.dll' -o -name 'clrgc.dll' -o -name 'clrgcexp.dll' \
    -o -name 'Microsoft.DiaSymReader.Native.*.dll' -o -name 'aspnetcorev2_inprocess.dll' \
    -o -name 'Beatweight.ContentServer' -o -name 'Beatweight.ContentServer.exe' \
    -o -name 'Beatweight.ContentServer.deps.json' -o -name 'Beatweight.ContentServer.runtimeconfig.json' \) -delete
}

# A tarball that unpacks the same anywhere: one top folder, files by name, no owner, modes kept.
tarball() {
  local folder=$1 out=$2
  tar -C "$work" --sort=name --owner=0 --group=0 --numeric-owner --mtime='@0' -cf - "$folder" | gzip -9n > "$out"
}

# The oldest macOS that runs every Mach-O image among the files given (their LC_BUILD_VERSION or
# LC_VERSION_MIN_MACOSX; each slice of a universal one), as "13.0". Files that are not Mach-O are passed over.
macho_minos() {
  python3 - "$@" <<'PY'
import os, struct, sys
def slices(data):
    if data[:4] == b"\xca\xfe\xba\xbe":
        count = struct.unpack_from(">I", data, 4)[0]
        for i in range(count):
            offset = struct.unpack_from(">I", data, 8 + i * 20 + 8)[0]
            yield data[offset:]
    elif struct.unpack_from("<I", data, 0)[0] == 0xFEEDFACF:
        yield data
best = None
for path in sys.argv[1:]:
    if not os.path.isfile(path):
        continue
    data = open(path, "rb").read()
    if len(data) < 32:
        continue
    for image in slices(data):
        ncmds = struct.unpack_from("<I", image, 16)[0]
        at, found = 32, None
        for _ in range(ncmds):
            cmd, size = struct.unpack_from("<2I", image, at)
            if cmd == 0x32:  # LC_BUILD_VERSION: platform, minos (X.Y.Z in nibbles), sdk
                found = struct.unpack_from("<I", image, at + 12)[0]
            elif cmd == 0x24:  # LC_VERSION_MIN_MACOSX: version, sdk
                found = struct.unpack_from("<I", image, at + 8)[0]
            at += size
        if found is None:
            sys.exit("no minimum macOS in " + path)
        version = (found >> 16, (found >> 8) & 0xFF)
        best = version if best is None or version > best else best
if best is None:
    sys.exit("no Mach-O image among " + " ".join(sys.argv[1:]))
print(f"{best[0]}.{best[1]}")
PY
}

made=()
for rid in "${rids[@]}"; do
  name=beatweight-$version-$rid
  publish=$work/publish-$rid
  echo "release: $name"
  dotnet publish src/Beatweight/Beatweight.csproj -c Release -r "$rid" --self-contained \
    -p:BeatweightRelease=true -o "$publish" -nologo -v:q
  prune "$publish"
  stage=$work/$name
  mkdir -p "$stage"
  case "$rid" in
    linux-*)
      cp -a "$publish"/. "$stage"/
      chmod 755 "$stage/beatweight"
      player_readme linux "$stage/README.txt"
      cp LICENSE packaging/THIRD-PARTY.txt packaging/linux/beatweight.desktop "$stage"/
      install -m 755 packaging/linux/install-desktop-entry.sh "$stage/install-desktop-entry.sh"
      mkdir -p "$stage/icons"
      cp packaging/icons/beatweight-*.png "$stage/icons"/
      cp packaging/icons/beatweight-256.png "$stage/beatweight.png"
      tarball "$name" "dist/$name.tar.gz"
      made+=("dist/$name.tar.gz")
      ;;
    win-*)
      cp -a "$publish"/. "$stage"/
      player_readme windows "$stage/README.txt"
      sed 's/$/\r/' LICENSE > "$stage/LICENSE.txt"
      sed 's/$/\r/' packaging/THIRD-PARTY.txt > "$stage/THIRD-PARTY.txt"
      rm -f "dist/$name.zip"
      (cd "$work" && find "$name" -exec touch -h -d '@315532800' {} + && find "$name" | LC_ALL=C sort | zip -X -9 -q -D "$root/dist/$name.zip" -@)
      made+=("dist/$name.zip")
      ;;
    osx-*)
      app=$stage/Beatweight.app/Contents
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -a "$publish"/. "$app/MacOS"/
      chmod 755 "$app/MacOS/beatweight"
      # The oldest macOS that runs the runtime and every native library with it: Finder then
      # refuses an older system with a message, where the game would fail to load a library.
      minos=$(macho_minos "$app/MacOS"/*)
      sed -e "s/@VERSION@/$version/g" -e "s/@MINOS@/$minos/g" packaging/macos/Info.plist > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      cp packaging/icons/beatweight.icns "$app/Resources/beatweight.icns"
      player_readme macos "$stage/README.txt"
      cp LICENSE packaging/THIRD-PARTY.txt "$stage"/
      tarball "$name" "dist/$name.tar.gz"
      made+=("dist/$name.tar.gz")
      ;;
  esac
done

echo "release: version $version"
for file in "${made[@]}"; do
  printf '  %-44s %6.1f MB\n' "$file" "$(stat -c %s "$file" | awk '{print $1 / 1048576}')"
done
