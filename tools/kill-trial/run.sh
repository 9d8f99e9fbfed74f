#!/usr/bin/env bash
# The kill trial: the built game, adding resources every frame, is killed at a random frame and started
# again on the same data folder, CYCLES times (default 50); it fails if any amount on disk ever goes back.
# The same trial runs a few cycles in the test suite (KillTrialTests).
set -euo pipefail
cd "$(dirname "$0")/../.."
cycles="${1:-50}"
dotnet build tests/Dornak.Desktop.Tests -nologo -v q
DORNAK_KILL_CYCLES="$cycles" dotnet test tests/Dornak.Desktop.Tests --no-build -nologo \
  --filter "FullyQualifiedName~KillTrialTests" --logger "console;verbosity=normal"
echo "kill trial: $cycles cycles, no value lost"
