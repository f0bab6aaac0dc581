#!/usr/bin/env bash
# The first launch's local package routine as the player meets it, whole process against whole process:
# Info-ZIP unzip of "res.zip" against the routine (copy into the cache, unpack, flush), both into a fresh
# folder, alternating. ARCHIVE=small (10,000 files of 0.5 to 4 KiB in 100 folders, and "info.txt") or
# ARCHIVE=empty ("info.txt" alone: the routine's fixed cost). Needs zip and unzip (.ci/run installs them).
source "$(dirname "$0")/lib.sh"
build
mkdir -p "$work/res" "$work/streaming"
python3 - "$work/res" "${ARCHIVE:-small}" <<'PY'
import os, random, sys
root, kind = sys.argv[1], sys.argv[2]
random.seed(5)
names = []
if kind == "small":
    for i in range(10000):
        folder = os.path.join(root, f"ui{i % 100:02}")
        os.makedirs(folder, exist_ok=True)
        name = f"ui{i % 100:02}/asset{i:05}.txt"
        with open(os.path.join(root, name), "w") as f:
            f.write("".join(random.choice("abcdefghij \n") for _ in range(random.randint(512, 4096))))
        names.append(name + ":1")
with open(os.path.join(root, "info.txt"), "w") as f:
    f.write('{"mver":"1.0.0","url":"","ver":"1","dver":"1","filecount":%d,"date":"","filelist":[%s]}\n' % (len(names), ",".join('"%s"' % n for n in names)))
PY
(cd "$work/res" && zip -q -r "$work/streaming/res.zip" .)
echo "res.zip (${ARCHIVE:-small}): $(stat -c %s "$work/streaming/res.zip") bytes"
RUNS=${RUNS:-10} compare --warmup 2 \
  --prepare "rm -rf $work/unzipped $work/data && mkdir $work/data" \
  "unzip=unzip -q -o $work/streaming/res.zip -d $work/unzipped" \
  "routine=dotnet $launch_bench unpack $work/streaming $work/data"
