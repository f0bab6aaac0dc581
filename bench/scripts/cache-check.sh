#!/usr/bin/env bash
# The cache check at FILES (100,000) cached files, all in the cache directory itself: warm launches, headless, the
# cache current (seeded with the published files and their manifest, then one launch that hashes them all and
# writes the index), alternating with launches that do not look at the cached files (CACHE_CHECK=off). The load
# average is printed before and after.
source "$(dirname "$0")/lib.sh"
build
files=${FILES:-100000}
dotnet "$launch_bench" publish "$work/root" "$files"
start_server "$work/root"
host=${server_url#http://}
mkdir -p "$work/data/dcache"
cp -r "$work/root/020001/down/android/." "$work/data/dcache/"
echo "first (hashes every file, writes the index): $(dotnet "$launch_bench" warm "$host" "$work/data")"
echo "load before: $(cut -d ' ' -f 1-3 /proc/loadavg)"
compare --warmup 2 "check=dotnet $launch_bench warm $host $work/data" "off=env CACHE_CHECK=off dotnet $launch_bench warm $host $work/data"
echo "load after: $(cut -d ' ' -f 1-3 /proc/loadavg)"
