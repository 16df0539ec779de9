#!/usr/bin/env bash
# Soaks every scene of the build list under the monkey, in parallel, and sums up what the runs found.
#
#   bash tools/soak.sh GESTURES SEEDS [JOBS] [OUT]
#
# SOAK_CONTENT names another content folder to soak (default: the repository's); SOAK_SEED (default 1) is the first
# seed, so that a second soak makes other runs than the first.
# Each scene that has a file is started with SEEDS seeds of its own, each run making GESTURES random gestures; a
# run goes on when the game quits (--no-quit: Escape on the main menu and a tap on its "yes" would end it after a
# thousand gestures or so). JOBS runs go at once (default 6). Each run starts from fresh settings. The summary gives
# gestures and frames by the scene a run started in and by the scene they were made in. A failed run keeps its folder under OUT (default soak-results/) with its
# replay file, its log and its output; the summary names them. Exit code 0 when no run failed.
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
content=$(cd "${SOAK_CONTENT:-$root/content}" && pwd) || exit 2
gestures=${1:?usage: tools/soak.sh GESTURES SEEDS [JOBS] [OUT]}
seeds=${2:?usage: tools/soak.sh GESTURES SEEDS [JOBS] [OUT]}
jobs=${3:-6}
first=${SOAK_SEED:-1}
out=${4:-soak-results}
[[ $gestures =~ ^[1-9][0-9]*$ && $seeds =~ ^[1-9][0-9]*$ && $jobs =~ ^[1-9][0-9]*$ && $first =~ ^[1-9][0-9]*$ ]] ||
  { echo "GESTURES, SEEDS, JOBS and SOAK_SEED must be whole numbers above 0" >&2; exit 2; }

game=$(ls "$root"/src/ToyboxTown.Desktop/bin/Release/net*/ToyboxTown.dll 2>/dev/null | head -n 1)
if [[ -z $game ]]; then
  echo "building the game (Release)..." >&2
  dotnet build -c Release "$root/src/ToyboxTown.Desktop" >/dev/null || { echo "the build failed" >&2; exit 2; }
  game=$(ls "$root"/src/ToyboxTown.Desktop/bin/Release/net*/ToyboxTown.dll | head -n 1)
fi

# Scene names of the build list (comments and trailing commas allowed there), skipping those with no file yet.
scenes=()
for name in $(sed -e 's|//.*||' "$content/scenes/build.json" | grep -o '"[^"]*"' | tr -d '"' | grep -vx scenes); do
  if [[ -f $content/scenes/$name.scene.json ]]; then scenes+=("$name"); else echo "skipping $name: no scene file" >&2; fi
done
[[ ${#scenes[@]} -gt 0 ]] || { echo "no scene to soak" >&2; exit 2; }

mkdir -p "$out"
out=$(cd "$out" && pwd)
results=$(mktemp)
trap 'rm -f "$results"' EXIT

# One run: prints "run scene seed exit made frames check" (check is "-" when none failed), then a line
# "share scene gestures frames" for each scene the run spent time in (the game leads from one scene to others).
run_one() {
  local scene=$1 seed=$2 dir
  dir=$(mktemp -d)
  (cd "$dir" && timeout 3600 dotnet "$game" --headless --scene "$scene" --monkey "$gestures" --seed "$seed" --no-quit \
    --settings-dir "$dir/settings" --content "$content" >"$dir/output" 2>&1)
  local code=$?
  local summary made frames check
  summary=$(grep -m1 -o 'monkey: [0-9]* of [0-9]* gestures in [0-9]* frames' "$dir/output")
  made=$(awk '{print $2}' <<<"$summary"); frames=$(awk '{print $7}' <<<"$summary")
  check=$(grep -m1 -o 'soak check failed: [a-z -]* at frame' "$dir/output" | sed -e 's/soak check failed: //' -e 's/ at frame//')
  [[ -z $check && $code -ne 0 ]] && check="exit $code"
  if [[ $code -ne 0 ]]; then
    mkdir -p "$out/$scene-$seed" && cp -r "$dir"/. "$out/$scene-$seed/"
  fi
  local shares
  shares=$(grep -m1 -o 'monkey by scene: .*' "$dir/output")
  rm -rf "$dir"
  {
    echo "run $scene $seed $code ${made:-0} ${frames:-0} ${check:--}" | tr -s ' '
    sed -e 's/^monkey by scene: //' -e 's/; /\n/g' <<<"$shares" |
      awk 'NF >= 5 { printf "share %s %d %d\n", $1, $(NF-3), $(NF-1) }'
  }
}
export -f run_one
export game gestures content out

start=$(date +%s)
# Each scene gets seeds of its own (scene k: FIRST+k*SEEDS .. FIRST+(k+1)*SEEDS-1), so scenes that lead into one another
# (the first screen into the loading screen into the menu) do not replay the same runs.
k=0
for scene in "${scenes[@]}"; do
  for seed in $(seq $((first + k * seeds)) $((first + (k + 1) * seeds - 1))); do echo "$scene $seed"; done
  k=$((k + 1))
done | xargs -P "$jobs" -n 2 bash -c 'run_one "$0" "$1"' >"$results"
took=$(( $(date +%s) - start ))

awk -v took="$took" -v out="$out" -v order="${scenes[*]}" '
  $1 == "share" { spent[$2] += $3; spentFrames[$2] += $4; if (!($2 in known)) { known[$2] = 1; extra = extra " " $2 }; next }
  { runs++; made[$2] += $5; frames[$2] += $6; all += $5; per[$2]++
    check = $7; for (i = 8; i <= NF; i++) check = check " " $i
    if ($4 != 0) { failed++; faults[check]++; where[$2 "-" $3] = check; bad[$2]++ } }
  END {
    printf "%-14s %6s %12s %14s %7s   %12s %14s\n", "scene", "runs", "gestures", "frames", "failed", "gestures in", "frames in"
    n = split(order, names, " ")
    for (i = 1; i <= n; i++) { s = names[i]; listed[s] = 1
      printf "%-14s %6d %12d %14d %7d   %12d %14d\n", s, per[s], made[s], frames[s], bad[s], spent[s], spentFrames[s] }
    m = split(extra, others, " ")
    for (i = 1; i <= m; i++) if (!(others[i] in listed))
      printf "%-14s %6s %12s %14s %7s   %12d %14d\n", others[i], "", "", "", "", spent[others[i]], spentFrames[others[i]]
    printf "%d runs, %d gestures in %d s; %d failed\n", runs, all, took, failed
    for (c in faults) printf "  %s: %d\n", c, faults[c]
    shown = 0
    for (w in where) if (++shown <= 20) printf "  %s: %s (%s/%s)\n", w, where[w], out, w
    if (shown > 20) printf "  ... and %d more in %s\n", shown - 20, out
    exit failed > 0 }' "$results"
