#!/usr/bin/env bash
# Sets up the machine, builds everything and runs every test (window tests under Xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Brelo.sln --nologo -c Release --no-restore -v quiet
log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
dotnet test Brelo.sln --nologo -c Release --no-build -v quiet 2>&1 | tee "$log" || status=$?
# One closing line over every test project.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "$passed passed, $failed failed, $skipped skipped"
exit "$status"
