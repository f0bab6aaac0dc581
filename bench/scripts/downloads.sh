#!/usr/bin/env bash
# The download routine against curl: the same 256 MiB file from the resource server over loopback,
# both writing it to a file. Needs curl (.ci/run installs it).
source "$(dirname "$0")/lib.sh"
build
mkdir -p "$work/root/files"
head -c $((256 * 1024 * 1024)) /dev/urandom > "$work/root/files/big.bin"
start_server "$work/root"
url="$server_url/files/big.bin"

echo "curl, whole process:"
compare --warmup 2 "curl=curl -s -o $work/curl.bin $url"
echo "curl's own transfer rate, alternating with the download routine (after a first request, as the manifest request comes first in a launch):"
for _ in $(seq "${RUNS:-5}"); do
  curl -s -o "$work/curl.bin" -w 'curl: %{speed_download} bytes/s\n' "$url"
  dotnet "$launch_bench" download "$url" "$work/routine.bin"
done
cmp "$work/root/files/big.bin" "$work/routine.bin" && echo "the routine's file is byte for byte the served one"
