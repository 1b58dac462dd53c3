#!/usr/bin/env bash
# Release builds: one self-contained executable per platform in artifacts/<rid>/ (the .NET runtime and raylib's
# native library inside), with the game's icon. Usage: build/publish.sh [rid ...]; no rid builds all four.
# A platform whose runtime pack cannot be restored is reported and skipped; the exit code is non-zero if any failed.
set -uo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-x64 osx-arm64)
out=artifacts
logs="$out/logs"
mkdir -p "$logs"

# the icon is painted by the game's own code: the clownfish badge of the character screen; every build here
# goes to a folder of its own (--artifacts-path), so the developer's bin/ and obj/ stay as they are
if ! dotnet run -c Release --project samples/Shoal.Samples --artifacts-path "$out/build" -- --icon "$out/icon" >"$logs/icon.log" 2>&1; then
  echo "the icon could not be made (see $logs/icon.log)"; tail -n 5 "$logs/icon.log"; exit 1
fi

failed=0
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-x64|osx-arm64) ;;
    *) echo "$rid: not a platform this script builds (linux-x64, win-x64, osx-x64, osx-arm64)"; failed=1; continue ;;
  esac
  start=$SECONDS
  rm -rf "${out:?}/$rid"
  if dotnet publish src/App -c Release -r "$rid" --self-contained \
       -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:PublishReadyToRun=true \
       -p:DebugType=none -p:ApplicationIcon="$PWD/$out/icon/shoal.ico" \
       --artifacts-path "$out/build" -o "$out/$rid" >"$logs/$rid.log" 2>&1; then
    # Linux and macOS executables carry no icon of their own: the picture goes beside them for a desktop entry
    case "$rid" in win-*) ;; *) cp "$out/icon/shoal.png" "$out/$rid/" ;; esac
    exe="$out/$rid/Shoal"; [ -f "$exe.exe" ] && exe="$exe.exe"
    echo "$rid: $exe, $(du -m "$exe" | cut -f1) MB, in $((SECONDS - start)) s"
  else
    echo "$rid: FAILED after $((SECONDS - start)) s ($logs/$rid.log):"
    grep -m 3 -E 'error|NETSDK' "$logs/$rid.log" | sed 's/^ */  /'
    failed=1
  fi
done
exit $failed
