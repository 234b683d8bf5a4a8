#!/bin/sh
# The first frame's time after start, then the resident memory (VmRSS) after SECONDS of the dressed
# world, of the game beside the empty Raylib-cs window with the same font, each in its own Xvfb
# display, RUNS times: the first frames one program at a time, the memory side by side.
# Build first: dotnet build Brakmoor.slnx && dotnet build -c Release benchmarks/Brakmoor.Benchmarks
# Usage: benchmarks/measure-rss.sh [RUNS] [SECONDS]   (defaults 3 and 60); extra game options in GAME_ARGS,
# another build of the game in GAME (its executable: GAME=artifacts/player/Brakmoor.Desktop for the player's build).
set -eu
runs=${1:-3}
seconds=${2:-60}
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mktemp -d /tmp/brakmoor-rss.XXXXXX)
game=${GAME:-"$root/src/Desktop/bin/Debug/net10.0/Brakmoor.Desktop"}
empty="$root/benchmarks/Brakmoor.Benchmarks/bin/Release/net10.0/Brakmoor.Benchmarks"
[ -x "$game" ] || { echo "no game build at $game" >&2; exit 1; }
[ -x "$empty" ] || { echo "no benchmark build at $empty" >&2; exit 1; }

# Starts a program under Xvfb, reads the resident memory of its own process at SECONDS, then stops it.
measure() {
  name=$1; shift
  xvfb-run -a -s "-screen 0 1280x1024x24" "$@" >"$out/$name.log" 2>&1 &
  wrapper=$!
  sleep "$seconds"
  # The program is the one child of the Xvfb wrapper that is not Xvfb.
  pid=$(pgrep -P "$wrapper" -f "$(basename "$1")" | head -n 1 || true)
  rss=$(awk '/^VmRSS/ { printf "%.1f", $2 / 1024 }' "/proc/$pid/status" 2>/dev/null || echo "?")
  kill "$pid" 2>/dev/null || true
  wait "$wrapper" 2>/dev/null || true
  echo "$name $rss"
}

# The first frame's time after start, the two programs started one after the other, each alone.
first_frame() {
  name=$1; shift
  timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" "$@" >"$out/$name.log" 2>&1 || true
  ms=$(sed -n 's/.*\[Window\] First frame \([0-9]*\) ms after start.*/\1/p' "$out/$name.log" | head -n 1)
  # The game's first frame is its launch picture; its scene's first frame follows.
  scene=$(sed -n "s/.*\[Window\] The scene's first frame \([0-9]*\) ms after start.*/\1/p" "$out/$name.log" | head -n 1)
  echo "$name ${ms:-?}${scene:+ scene $scene}"
}

for i in $(seq 1 "$runs"); do
  # shellcheck disable=SC2086
  first_frame "first-game$i" "$game" --data-dir "$out/first$i" --screenshot "$out/first$i.png" --frames 60 ${GAME_ARGS:-}
  first_frame "first-empty$i" "$empty" --empty-window 2
done >"$out/first.txt"
awk '
  /^first-game/ { g[++ng] = $2; if ($4 != "") s[++ns] = $4 } /^first-empty/ { e[++ne] = $2 }
  { print $1, $2 " ms" ($4 != "" ? ", scene " $4 " ms" : "") }
  function median(a, n,   i, j, t) { for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
    return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2 }
  END { mg = median(g, ng); me = median(e, ne); printf "median first frame: game %.0f ms, empty window %.0f ms, ratio %.2f\n", mg, me, mg / me
    if (ns > 0) { ms = median(s, ns); printf "median first frame of the game'"'"'s scene: %.0f ms, ratio %.2f\n", ms, ms / me } }' "$out/first.txt"

for i in $(seq 1 "$runs"); do
  # shellcheck disable=SC2086
  measure "game$i" "$game" --data-dir "$out/data$i" ${GAME_ARGS:-} >"$out/game$i.rss" &
  measure "empty$i" "$empty" --empty-window $((seconds + 30)) >"$out/empty$i.rss" &
done
wait
cat "$out"/game*.rss "$out"/empty*.rss | awk '
  /^game/ { g[++ng] = $2 } /^empty/ { e[++ne] = $2 }
  { print }
  function median(a, n,   i, j, t) { for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
    return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2 }
  END { mg = median(g, ng); me = median(e, ne); printf "median game %.1f MB, empty window %.1f MB, ratio %.2f\n", mg, me, mg / me }'
echo "logs in $out"
