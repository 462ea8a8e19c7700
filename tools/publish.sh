#!/usr/bin/env bash
# Makes the player builds: a self-contained folder and an archive per target in out/, named with the game's version.
# Usage: tools/publish.sh [TARGET ...]   (targets: linux-x64 win-x64 osx-x64 osx-arm64; all four when none is named)
set -euo pipefail
cd "$(dirname "$0")/.."
all=(linux-x64 win-x64 osx-x64 osx-arm64)
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=("${all[@]}")
for target in "${targets[@]}"; do
  if [ ! -f "src/Desktop/Properties/PublishProfiles/$target.pubxml" ]; then
    echo "publish: no player build for '$target': the raylib package has no native library for it (targets: ${all[*]})" >&2
    exit 2
  fi
done
for target in "${targets[@]}"; do
  dotnet publish src/Desktop -p:PublishProfile="$target" -p:PackPlayerBuild=true -nologo -v quiet
done
ls -1 out/*.tar.gz out/*.zip 2>/dev/null || true
