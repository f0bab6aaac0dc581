#!/usr/bin/env bash
# Decrypting the benchmarks' 10 MiB "game.dat": OpenSSL's des-cbc ("openssl enc -d") against the
# host's decryption (ScriptHost.LoadAndDecryptFile, in a process of its own), whole process against
# whole process; the CPU columns compare them core for core. Needs openssl (.ci/run installs it).
source "$(dirname "$0")/lib.sh"
build
build_benchmarks
key=$(dotnet "$benchmarks" script-image "$work/game.dat")
echo "game.dat: $(stat -c %s "$work/game.dat") bytes, key and IV $key"

compare --warmup 2 \
  "openssl=openssl enc -d -des-cbc -provider legacy -provider default -K $key -iv $key -in $work/game.dat -out /dev/null" \
  "host=dotnet $benchmarks decrypt $work/game.dat"
