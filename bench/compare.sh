#!/usr/bin/env bash
# Start-up, memory and frame work of the desktop program against a bare Raylib window of the same
# size and flags, measured side by side in one run so that a busy machine shows in both.
#   bash bench/compare.sh [rounds]        (DISPLAY must point at an X server, e.g. Xvfb :46)
# Prints the median of each figure over the rounds and the ratios game / bare window.
# GAME=path/to/Brambleport.Desktop.dll measures another build of the game (the atlas/ folder beside it
# is read as that build's); MSAA=1 gives the bare window 4x multisampling (the game's flags before it
# dropped it); NOPLAY=1 skips the autoplay run.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
: "${DISPLAY:?set DISPLAY to an X server, e.g. Xvfb :46 -screen 0 1280x1024x24 & DISPLAY=:46}"
[ -n "${GAME:-}" ] || dotnet build -c Release -v q -nologo src/Brambleport.Desktop >/dev/null
dotnet build -c Release -v q -nologo bench/Brambleport.BareWindow >/dev/null
game=${GAME:-src/Brambleport.Desktop/bin/Release/net10.0/Brambleport.Desktop.dll}
bare=bench/Brambleport.BareWindow/bin/Release/net10.0/Brambleport.BareWindow.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# wall seconds and peak resident kilobytes of one run
measure() { /usr/bin/time -f "%e %M" -o "$work/t" "$@" >"$work/out" 2>/dev/null; cat "$work/t"; }
median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# The caches live in the run's own folder and are filled once first: the later-start figures are
# those of an ordinary start. A first start has an empty cache folder every round: the game's own
# ("first"), and also the GL driver's compiled shaders ("cold"), which every GL program pays for on
# its first start and so the bare window too.
export XDG_CACHE_HOME="$work/cache" MESA_SHADER_CACHE_DIR="$work/cache/mesa_shader_cache"
dotnet "$bare" --frames 1 >/dev/null 2>&1 || true
dotnet "$game" --frames 1 --data-dir "$work/warm" >/dev/null 2>&1 || true
cold() { rm -rf "$work/empty"; XDG_CACHE_HOME="$work/empty" MESA_SHADER_CACHE_DIR="$work/empty/mesa_shader_cache" measure "$@"; }
for r in $(seq "$rounds"); do
  rm -rf "$work/d" "$work/d1" "$work/d2" "$work/empty"
  measure dotnet "$bare" --frames 1 | awk '{ print $1 }' >>"$work/bare.start"
  measure dotnet "$game" --frames 1 --data-dir "$work/d" --seed 1 | awk '{ print $1 }' >>"$work/game.start"
  XDG_CACHE_HOME="$work/empty" measure dotnet "$game" --frames 1 --data-dir "$work/d1" --seed 1 | awk '{ print $1 }' >>"$work/game.first"
  cold dotnet "$bare" --frames 1 | awk '{ print $1 }' >>"$work/bare.cold"
  cold dotnet "$game" --frames 1 --data-dir "$work/d2" --seed 1 | awk '{ print $1 }' >>"$work/game.cold"
  measure dotnet "$bare" --frames 120 | awk '{ print $2 / 1024 }' >>"$work/bare.mem"
  measure dotnet "$game" --frames 120 --data-dir "$work/d" --seed 1 | awk '{ print $2 / 1024 }' >>"$work/game.mem"
done

bs=$(median <"$work/bare.start"); gs=$(median <"$work/game.start"); gf=$(median <"$work/game.first")
bc_=$(median <"$work/bare.cold"); gc_=$(median <"$work/game.cold")
bm=$(median <"$work/bare.mem"); gm=$(median <"$work/game.mem")
printf 'bare.start_to_exit: %.2f s\ngame.start_to_exit: %.2f s\ngame.first_start_to_exit: %.2f s (empty game cache)\n' "$bs" "$gs" "$gf"
printf 'bare.cold_start_to_exit: %.2f s\ngame.cold_start_to_exit: %.2f s (empty game and shader caches)\n' "$bc_" "$gc_"
printf 'ratio.start: %.2f x (at most 1.5)\nratio.first_start: %.2f x (at most 2)\n' "$(echo "$gs / $bs" | bc -l)" "$(echo "$gf / $bs" | bc -l)"
printf 'ratio.cold_start: %.2f x the bare start, %.2f x the bare cold start\n' "$(echo "$gc_ / $bs" | bc -l)" "$(echo "$gc_ / $bc_" | bc -l)"
printf 'bare.peak_memory_120_frames: %.0f MB\ngame.peak_memory_120_frames: %.0f MB\nratio.memory: %.2f x (at most 1.3)\n' "$bm" "$gm" "$(echo "$gm / $bm" | bc -l)"
[ -z "${NOPLAY:-}" ] || exit 0

# A 12 x 12 board for the scripted player: level 2 of the first episode, widened, as a device copy.
python3 - "$work/play" <<'PY'
import json, sys, os
os.makedirs(sys.argv[1], exist_ok=True)
d = json.load(open("src/Brambleport/content/ep/ep_0001.txt"))
l = d["levels"][1]
l.update(width=12, height=12, limit=60, target_color_values="0,0,0,60,60,0", target_color_count=120)
l["slot"] = [dict(x=x, y=y, chip="SimpleChip", **({"generator": True} if y == 11 else {})) for x in range(12) for y in range(12)]
json.dump(d, open(os.path.join(sys.argv[1], "ep_0001.txt"), "w"))
PY
dotnet "$game" --autoplay --level 2 --frames 1200 --stats --data-dir "$work/play" --seed 7 >"$work/play.out" 2>/dev/null
echo "autoplay 12 x 12, 1200 frames:"
grep -E '^(frame\.|moves played|memory\.peak)' "$work/play.out" | sed 's/^/  /'
