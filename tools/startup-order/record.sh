#!/usr/bin/env bash
# Writes src/Plume.Player/startup.order: the player's methods that a window launch of the published demo runs up to
# its first drawn frame, in the order of their first call (the native compile lays them out first, so start-up
# touches a few megabytes of the program instead of most of it). Run it again when what start-up runs has changed
# much, then publish; a stale list costs memory, never correctness.
#   tools/startup-order/record.sh
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
cd "$root"
work=.build/startup-order
rm -rf "$work"
mkdir -p "$work"
gcc -O2 -Wall -Wextra -Werror -o "$work/entrytrace" tools/startup-order/entrytrace.c
./plume build samples/demo -o "$work/demo" >/dev/null
./plume publish "$work/demo" -o "$work/published" >/dev/null
# Launched as `plume bench startup` launches it: without the hot-update check.
sed -i 's|"debugResHotUrl": *"[^"]*"|"debugResHotUrl": ""|' "$work/published/Data/settings.json"

# Function symbols of the compiled player; the methods are those in its managed code section.
nm .build/player/plume-player.dbg | awk '$2 == "t" || $2 == "T" { print $1, $3 }' >"$work/symbols"
read -r first last < <(awk '$2 == "__start___managedcode" { s = $1 } $2 == "__stop___managedcode" { e = $1 } END { print s, e }' "$work/symbols")

run=(env XDG_DATA_HOME="$root/$work/home" "$work/entrytrace" "$work/symbols" "$work/calls" "$work/published/PlumeDemo" --frames 1)
[ -n "${DISPLAY:-}" ] || run=(xvfb-run -a "${run[@]}")
"${run[@]}" >"$work/run.log" 2>&1 || { cat "$work/run.log" >&2; echo "startup-order: the traced launch failed" >&2; exit 1; }

# nm's addresses are fixed-width hex, so they compare as strings.
awk -v first="$first" -v last="$last" 'NR == FNR { at[$2] = $1; next } ($1 in at) && at[$1] >= first && at[$1] < last' \
    "$work/symbols" "$work/calls" >src/Plume.Player/startup.order
echo "startup-order: $(wc -l <src/Plume.Player/startup.order) methods in src/Plume.Player/startup.order"
