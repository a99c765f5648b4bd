#!/usr/bin/env bash
# Measures the window's processor use under Xvfb next to a bare window; figures go to docs/perf-window.md.
# Usage: scripts/bench-window.sh [idle seconds, default 20]
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build bench/Brelo.WindowBench -c Release --nologo -v quiet
mkdir -p docs
export LIBGL_ALWAYS_SOFTWARE=1
xvfb-run -a -s "-screen 0 1024x900x24 -nolisten tcp" \
  dotnet bench/Brelo.WindowBench/bin/Release/net10.0/Brelo.WindowBench.dll "${1:-20}" --out docs/perf-window.md
