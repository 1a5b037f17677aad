#!/bin/sh
# A windowed session under Xvfb, played from outside with xdotool and recorded with --record,
# then replayed headless; the two state dumps must agree. Needs xvfb, xdotool and python3.
# Usage: tools/scripts/record-session.sh [OUT_DIR]   (from the repository root, after a Release build;
# VORNAK=release/linux-x64/vornak plays a published program instead)
set -e
out=${1:-/tmp/vornak-session}
game=${VORNAK:-dotnet app/bin/Release/net10.0/vornak.dll}
rm -rf "$out" && mkdir -p "$out/data"
# The server picks a free display and writes its number; a guessed one may be taken.
Xvfb -displayfd 3 -screen 0 1280x1200x24 3>"$out/display" >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
for _ in $(seq 50); do [ -s "$out/display" ] && break; sleep 0.1; done
[ -s "$out/display" ] || { echo "record-session: Xvfb did not start" >&2; exit 1; }
display=:$(cat "$out/display")
DISPLAY=$display $game --size 540x960 --data-dir "$out/data" --cache-dir "$out/cache" \
    --record "$out/session.script" --dump-state "$out/window.json" >"$out/window.log" 2>&1 &
gamepid=$!
sleep 4
export DISPLAY=$display
win=$(xdotool search --name Vornak | head -1)
# A press shorter than a frame is lost by the window library, so every press is held a little.
click() { xdotool mousemove --window "$win" "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep 1; }
key() { xdotool keydown --window "$win" "$1"; sleep "${2:-0.2}"; xdotool keyup --window "$win" "$1" 2>/dev/null || true; sleep "${3:-0.8}"; }
click 270 540      # Play
click 270 390      # the standard mode
click 270 517      # Normal
sleep 2.5
key Right; key space; key Left; key space 3 0.5; key Right; key space 4 1
sleep 6            # the run ends on the spikes
key Escape 0.2 1.5; key Escape 0.2 1.5; key Escape 0.2 1.5
click 318 855      # Exit
key Return 0.2 3   # yes
# A click that missed leaves the game running: stop it rather than wait for ever.
for _ in $(seq 100); do kill -0 $gamepid 2>/dev/null || break; sleep 0.1; done
if kill -0 $gamepid 2>/dev/null; then
    kill $gamepid; echo "record-session: the game did not quit after the Exit click (see $out/window.log)" >&2; exit 1
fi
wait $gamepid
$game --headless --script "$out/session.script" --data-dir "$out/replay-data" --cache-dir "$out/replay-cache" \
    --dump-state "$out/replay.json" >"$out/replay.log" 2>&1
python3 - "$out" <<'PY'
import json, sys
d = sys.argv[1]
a, b = (json.load(open(f"{d}/{n}.json")) for n in ("window", "replay"))
bad = [s for s in ("playerController", "gameController", "stageGen") if a.get(s) != b.get(s)]
g = b["gameController"]
print("frames", a["frames"], b["frames"], "| runs", g["gamesPlayed"], "| best", max(g["highScores"]),
      "| deaths", g["spikeDeaths"], g["switchSpikeDeaths"], g["sawbladeDeaths"], g["missileDeaths"])
print("replay differs in: " + ", ".join(bad) if bad else "the replay ends exactly where the window did")
sys.exit(1 if bad or a["frames"] != b["frames"] else 0)
PY
