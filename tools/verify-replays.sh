#!/usr/bin/env bash
# Records N simulated battles (the bot against the computer) and checks every one with `replay FILE --headless`.
# usage: tools/verify-replays.sh [BATTLES] [SEED]
set -euo pipefail
battles=${1:-200}
seed=${2:-1}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release "$root/src/Tarnholm" -v quiet -nologo > /dev/null
game="$root/src/Tarnholm/bin/Release/net10.0/Tarnholm.dll"
dotnet "$game" simulate --battles "$battles" --seed "$seed" --record "$work/replays" > "$work/simulate.txt"
matched=0; differed=0; refused=0
for f in "$work"/replays/*.replay; do
    set +e
    dotnet "$game" replay "$f" --headless > "$work/out.txt" 2>&1
    rc=$?
    set -e
    case $rc in
        0) matched=$((matched + 1)) ;;
        1) differed=$((differed + 1)); echo "$(basename "$f"): $(tail -1 "$work/out.txt")" ;;
        *) refused=$((refused + 1)); echo "$(basename "$f"): $(tail -1 "$work/out.txt")" ;;
    esac
done
size=$(du -cb "$work"/replays/*.replay | tail -1 | cut -f1)
echo "replays: $battles recorded, $matched matched, $differed differed, $refused refused; mean size $((size / battles)) bytes"
[ "$matched" -eq "$battles" ]
