#!/bin/sh
# The real window played with keys alone, under Xvfb: every menu in and out, an Easy run, the pause,
# death, the revive offer, a shield bought (cancelled once, then bought), a retry, and quit through
# the dialog; Alt+Enter on the result screen and in the revive offer only toggles fullscreen. Pictures
# of the focus ring on the way go to OUT_DIR. Needs xvfb, xdotool, imagemagick and python3.
# Usage: tools/scripts/keys-tour.sh [OUT_DIR] [WxH]   (from the repository root, after a Release build)
set -e
out=${1:-/tmp/vornak-keys}
size=${2:-540x960}
game="dotnet app/bin/Release/net10.0/vornak.dll"
rm -rf "$out" && mkdir -p "$out"
# A profile with gems to spend: the soak bot's veteran start.
dotnet tools/Soak/bin/Release/net10.0/soak.dll --hours 0.0001 --veteran --data-dir "$out/data" >/dev/null
display=:$((80 + $$ % 9))
Xvfb $display -screen 0 1280x1024x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
sleep 1
DISPLAY=$display $game --size "$size" --data-dir "$out/data" --cache-dir "$out/cache" \
    --dump-state "$out/state.json" >"$out/window.log" 2>&1 &
gamepid=$!
sleep 4
export DISPLAY=$display
win=$(xdotool search --name Vornak | head -1)
# A press shorter than a frame is lost by the window library, so every key is held a little.
key() { xdotool keydown --window "$win" "$1"; sleep 0.2; xdotool keyup --window "$win" "$1" 2>/dev/null || true; sleep "${2:-0.6}"; }
altenter() { xdotool keydown --window "$win" Alt_L; sleep 0.1; key Return 0.1; xdotool keyup --window "$win" Alt_L; sleep 1; }
shot() { import -window "$win" "$out/$1.png"; }
geometry() { xdotool getwindowgeometry "$win" | sed -n 's/ *Geometry: //p'; }

shot 01-main                                # the ring starts on Play
key Down; key Return; shot 02-characters; key Escape
key Right; key Return; shot 03-themes; key Escape
key Down; key Return; shot 04-challenges; key Escape; shot 05-modes; key Escape
key Down; key Return; shot 06-settings
key Return; shot 07-game-settings; key Escape
key Down; key Return; shot 08-progress; key Escape; key Escape
key Left; key Return; shot 09-stats; key Escape
key Up; key Up; key Up; shot 10-back-on-play
key Return; key Return; shot 11-difficulty
key Return 0.8                              # Easy
key p; shot 12-pause
key Return 8                                # Resume; with no key the run soon ends
shot 13-game-over
key Right; key Return; shot 14-shield-offer       # the shield beside Retry
key Right; shot 15-shield-offer-no; key Return   # cancelled
key Return; key Return; shot 16-shield-bought    # bought
key Left; key Left; key Return; shot 17-revive-offer
before=$(geometry); altenter; during=$(geometry); shot 18-revive-offer-fullscreen; altenter; sleep 1
echo "Alt+Enter in the revive offer: $before -> $during -> $(geometry)"
key Escape 1                                # declined
before=$(geometry); altenter; during=$(geometry); shot 19-game-over-fullscreen; altenter; sleep 1
echo "Alt+Enter on the result screen: $before -> $during -> $(geometry)"
key Right; key Return 8; shot 20-second-game-over # Retry, and the run ends
key Escape; key Escape; key Escape
key Down; key Down; key Down; key Right; key Return; shot 21-quit-dialog
key Return 3
wait $gamepid
python3 - "$out" <<'PY'
import json, sys
d = sys.argv[1]
g = json.load(open(f"{d}/state.json"))["gameController"]
log = open(f"{d}/window.log").read()
print("runs", g["gamesPlayed"], "| gems", g["gems"], "| revived", g["revived"], "| errors in the log", log.count("[error]"))
PY
