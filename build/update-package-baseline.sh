#!/usr/bin/env bash
# Replaces the baseline packages (build/baseline/) that the package build checks its public API against
# and that the compatibility test builds a game with: Zandrel.Engine and Zandrel.Shell packed from a
# released commit at its version. Run it after tagging a release, then raise MinVerMinimumMajorMinor
# (build/Versioning.props) and ZandrelPackageBaselineVersion (build/Packages.props), and commit.
#   build/update-package-baseline.sh VERSION [COMMIT, default: the tag vVERSION]
set -euo pipefail
cd "$(dirname "$0")/.."
version=${1:?usage: build/update-package-baseline.sh VERSION [COMMIT]}
commit=${2:-v$version}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
git clone -q --no-checkout . "$work/source"
git -C "$work/source" checkout -q "$commit"
for project in Engine Shell; do
  dotnet pack "$work/source/src/$project/$project.csproj" -c Release -o "$work/packages" -nologo -v:q -clp:NoSummary \
    -p:Version="$version" -p:MinVerVersionOverride="$version" -p:ContinuousIntegrationBuild=true \
    -p:EnablePackageValidation=false -p:IncludeSymbols=false
done

rm -f build/baseline/*.nupkg
cp "$work/packages/Zandrel.Engine.$version.nupkg" "$work/packages/Zandrel.Shell.$version.nupkg" build/baseline/
ls -l build/baseline/
