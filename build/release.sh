#!/usr/bin/env bash
# Release archives: a self-contained program per target, compiled ahead (ReadyToRun), with raylib's
# native library from the Raylib-cs package, the licences of what it ships, a README for players and
# the icon (drawn from the game's own pixel map). Linux gets a desktop entry, macOS an .app bundle,
# the Windows executable its icon.
# Usage: build/release.sh [-o OUTDIR] [RID...]   (default: build/out, every target below)
set -euo pipefail
cd "$(dirname "$0")/.."
out=build/out
if [ "${1:-}" = "-o" ]; then out=$2; shift 2; fi
rids=("$@"); [ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
mkdir -p "$out"; out=$(cd "$out" && pwd)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

version=$(dotnet msbuild src/App/Undercroft.csproj -getProperty:Version)
icons=$work/icons
dotnet run --project build/Undercroft.Icons -c Release -v q -- "$icons" >/dev/null
packages=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: //')

missing=()
for rid in "${rids[@]}"; do
  name=undercroft-$version-$rid
  stage=$work/$name
  case $rid in
    osx-*) bin=$stage/Undercroft.app/Contents/MacOS ;;
    *) bin=$stage ;;
  esac
  extra=()
  [[ $rid == win-* ]] && extra+=("-p:ApplicationIcon=$icons/undercroft.ico")
  # The game's own symbol files go along (a few hundred KB), so a crash report's stack names its lines.
  if ! dotnet publish src/App -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
      "${extra[@]}" -o "$bin" -nologo -v q >"$work/$rid.log" 2>&1; then
    echo "release: $rid FAILED to publish (its runtime packs may not be served here):" >&2
    tail -5 "$work/$rid.log" >&2
    missing+=("$rid")
    continue
  fi

  lic=$stage/licenses
  mkdir -p "$lic"
  cp build/licenses/*.txt "$lic/"
  # The runtime's own licence and notices come with its runtime pack.
  pack=$(ls -d "$packages"/microsoft.netcore.app.runtime."$rid"/*/ | sort -V | tail -1)
  cp "$pack/LICENSE.TXT" "$lic/dotnet-runtime.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$lic/dotnet-runtime-third-party-notices.txt"
  sed "s/@VERSION@/$version/" build/player-README.txt > "$stage/README.txt"

  case $rid in
    linux-*)
      cp "$icons/undercroft.png" "$stage/"
      cp build/undercroft.desktop build/install-desktop-entry.sh "$stage/"
      chmod +x "$stage/Undercroft" "$stage/install-desktop-entry.sh"
      ;;
    osx-*)
      mkdir -p "$stage/Undercroft.app/Contents/Resources"
      cp "$icons/undercroft.icns" "$stage/Undercroft.app/Contents/Resources/"
      sed "s/@VERSION@/$version/g" build/Info.plist > "$stage/Undercroft.app/Contents/Info.plist"
      chmod +x "$bin/Undercroft"
      ;;
  esac

  rm -f "$out/$name".*
  case $rid in
    win-*|osx-*) (cd "$work" && zip -qry "$out/$name.zip" "$name") ;; # zip keeps the unix modes of the bundle
    *) tar -C "$work" -czf "$out/$name.tar.gz" "$name" ;;
  esac
  archive=$(ls "$out/$name".*)
  echo "release: $(basename "$archive") $(du -h "$archive" | cut -f1)"
done
# The other archives are kept; the exit code says some target is missing.
[ ${#missing[@]} -eq 0 ] || { echo "release: not built: ${missing[*]}" >&2; exit 1; }
