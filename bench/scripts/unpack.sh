#!/usr/bin/env bash
# First-launch unpacking against Info-ZIP unzip: the same 200 MiB "res.zip" (bundle-like random files
# and compressible tables, made by Info-ZIP zip). Needs zip, unzip, python3 and hyperfine.
source "$(dirname "$0")/lib.sh"
build
python3 - "$work/res" <<'PY'
import os, random, sys
random.seed(5)
root = sys.argv[1]
os.makedirs(f"{root}/ab"); os.makedirs(f"{root}/cfg")
for i in range(100):
    with open(f"{root}/ab/bundle{i:03}.ab", "wb") as f: f.write(random.randbytes(1536 * 1024))
words = ["".join(random.choice("abcdefghijklmnopqrstuvwxyz") for _ in range(random.randint(3, 9))) for _ in range(2000)]
for i in range(600):
    rows, n = [], 0
    while n < 300 * 1024:
        row = '{"id":%d,"name":"%s","value":%d},\n' % (random.randint(0, 99999), random.choice(words), random.randint(0, 1 << 30))
        rows.append(row); n += len(row)
    with open(f"{root}/cfg/table{i:03}.json", "w") as f: f.write("".join(rows))
with open(f"{root}/info.txt", "w") as f: f.write('{"mver":"1.0.0","url":"","ver":"1","dver":"1","filecount":0,"date":"","filelist":[]}')
PY
mkdir -p "$work/streaming"
(cd "$work/res" && zip -q -r "$work/streaming/res.zip" .)
echo "res.zip: $(stat -c %s "$work/streaming/res.zip") bytes"

hyperfine --warmup 1 --runs "${RUNS:-5}" \
  --prepare "rm -rf $work/unzipped $work/data && mkdir $work/data" \
  "unzip -q -o $work/streaming/res.zip -d $work/unzipped" \
  "dotnet $launch_bench unpack $work/streaming $work/data"
rm -rf "$work/data" && mkdir "$work/data"
dotnet "$launch_bench" unpack "$work/streaming" "$work/data"
diff -r "$work/res" "$work/data/dcache" --exclude res.zip > /dev/null && echo "the cache holds exactly the archive's files"
