#!/bin/sh
# The first frame's time (from the game's own log line) and the resident memory SECONDS after the boot
# scene has settled (the game lets its first frames' memory go at frame 120), for one or more builds
# of the game, run in turn RUNS times each (so a busy moment of the machine falls on all of them
# alike), with the medians at the end.
# Usage: tools/measure-start.sh RUNS SECONDS BUILD...   (each BUILD a folder holding Brakmoor.Desktop)
# E.g. with the chapters tenfold: tools/tenfold-chapters.py src/Desktop/bin/Debug/net10.0 /tmp/tenfold
#      tools/measure-start.sh 5 20 src/Desktop/bin/Debug/net10.0 /tmp/tenfold
set -eu
runs=$1; seconds=$2; shift 2
out=$(mktemp -d /tmp/brakmoor-start.XXXXXX)
for i in $(seq 1 "$runs"); do
  n=0
  for build in "$@"; do
    n=$((n + 1))
    game="$build/Brakmoor.Desktop"
    [ -x "$game" ] || { echo "no game at $game" >&2; exit 1; }
    xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --data-dir "$out/data$n-$i" >"$out/log$n-$i" 2>&1 &
    wrapper=$!
    # SECONDS after the game let its first frames' memory go (at frame 120), however long a busy machine takes to get there.
    waited=0
    while ! grep -q "first frames' memory was let go" "$out/log$n-$i" 2>/dev/null && [ "$waited" -lt 120 ]; do
      sleep 1; waited=$((waited + 1))
    done
    sleep "$seconds"
    pid=$(pgrep -P "$wrapper" -f Brakmoor.Desktop | head -n 1 || true)
    [ -n "$pid" ] || pid=$(pgrep -f "$game --data-dir $out/data$n-$i" | head -n 1 || true)
    rss=$(awk '/^VmRSS/ { printf "%.1f", $2 / 1024 }' "/proc/$pid/status" 2>/dev/null || echo "?")
    kill "$pid" 2>/dev/null || true
    wait "$wrapper" 2>/dev/null || true
    first=$(sed -n 's/.*First frame \([0-9]*\) ms after start.*/\1/p' "$out/log$n-$i" | head -n 1)
    echo "$n ${first:-?} $rss $build" | tee -a "$out/results"
  done
done
awk '
  { first[$1, ++count[$1]] = $2; rss[$1, count[$1]] = $3; name[$1] = $4 }
  function median(a, k, n,   i, j, t, v) { for (i = 1; i <= n; i++) v[i] = a[k, i] + 0
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
    return n % 2 ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2 }
  END { for (k in name) printf "median %s: first frame %d ms, resident %.1f MB (%d runs)\n", name[k], median(first, k, count[k]), median(rss, k, count[k]), count[k] }
' "$out/results"
echo "logs in $out"
