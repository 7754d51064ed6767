#!/usr/bin/env bash
# The soak: the game plays itself headless from a fresh save for a stretch of game time (two hours unless
# told otherwise), checking the wallet and the bag every frame, watching memory after the warm-up, and at
# the end starting again on its save to compare every stored value with what was played.
#
#   tools/soak.sh [SECONDS [SEED]]
#
# Prints the run's summary lines and the real time it took, keeps the save and the log in a fresh folder
# under $TMPDIR (named at the end) and ends with 0 only when the game ended with status 0 and logged no errors.
set -euo pipefail
seconds=${1:-7200}
seed=${2:-1}
root=$(cd "$(dirname "$0")/.." && pwd)
dir=$(mktemp -d "${TMPDIR:-/tmp}/harvest-isles-soak.XXXXXX")

dotnet build "$root/src/HarvestIsles" -c Release -nologo -v quiet >/dev/null
started=$(date +%s)
set +e
nice -n 10 dotnet "$root/src/HarvestIsles/bin/Release/net10.0/HarvestIsles.dll" \
  --headless --autoplay --seconds "$seconds" --data-dir "$dir" --seed "$seed" >"$dir/run.out" 2>&1
status=$?
set -e
took=$(( $(date +%s) - started ))

grep -E '^(headless|memory|restart|invariants):' "$dir/run.out" || true
grep -E ' error: ' "$dir/run.out" | head -20 || true
echo "status $status after ${took} s of real time; save, log and output in $dir"

errors=$(grep -oE ', [0-9]+ errors,' "$dir/run.out" | grep -oE '[0-9]+' || echo 1)
[ "$status" -eq 0 ] && [ "$errors" -eq 0 ]
