#!/usr/bin/env bash
# A warm launch, headless: the cache is current (one cold launch fetched the sample game first), so the
# launch fetches the manifest, downloads nothing, loads the game and runs its entry point.
source "$(dirname "$0")/lib.sh"
build
dotnet "$launch_bench" publish "$work/root"
start_server "$work/root"
host=${server_url#http://}
mkdir -p "$work/data"
echo "cold (downloads game.dat, then the routine's 1 s pause): $(dotnet "$launch_bench" warm "$host" "$work/data")"
for _ in 1 2 3 4 5; do dotnet "$launch_bench" warm "$host" "$work/data"; done
compare --warmup 2 "warm=dotnet $launch_bench warm $host $work/data"
