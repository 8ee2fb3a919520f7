#!/usr/bin/env bash
# The window's frame time and frame rate on a crowd level, under Xvfb with the software renderer.
#
#   bench/window-fps.sh [LEVEL] [FROM] [TO]
#
# LEVEL is a layout file (default: the benchmark's 1,000-soldier level), FROM the frame by which the gates have
# made the crowd and it has packed, TO the last frame. The window prints its averages over every frame after its
# warm-up, so the script plays the level twice, to FROM and to TO, and takes the steady frames FROM..TO from the
# difference of the two sums. The squad is drawn by the benchmark's pointer script in both runs, so both runs
# are the same game up to FROM.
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

# One window run to frame $1: prints "frames work interval" and the soldiers of its last frame.
play() {
    local frames=$1 out=$scratch/run-$1
    xvfb-run -a -s "-screen 0 $screen" dotnet run --project src/SketchSquad.Desktop -c Release --no-build -- \
        --level "$level" --input "$script" --frames "$frames" --profile "$scratch/profile-$frames" \
        --trace "$out.jsonl" >"$out.txt" 2>"$out.err" || { cat "$out.err" >&2; exit 1; }
    local summary
    summary=$(grep '^game, ' "$out.txt") || { echo "window-fps: no summary in the window's output:" >&2; cat "$out.txt" >&2; exit 1; }
    echo "  to frame $frames: $summary" >&2
    local n work interval soldiers
    n=$(sed -E 's/^game, ([0-9]+) frames:.*/\1/' <<<"$summary")
    work=$(sed -E 's/.*work ([0-9.]+) ms.*/\1/' <<<"$summary")
    interval=$(sed -E 's/.*frame interval ([0-9.]+) ms.*/\1/' <<<"$summary")
    soldiers=$(tail -n 1 "$out.jsonl" | jq .soldiers)
    echo "$n $work $interval $soldiers"
}

echo "window-fps: $level, squad $script, screen $screen, steady frames $from..$to" >&2
read -r n1 w1 i1 s1 < <(play "$from")
read -r n2 w2 i2 s2 < <(play "$to")
awk -v n1="$n1" -v w1="$w1" -v i1="$i1" -v n2="$n2" -v w2="$w2" -v i2="$i2" -v s1="$s1" -v s2="$s2" -v from="$from" -v to="$to" 'BEGIN {
    n = n2 - n1
    work = (w2 * n2 - w1 * n1) / n
    interval = (i2 * n2 - i1 * n1) / n
    printf "steady window frames %d..%d (%d frames, %s then %s soldiers): work %.2f ms a frame (update + draw), frame interval %.2f ms, %.1f fps\n", from, to, n, s1, s2, work, interval, 1000 / interval
}'
