#!/usr/bin/env bash
# A warm launch, headless: the cache is current (one cold launch fetched the sample game first), so the
# launch fetches the manifest, downloads nothing, loads the game and runs its entry point. The root is
# signed as tools/Pack signs it; the signed launch (built with that update key) fetches and checks the
# release statement too and hashes "game.dat" before loading it, and runs alternating with the unsigned one.
source "$(dirname "$0")/lib.sh"
build
openssl genpkey -algorithm ed25519 -out "$work/update-key.pem"
public_key=$(openssl pkey -in "$work/update-key.pem" -pubout -outform DER | base64 -w0)
dotnet "$launch_bench" publish "$work/root" 0 "$work/update-key.pem"
start_server "$work/root"
host=${server_url#http://}
mkdir -p "$work/data" "$work/signed"
echo "cold (downloads game.dat, then the routine's 1 s pause): $(dotnet "$launch_bench" warm "$host" "$work/data")"
echo "cold, signed: $(dotnet "$launch_bench" warm "$host" "$work/signed" "$public_key")"
for _ in 1 2 3 4 5; do dotnet "$launch_bench" warm "$host" "$work/data"; dotnet "$launch_bench" warm "$host" "$work/signed" "$public_key"; done
compare --warmup 2 "warm=dotnet $launch_bench warm $host $work/data" "signed=dotnet $launch_bench warm $host $work/signed $public_key"
