#!/usr/bin/env bash
# The first launch as a player sees it, whole process against whole process: a fresh data directory,
# "res.zip" in StreamingAssets, the resource server on loopback and no pause between downloads. The
# launch steps run in LaunchBench published as the app ships (linux-x64, self-contained, ReadyToRun);
# "jit" rows run the same build from `dotnet build`, compiled as it runs.
# 1. The local package routine alone (LaunchBench unpack) against `unzip -q -o` of the same archive:
#    10,000 small files (0.5 to 4 KiB, 100 folders) with an "info.txt" listing them, as a packed build's
#    archive holds (so the routine flushes them before it writes the manifest); the same files without
#    one (no flush); and an archive holding only "info.txt" (the fixed cost).
# 2. The whole first launch until "Loading the game ..." (the archive unpacked, then the sample game and
#    FILES (30) small files downloaded; the archive without "info.txt", as the server's manifest lists none
#    of its files) against `unzip -q -o` plus one `curl` of the same downloads.
# BEFORE=EXECUTABLE adds rows for another build of LaunchBench (a publish of main, say), runs alternating.
# Needs zip, unzip and curl.
source "$(dirname "$0")/lib.sh"
build
build_benchmarks
publish_launch_bench
shipped=$launch_bench_shipped
mkdir -p "$work/small" "$work/listed" "$work/info-only" "$work/streaming" "$work/streaming-listed" "$work/streaming-info-only"
dotnet "$benchmarks" unpack-tree "$work/small" small
dotnet "$benchmarks" unpack-tree "$work/listed" small-listed
echo '{"mver":"1.0.0","url":"","ver":"1","dver":"1","filecount":0,"date":"","filelist":[]}' > "$work/info-only/info.txt"
(cd "$work/small" && zip -q -r "$work/streaming/res.zip" .)
(cd "$work/listed" && zip -q -r "$work/streaming-listed/res.zip" .)
(cd "$work/info-only" && zip -q -r "$work/streaming-info-only/res.zip" .)
echo "res.zip: $(stat -c %s "$work/streaming-listed/res.zip") bytes listed, $(stat -c %s "$work/streaming/res.zip") bytes unlisted; info.txt alone: $(stat -c %s "$work/streaming-info-only/res.zip") bytes"
fresh="rm -rf $work/unzipped $work/data && mkdir $work/data"
before() { if [ -n "${BEFORE:-}" ]; then echo "$1=$BEFORE unpack $2 $work/data > /dev/null"; fi; }

echo "load: $(uptime)"
readarray -t small_before < <(before before "$work/streaming-listed"; before before-unlisted "$work/streaming")
RUNS=${RUNS:-10} compare --warmup 1 --prepare "$fresh" \
  "unzip=unzip -q -o $work/streaming-listed/res.zip -d $work/unzipped" \
  "routine=$shipped unpack $work/streaming-listed $work/data > /dev/null" \
  "unzip-unlisted=unzip -q -o $work/streaming/res.zip -d $work/unzipped" \
  "routine-unlisted=$shipped unpack $work/streaming $work/data > /dev/null" \
  "${small_before[@]}"
echo "load: $(uptime)"
readarray -t empty_before < <(before before-info-only "$work/streaming-info-only")
RUNS=${RUNS:-10} compare --warmup 1 --prepare "$fresh" \
  "unzip-info-only=unzip -q -o $work/streaming-info-only/res.zip -d $work/unzipped" \
  "routine-info-only=$shipped unpack $work/streaming-info-only $work/data > /dev/null" \
  "jit-info-only=dotnet $launch_bench unpack $work/streaming-info-only $work/data > /dev/null" \
  "process=$shipped > /dev/null 2>&1 || true" \
  "${empty_before[@]}"
echo "routine-info-only, in the process: $($shipped unpack "$work/streaming-info-only" "$work/data")"

files=${FILES:-30}
dotnet "$launch_bench" publish "$work/root" "$files"
start_server "$work/root"
folder="$server_url/020001/down/android"
downloads="-o $work/unzipped/info.txt $folder/info.txt -o $work/unzipped/game.dat $folder/game.dat"
for i in $(seq 0 $((files - 1))); do downloads="$downloads -o $work/unzipped/f$i.bin $folder/f$i.bin"; done
echo "load: $(uptime)"
RUNS=${RUNS:-10} compare --warmup 1 --prepare "$fresh" \
  "unzip+curl=unzip -q -o $work/streaming/res.zip -d $work/unzipped && curl -sf $downloads" \
  "first launch=$shipped first ${server_url#http://} $work/streaming $work/data 0 > /dev/null"
echo "load: $(uptime)"
