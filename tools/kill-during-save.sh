#!/usr/bin/env bash
# Kills the real game at random instants while it plays and saves, KILLS times (default 1000), and checks after
# every kill that the next start finds a readable record with nothing lost. Takes about 7 minutes for 1000 kills.
#   tools/kill-during-save.sh [KILLS]
set -euo pipefail
cd "$(dirname "$0")/.."
export ZENTREL_KILL_RUNS="${1:-1000}"
dotnet build tests/Zentrel.Tests -c Release -v quiet -nologo
dotnet test tests/Zentrel.Tests -c Release --no-build --filter "FullyQualifiedName~KillDuringSaveTests" \
  --logger "console;verbosity=normal" -- RunConfiguration.TestSessionTimeout=7200000
