#!/usr/bin/env bash
# Checks a published Linux build as a player gets it: unpacked into an empty folder and started with no .NET on the
# PATH, it prints its version, runs 300 headless frames, and shows the gallery in a virtual window.
#
#   ./build/smoke.sh artifacts/talon-<version>-linux-x64.tar.gz
set -euo pipefail
archive=$(realpath "$1")
expected=$(basename "$archive" | sed -E 's/^talon-(.+)-linux-x64\.tar\.gz$/\1/')

place=$(mktemp -d /tmp/talon-smoke-XXXXXX)
trap 'rm -rf "$place"' EXIT
mkdir "$place/unpacked" "$place/nodotnet"
tar -C "$place/unpacked" -xzf "$archive"
game=$(echo "$place"/unpacked/talon-*)
# Any call of dotnet fails loudly, and the runtime may not be looked for elsewhere.
printf '#!/bin/sh\necho "smoke: dotnet was called" >&2\nexit 127\n' > "$place/nodotnet/dotnet"
chmod +x "$place/nodotnet/dotnet"
run() {
  env -u DOTNET_ROOT -u DOTNET_ROOT_X64 -u DOTNET_HOST_PATH PATH="$place/nodotnet:/usr/bin:/bin" \
    XDG_STATE_HOME="$place/state" XDG_CONFIG_HOME="$place/config" XDG_DATA_HOME="$place/data" "$@"
}
log=$place/state/talon/talon.log

printed=$(cd "$place" && run "$game/Talon" --version)
[ "$printed" = "Talon $expected" ] || { echo "smoke: --version printed '$printed', not 'Talon $expected'" >&2; exit 1; }

start=$(date +%s%N)
(cd "$place" && run "$game/Talon" --headless --frames 300 --data-dir "$place/progress")
headless=$((($(date +%s%N) - start) / 1000000))
grep -q "^.\{24\}INFO  Talon $expected on .*OpenGL renderer: none (headless)" <(head -1 "$log") \
  || { echo "smoke: the log's first line is '$(head -1 "$log")'" >&2; exit 1; }
grep -q "INFO  Stopped after 300 frames\.$" "$log" || { echo "smoke: the headless run did not stop after 300 frames" >&2; exit 1; }

rm -f "$log"
(cd "$place" && run xvfb-run -a -s "-screen 0 1280x720x24" "$game/Talon" --scene gallery --frames 90 --data-dir "$place/progress" \
  --screenshot "$place/gallery.png")
[ -s "$place/gallery.png" ] || { echo "smoke: the gallery left no screenshot" >&2; exit 1; }
renderer=$(head -1 "$log" | sed -E 's/.*OpenGL renderer: ([^;]*);.*/\1/')
[ -n "$renderer" ] && [ "$renderer" != "unknown" ] || { echo "smoke: no OpenGL renderer in '$(head -1 "$log")'" >&2; exit 1; }
if grep -q " ERROR " "$log"; then
  echo "smoke: the gallery logged errors:" >&2
  grep " ERROR " "$log" >&2
  exit 1
fi

echo "smoke: Talon $expected from $(basename "$archive") ($(du -h "$archive" | cut -f1)): --version, 300 headless frames in ${headless} ms, gallery on $renderer"
