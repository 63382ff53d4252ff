#!/usr/bin/env bash
# Makes the player builds: a self-contained folder and an archive per platform, named with the game's version
# (Directory.Build.props), holding the program, the .NET runtime, the native window library, content/, the
# icon, a player's README and the licences of what is shipped.
#
#   bash tools/release.sh [RID...]      RIDs: linux-x64 win-x64 osx-arm64 (default: all three)
#
# Output: artifacts/release/furrow-VERSION-RID/ and furrow-VERSION-RID.tar.gz (.zip for Windows), or under
# $FURROW_RELEASE_DIR. Code is compiled ahead of time (ReadyToRun) so the first level does not stutter
# while the JIT compiles it.
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props)
if [ -z "$version" ]; then
  echo "error: no <Version> in Directory.Build.props" >&2
  exit 1
fi
out=${FURROW_RELEASE_DIR:-artifacts/release}
mkdir -p "$out"
out=$(cd "$out" && pwd)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-arm64) ;;
    *) echo "error: '$rid' is not a platform this script builds (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
done
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')

# The icon is drawn by the game's own code; a build for this machine writes it.
icon=$(mktemp -d)/furrow.png
trap 'rm -rf "$(dirname "$icon")"' EXIT
dotnet run --project src/Furrow.Desktop -c Release -- --write-icon "$icon" >/dev/null

for rid in "${rids[@]}"; do
  name=furrow-$version-$rid
  dir=$out/$name
  rm -rf "$dir" "$out/$name.tar.gz" "$out/$name.zip"
  echo "--- $name ---"
  # No symbols or API docs for players; R2R code for the target (crossgen runs here for every platform).
  dotnet publish src/Furrow.Desktop -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:CopyOutputSymbolsToPublishDirectory=false -p:PublishDocumentationFiles=false \
    -o "$dir" -v quiet -nologo
  # The referenced projects' symbols come along all the same.
  rm -f "$dir"/*.pdb
  cp "$icon" "$dir/furrow.png"

  case "$rid" in
    linux-*)
      start='Linux: open this folder and run ./Furrow (or double-click Furrow). To put Furrow in your
applications menu, run ./install-launcher.sh once; it adds furrow.desktop with this folder'\''s path.'
      saves='~/.local/share/furrow (or $XDG_DATA_HOME/furrow when XDG_DATA_HOME is set).' ;;
    win-*)
      start='Windows: open this folder and double-click Furrow.exe. Windows may warn about an unknown
publisher the first time: choose "More info", then "Run anyway".'
      saves='C:\Users\YOU\.local\share\furrow (the .local folder in your user folder).' ;;
    osx-*)
      start='macOS (Apple silicon): open Terminal in this folder and run ./Furrow. The build is not signed:
if macOS refuses it, run  xattr -dr com.apple.quarantine .  in this folder first.'
      saves='~/.local/share/furrow (in your home folder).' ;;
  esac
  # Windows' Notepad wants CRLF line ends.
  START=$start SAVES=$saves VERSION=$version RID=$rid python3 -c '
import os, sys
text = open("tools/release/README.txt", encoding="utf-8").read()
for key in ("VERSION", "START", "SAVES"):
    text = text.replace("@" + key + "@", os.environ[key])
newline = "\r\n" if os.environ["RID"].startswith("win") else "\n"
open(sys.argv[1], "w", encoding="utf-8", newline=newline).write(text)
' "$dir/README.txt"

  mkdir -p "$dir/licences"
  cp tools/release/licences/*.txt "$dir/licences/"
  cp "$packages/clipper2/2.0.0/License.txt" "$dir/licences/Clipper2.txt"
  runtime=$(grep -o "runtimepack.Microsoft.NETCore.App.Runtime.$rid/[0-9.]*" "$dir/Furrow.deps.json" | head -1 | cut -d/ -f2)
  pack=$packages/microsoft.netcore.app.runtime.$rid/$runtime
  cp "$pack/LICENSE.TXT" "$dir/licences/dotnet-runtime.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dir/licences/dotnet-runtime-third-party-notices.txt"

  if [[ $rid == linux-* ]]; then
    cp tools/release/furrow.desktop "$dir/furrow.desktop"
    cp tools/release/install-launcher.sh "$dir/install-launcher.sh"
    chmod +x "$dir/Furrow" "$dir/install-launcher.sh"
  fi

  if [[ $rid == win-* ]]; then
    (cd "$out" && zip -qr -9 "$name.zip" "$name")
    archive=$out/$name.zip
  else
    tar -C "$out" -czf "$out/$name.tar.gz" "$name"
    archive=$out/$name.tar.gz
  fi
  echo "release: $(basename "$archive") bytes=$(stat -c %s "$archive") folder_bytes=$(du -sb "$dir" | cut -f1)"
done
