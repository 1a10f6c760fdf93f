#!/usr/bin/env bash
# Takes the README's screenshots with the game's own --screenshot, each in a window of its own on a
# virtual screen, and stores them in docs/ (or the folder given).
#   tools/screenshots.sh [OUTDIR]
# Needs the .NET SDK and xvfb-run (Debian: apt-get install xvfb xauth). Takes a few minutes: the
# cleared panel is reached by the player bot winning level 1, frame by frame.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-docs}
mkdir -p "$out"
command -v xvfb-run >/dev/null || { echo "screenshots: xvfb-run is missing (apt-get install xvfb xauth)" >&2; exit 1; }

# The window tool is the game with the player bot beside it (for the fights and the cleared panel);
# every other option is the game's own.
dotnet build -c Release tools/WindowBench -nologo -v q
dll=tools/WindowBench/bin/Release/net10.0/Vornhal.WindowBench.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# shot NAME EXPECTED-LOG-LINE ARGS...: one picture from a fresh store; its log must hold the line.
# Adverts close themselves as soon as they show, so none stands in front of a panel.
shot() {
  local name=$1 expect=$2; shift 2
  if VORNHAL_DATA_DIR="$work/$name" VORNHAL_ADS=instant \
      xvfb-run -a -f "$work/$name.xauth" -s "-screen 0 1280x720x24" \
      dotnet "$dll" --size 1280x720 --screenshot "$out/$name.png" "$@" >"$work/$name.log" 2>&1 \
    && grep -q "Screenshot saved" "$work/$name.log" && grep -q "$expect" "$work/$name.log" \
    && ! grep -q -e "--press: no shown button" "$work/$name.log"; then
    echo "  $out/$name.png"
  else
    echo "screenshots: $name failed (wanted \"$expect\" in its log):" >&2
    tail -n 20 "$work/$name.log" >&2
    return 1
  fi
}

echo "Taking screenshots into $out/ ..."
pids=()
# Started a little apart, so each xvfb-run finds a free display of its own.
# The menu, once its subtitle has typed itself out.
shot menu "Screenshot saved" --scene 1 --frames 300 & pids+=($!); sleep 2
# A fight in each band: day (level 3), night (level 8), dusk (level 13), played by the bot.
shot fight-day "Current levels is..3" --level 3 --bot --seconds 20 & pids+=($!); sleep 2
shot fight-night "Current levels is..8" --level 8 --bot --seconds 20 & pids+=($!); sleep 2
shot fight-dusk "Current levels is..13" --level 13 --bot --seconds 20 & pids+=($!); sleep 2
# The shop on the second gun, with its price.
shot shop "Screenshot saved" --scene 1 --press "Shop Button" --press "Next Gun Button" --frames 120 & pids+=($!); sleep 2
# The cleared panel: the bot wins level 1 (after about 31 s); the panel is shown, and the extras
# that come 5 s after the win.
shot cleared "level Complteee" --level 1 --bot --seconds 44 & pids+=($!)

failed=0
for p in "${pids[@]}"; do wait "$p" || failed=1; done
[ "$failed" = 0 ] || { echo "screenshots: some pictures were not taken." >&2; exit 1; }
echo "Done."
