#!/usr/bin/env bash
# Rewrites the public API baselines of the projects games compile against (src/Engine, src/Protocol, src/Shell):
# PublicAPI.Shipped.txt gets every public member as the code declares it now, PublicAPI.Unshipped.txt
# is emptied. Run it after a change of the public surface was reviewed (or after merges that brought
# such changes), then look at `git diff src/*/PublicAPI.*.txt` and commit it.
#   build/update-public-api.sh
set -euo pipefail
cd "$(dirname "$0")/.."

header='#nullable enable'
for project in Engine Protocol Shell; do
  printf '%s\n' "$header" > "src/$project/PublicAPI.Shipped.txt"
  printf '%s\n' "$header" > "src/$project/PublicAPI.Unshipped.txt"
done

# With empty baselines the analyzer reports every public member (RS0016) in the baseline's own format.
log=$(mktemp)
trap 'rm -f "$log"' EXIT
dotnet build src/Shell/Shell.csproj --no-incremental -nologo -v:q -p:TreatWarningsAsErrors=false >"$log" 2>&1 || { cat "$log"; exit 1; }

for project in Engine Protocol Shell; do
  {
    printf '%s\n' "$header"
    grep "warning RS0016: .*\[.*/src/$project/$project.csproj\]" "$log" \
      | sed -n "s/.*warning RS0016: Symbol '\(.*\)' is not part of the declared public API.*/\1/p" \
      | LC_ALL=C sort -u
  } > "src/$project/PublicAPI.Shipped.txt"
  echo "src/$project/PublicAPI.Shipped.txt: $(($(wc -l < "src/$project/PublicAPI.Shipped.txt") - 1)) members"
done
