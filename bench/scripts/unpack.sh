#!/usr/bin/env bash
# First-launch unpacking against Info-ZIP unzip: the same 200 MiB "res.zip" (bundle-like random files
# and compressible tables, made by Info-ZIP zip). Needs zip and unzip (.ci/run installs them).
source "$(dirname "$0")/lib.sh"
build
build_benchmarks
dotnet "$benchmarks" unpack-tree "$work/res"
mkdir -p "$work/streaming"
(cd "$work/res" && zip -q -r "$work/streaming/res.zip" .)
echo "res.zip: $(stat -c %s "$work/streaming/res.zip") bytes"

RUNS=${RUNS:-5} compare --warmup 1 \
  --prepare "rm -rf $work/unzipped $work/data && mkdir $work/data" \
  "unzip=unzip -q -o $work/streaming/res.zip -d $work/unzipped" \
  "routine=dotnet $launch_bench unpack $work/streaming $work/data"
rm -rf "$work/data" && mkdir "$work/data"
dotnet "$launch_bench" unpack "$work/streaming" "$work/data"
diff -r "$work/res" "$work/data/dcache" --exclude res.zip > /dev/null && echo "the cache holds exactly the archive's files"
