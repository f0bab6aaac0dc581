#!/usr/bin/env bash
# OpenSSL's des-cbc decryption of the benchmarks' 10 MiB "game.dat" on one core, as a whole process.
# Compare with ScriptStartBenchmarks (dotnet run -c Release --project bench/Benchmarks -- --filter '*ScriptStart*').
# Needs hyperfine and openssl (apt-get install -y hyperfine openssl).
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build -c Release "$root/bench/Benchmarks" -v quiet -nologo > /dev/null
key=$(dotnet "$root/bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll" script-image "$work/game.dat")
echo "game.dat: $(stat -c %s "$work/game.dat") bytes, key and IV $key"

hyperfine --warmup 3 --runs "${RUNS:-20}" --export-markdown "$work/openssl.md" \
  "taskset -c 0 openssl enc -d -des-cbc -provider legacy -provider default -K $key -iv $key -in $work/game.dat -out /dev/null"
cat "$work/openssl.md"
