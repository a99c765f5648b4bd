#!/usr/bin/env bash
# Fuzzes one record decoder with afl++ through SharpFuzz.
# Usage: tools/fuzz/run-fuzz.sh [DECODER] [MINUTES]
#   DECODER: UserRequest | UserResponse | FoyerRequest | FoyerResponse | TaskRequest | TaskResponse (default TaskResponse)
#   MINUTES: how long to fuzz (default 10)
# Findings go to tools/fuzz/out/DECODER/findings (crashes in default/crashes), afl's log to .../afl.log.
# Each decoder has its own folder, so several can be fuzzed at once.
set -euo pipefail

decoder="${1:-TaskResponse}"
minutes="${2:-10}"
root="$(cd "$(dirname "$0")/../.." && pwd)"
work="$root/tools/fuzz/out/$decoder"
bin="$work/bin"

if ! command -v afl-fuzz >/dev/null; then
    apt-get update
    apt-get install -y afl++
fi
export PATH="$PATH:$HOME/.dotnet/tools"
if ! command -v sharpfuzz >/dev/null; then
    dotnet tool install --global SharpFuzz.CommandLine --version 2.3.0
fi

rm -rf "$bin"
dotnet publish "$root/tools/fuzz/Brelo.Fuzz/Brelo.Fuzz.csproj" -c Release -o "$bin" --nologo -v quiet
mkdir -p "$work"
rm -rf "$work/seeds"
# Seeds first: once instrumented, the assembly runs only under the fuzzer.
"$bin/Brelo.Fuzz" seed "$work/seeds"
# Only the decoders' assembly is instrumented; afl++ then sees its branches.
sharpfuzz "$bin/Brelo.Protocol.dll"

# dotnet itself carries no afl instrumentation: the forkserver lives in SharpFuzz.
export AFL_SKIP_BIN_CHECK=1
export AFL_SKIP_CPUFREQ=1
export AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
export AFL_NO_UI=1
resume="$work/seeds"
if [ -d "$work/findings/default/queue" ]; then
    resume="-"
fi
echo "Fuzzing $decoder for $minutes minute(s)..."
afl-fuzz -V "$((minutes * 60))" -i "$resume" -o "$work/findings" -t 5000 -m none -- "$bin/Brelo.Fuzz" "$decoder" > "$work/afl.log" 2>&1
grep -E '^(run_time|execs_done|execs_per_sec|corpus_count|saved_crashes|saved_hangs) ' "$work/findings/default/fuzzer_stats" || true

crashes=$(find "$work/findings/default/crashes" -type f -name 'id:*' 2>/dev/null | wc -l)
hangs=$(find "$work/findings/default/hangs" -type f -name 'id:*' 2>/dev/null | wc -l)
echo "$decoder: $crashes crash(es), $hangs hang(s) in $work/findings/default"
if [ "$crashes" -gt 0 ]; then
    echo "Replay with: dotnet run --project $root/tools/fuzz/Brelo.Fuzz -- $decoder $work/findings/default/crashes/id:*"
    exit 1
fi
