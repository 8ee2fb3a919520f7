#!/usr/bin/env bash
# The window's frame time and frame rate on a crowd level, under Xvfb with the software renderer.
#
#   bench/window-fps.sh [LEVEL] [FROM] [TO]
#
# LEVEL is a layout file (default: the benchmark's 1,000-soldier level), FROM the frame by which the gates have
# made the crowd and it has packed, TO the last frame. The window's own summary averages every frame after its
# warm-up, gates and all; the steady figure is taken from the wall clock between two screenshots the window saves
# at FROM and at TO (each frame saves and stamps its shot the same way, so the shots' cost cancels out).
set -euo pipefail
cd "$(dirname "$0")/.."

levels=bench/SketchSquad.Bench/Crowd/levels
level=${1:-$levels/crowd-1000.json}
from=${2:-760}
to=${3:-$((from + 120))}
script=$levels/draw-squad.json
screen=${SCREEN_SIZE:-1280x1024x24}

if ! command -v xvfb-run >/dev/null; then
    echo "window-fps: xvfb-run is missing; install it with: sudo scripts/install-display.sh" >&2
    exit 2
fi
if [ "$to" -le "$from" ]; then
    echo "window-fps: TO ($to) must come after FROM ($from)" >&2
    exit 2
fi

dotnet build src/SketchSquad.Desktop -c Release -v quiet -nologo >/dev/null
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

echo "window-fps: $level, squad $script, screen $screen, steady frames $from..$to" >&2
xvfb-run -a -s "-screen 0 $screen" dotnet run --project src/SketchSquad.Desktop -c Release --no-build -- \
    --level "$level" --input "$script" --frames "$to" --profile "$scratch/profile" --trace "$scratch/trace.jsonl" \
    --screenshot "$from:$scratch/from.png" --screenshot "$to:$scratch/to.png" >"$scratch/out.txt" 2>"$scratch/err.txt" ||
    { cat "$scratch/out.txt" "$scratch/err.txt" >&2; exit 1; }
summary=$(grep '^game, ' "$scratch/out.txt") || { echo "window-fps: no summary in the window's output:" >&2; cat "$scratch/out.txt" >&2; exit 1; }
for shot in from to; do
    [ -f "$scratch/$shot.png" ] || { echo "window-fps: the window saved no screenshot at the $shot frame" >&2; exit 1; }
done
soldiers() { jq -r "select(.frame == $1) | .soldiers" "$scratch/trace.jsonl"; }
t1=$(date -r "$scratch/from.png" +%s.%N)
t2=$(date -r "$scratch/to.png" +%s.%N)
echo "whole run (the window's summary): $summary"
awk -v t1="$t1" -v t2="$t2" -v from="$from" -v to="$to" -v s1="$(soldiers "$from")" -v s2="$(soldiers "$to")" 'BEGIN {
    ms = (t2 - t1) * 1000 / (to - from)
    printf "steady window frames %d..%d (%s then %s soldiers): %.2f ms a frame (update + draw + wait), %.1f fps\n", from + 1, to, s1, s2, ms, 1000 / ms
}'
