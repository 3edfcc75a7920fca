#!/usr/bin/env bash
# Builds the release folder for linux-x64: the game (which is also the dedicated server, `--server`) and the
# server directory, each self-contained so the target machine needs no .NET, with raylib's native library and
# the two fonts the UI draws with, shipped with their licences.
#
#   bash scripts/release.sh [OUTPUT_DIR]      # default: artifacts/hedgerow-linux-x64
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:-artifacts/hedgerow-linux-x64}"
rid=linux-x64
latin_font=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
cjk_font=/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf
latin_licence=/usr/share/doc/fonts-dejavu-core/copyright
cjk_licence=/usr/share/doc/fonts-droid-fallback/copyright

command -v dotnet >/dev/null || { echo "The .NET 10 SDK (dotnet) is required to build a release." >&2; exit 1; }
for f in "$latin_font" "$cjk_font" "$latin_licence" "$cjk_licence"; do
  [[ -f $f ]] || { echo "Missing $f (install fonts-dejavu-core and fonts-droid-fallback)." >&2; exit 1; }
done

# A stale folder could hide a file this build no longer makes.
rm -rf "$out"
mkdir -p "$out"

publish() {
  dotnet publish "$1" -c Release -r "$rid" --self-contained -o "$2" --nologo -v quiet -p:DebugType=none "${@:3}"
}
# Compiled ahead of time as well: the menu is up some 300 ms sooner when the start-up code needs no compiling
# (2.0 s instead of 2.3 s to the interactive menu, for 3 MB more).
publish src/Hedgerow "$out" -p:PublishReadyToRun=true
# The directory runs on ASP.NET Core: its own folder keeps its runtime apart from the game's.
publish src/Hedgerow.Directory "$out/directory"

# The font loader looks in fonts/ beside the executable before the system's folders.
mkdir -p "$out/fonts"
cp "$latin_font" "$cjk_font" "$out/fonts/"
cp "$latin_licence" "$out/fonts/DejaVuSans.LICENSE.txt"
cp "$cjk_licence" "$out/fonts/DroidSansFallbackFull.LICENSE.txt"

# libcoreclr.so beside the executable is what makes the folder self-contained.
for f in Hedgerow libraylib.so libcoreclr.so directory/Hedgerow.Directory directory/libcoreclr.so fonts/DejaVuSans.ttf fonts/DroidSansFallbackFull.ttf; do
  [[ -e "$out/$f" ]] || { echo "The release is missing $f." >&2; exit 1; }
done
cp README.md "$out/README.md"

# It must start where there is no .NET: no dotnet on the PATH, nothing of the build's environment.
env -i HOME="${HOME:-/tmp}" PATH=/nonexistent "$out/Hedgerow" --help >/dev/null \
  || { echo "The release's Hedgerow does not start without .NET on the PATH." >&2; exit 1; }

echo "Release folder: $out ($(du -sh "$out" | cut -f1))"
echo "  $out/Hedgerow                      the game"
echo "  $out/Hedgerow --server             the dedicated server"
echo "  $out/directory/Hedgerow.Directory  the server directory"
