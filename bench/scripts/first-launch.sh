#!/usr/bin/env bash
# The first launch as a player sees it, whole process against whole process: a fresh data directory,
# "res.zip" in StreamingAssets, the resource server on loopback and no pause between downloads.
# 1. The local package routine alone (LaunchBench unpack) against `unzip -q -o` of the same archive:
#    10,000 small files (0.5 to 4 KiB, 100 folders), and an archive holding only "info.txt" (the fixed cost).
# 2. The whole first launch until "Loading the game ..." (the archive unpacked, then the sample game and
#    FILES (30) small files downloaded) against `unzip -q -o` plus one `curl` of the same downloads.
# Needs zip, unzip and curl.
source "$(dirname "$0")/lib.sh"
build
build_benchmarks
mkdir -p "$work/small" "$work/info-only" "$work/streaming" "$work/streaming-info-only"
dotnet "$benchmarks" unpack-tree "$work/small" small
echo '{"mver":"1.0.0","url":"","ver":"1","dver":"1","filecount":0,"date":"","filelist":[]}' > "$work/info-only/info.txt"
(cd "$work/small" && zip -q -r "$work/streaming/res.zip" .)
(cd "$work/info-only" && zip -q -r "$work/streaming-info-only/res.zip" .)
echo "res.zip: $(stat -c %s "$work/streaming/res.zip") bytes; info.txt alone: $(stat -c %s "$work/streaming-info-only/res.zip") bytes"
fresh="rm -rf $work/unzipped $work/data && mkdir $work/data"

echo "load: $(uptime)"
RUNS=${RUNS:-10} compare --warmup 1 --prepare "$fresh" \
  "unzip=unzip -q -o $work/streaming/res.zip -d $work/unzipped" \
  "routine=dotnet $launch_bench unpack $work/streaming $work/data > /dev/null" \
  "unzip-info-only=unzip -q -o $work/streaming-info-only/res.zip -d $work/unzipped" \
  "routine-info-only=dotnet $launch_bench unpack $work/streaming-info-only $work/data > /dev/null" \
  "process=dotnet $launch_bench > /dev/null 2>&1 || true"

files=${FILES:-30}
dotnet "$launch_bench" publish "$work/root" "$files"
start_server "$work/root"
folder="$server_url/020001/down/android"
downloads="-o $work/unzipped/info.txt $folder/info.txt -o $work/unzipped/game.dat $folder/game.dat"
for i in $(seq 0 $((files - 1))); do downloads="$downloads -o $work/unzipped/f$i.bin $folder/f$i.bin"; done
echo "load: $(uptime)"
RUNS=${RUNS:-10} compare --warmup 1 --prepare "$fresh" \
  "unzip+curl=unzip -q -o $work/streaming/res.zip -d $work/unzipped && curl -sf $downloads" \
  "first launch=dotnet $launch_bench first ${server_url#http://} $work/streaming $work/data 0 > /dev/null"
echo "load: $(uptime)"
