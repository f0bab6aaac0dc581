#!/usr/bin/env bash
# The game server's round trips against a bare frame echo server on loopback (Benchmarks.dll round-trips):
# each server in a process of its own, closed-loop clients that send one enciphered hit frame and wait
# for the reply, heartbeats off. CLIENTS (50,200,1000), RUNS (12 rounds per client count, the two servers
# alternating), SECONDS (2, measured per run after a 1 s warm-up).
source "$(dirname "$0")/lib.sh"
build_benchmarks
echo "load: $(uptime)"
dotnet "$benchmarks" round-trips "${CLIENTS:-50,200,1000}" "${RUNS:-12}" "${SECONDS_PER_RUN:-2}"
echo "load: $(uptime)"
