#!/usr/bin/env bash
# The cost of each downloaded file: a cold launch that downloads the sample game and FILES (30) small
# files from the resource server, timed from the first download to "Loading the game ...", per file,
# against the pause after each file (PAUSE seconds; ZandrelDownloadPauseSeconds, 1, unless given).
source "$(dirname "$0")/lib.sh"
build
dotnet "$launch_bench" publish "$work/root" "${FILES:-30}"
start_server "$work/root"
for _ in $(seq "${RUNS:-3}"); do
  rm -rf "$work/data" && mkdir -p "$work/data"
  dotnet "$launch_bench" files "${server_url#http://}" "$work/data" ${PAUSE:-}
done
