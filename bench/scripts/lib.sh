# Shared by the whole-process comparisons: the Release builds, a work directory, the resource server
# and the comparison runner (bench/Compare: runs commands in turn, reports medians and ratios).
set -euo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
work=$(mktemp -d)
launch_bench="$root/bench/LaunchBench/bin/Release/net10.0/LaunchBench.dll"
# LaunchBench published as the app ships (self-contained for linux-x64, ReadyToRun: build/ShippedRuntime.props).
launch_bench_shipped="$root/bench/LaunchBench/bin/shipped/linux-x64/LaunchBench"
benchmarks="$root/bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll"
compare_tool="$root/bench/Compare/bin/Release/net10.0/Compare.dll"
server_pid=""

cleanup() {
  if [ -n "$server_pid" ]; then kill "$server_pid" 2> /dev/null || true; wait "$server_pid" 2> /dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

build() {
  dotnet build -c Release "$root/bench/Compare" -v quiet -nologo > /dev/null
  dotnet build -c Release "$root/bench/LaunchBench" -v quiet -nologo > /dev/null
  dotnet build -c Release "$root/tools/ResourceServer" -v quiet -nologo > /dev/null
}

publish_launch_bench() {
  dotnet publish -c Release -r linux-x64 "$root/bench/LaunchBench" -o "$(dirname "$launch_bench_shipped")" -v quiet -nologo > /dev/null
}

build_benchmarks() {
  dotnet build -c Release "$root/bench/Benchmarks" -v quiet -nologo > /dev/null
}

# compare [--warmup N] [--prepare COMMAND] NAME=COMMAND ...: RUNS rounds (default 10), A and B alternating.
compare() {
  dotnet "$compare_tool" --runs "${RUNS:-10}" "$@"
}

# Serves $1 on a free loopback port; sets server_url.
start_server() {
  # Made before the server starts, so reading it never races the server's own redirect.
  : > "$work/server.log"
  dotnet "$root/tools/ResourceServer/bin/Release/net10.0/ResourceServer.dll" "$1" > "$work/server.log" 2>&1 &
  server_pid=$!
  for _ in $(seq 100); do
    server_url=$(sed -n 's/^Listening on \(http:[^ ]*\)$/\1/p' "$work/server.log")
    [ -n "$server_url" ] && return 0
    sleep 0.1
  done
  echo "the resource server did not start:" >&2
  cat "$work/server.log" >&2
  return 1
}
