#!/usr/bin/env bash
# Sizes of the install forms: tools/Release run twice, as 1.0.0 and as 1.0.1 (the sample game's
# "res.zip" in StreamingAssets, development values), into one shell feed, for every system vpk packs
# here; then each form's size, the full packages, the delta from 1.0.0 to 1.0.1, and the wall time of
# each release run. RUNTIMES (default: linux-x64 linux-arm64 win-x64 win-arm64) picks the systems.
source "$(dirname "$0")/lib.sh"
dotnet build -c Release "$root/samples/Game" -v quiet -nologo > /dev/null
dotnet run -c Release --project "$root/tools/Pack" -- --assembly "$root/samples/Game/bin/Release/net10.0/Game.dll" \
  --bundle ui.ab="$root/samples/Game/Bundles/ui" --bundle play.ab="$root/samples/Game/Bundles/play" \
  --out "$work/www" --streaming-assets "$work/streaming" --region 020001 > /dev/null
runtimes=()
for rid in ${RUNTIMES:-linux-x64 linux-arm64 win-x64 win-arm64}; do runtimes+=(--runtime "$rid"); done
for version in 1.0.0 1.0.1; do
  started=$(date +%s.%N)
  dotnet run -c Release --project "$root/tools/Release" -- --development --streaming-assets "$work/streaming" --out "$work/release" \
    --app-version "$version" --property BuildProfile=Development --property ZandrelShellFeed=shell/ "${runtimes[@]}" > "$work/release-$version.log" 2>&1 \
    || { cat "$work/release-$version.log"; exit 1; }
  echo "release $version: $(echo "$(date +%s.%N) - $started" | bc) s"
done

echo
echo "shell feed after 1.0.1 (kB, 10^3 bytes), beside the archives and publish folders of 1.0.1:"
for file in "$work/release/shell/"* "$work/release/"ZandrelClient-*; do
  case "$file" in *.json|*/RELEASES-*) continue ;; esac
  printf '%-48s %10.1f\n' "$(basename "$file")" "$(stat -c %s "$file" | awk '{print $1 / 1e3}')"
done
for folder in "$work/release/publish/"*; do
  printf '%-48s %10.1f\n' "publish/$(basename "$folder")" "$(du -sb "$folder" | awk '{print $1 / 1e3}')"
done
