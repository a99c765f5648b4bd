#!/usr/bin/env bash
# Sets up the machine, builds everything and runs every test (window tests under Xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Brelo.sln --nologo -c Release --no-restore -v quiet
dotnet test Brelo.sln --nologo -c Release --no-build -v quiet
