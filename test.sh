#!/usr/bin/env bash
# Builds everything and runs every test project, the projects side by side (each in its own process; each project's
# output is kept in its own file and printed whole when it ends). Usage: ./test.sh [extra dotnet test arguments]
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Freewheel.slnx -c Release -nologo -v quiet
logs=$(mktemp -d "${TMPDIR:-/tmp}/freewheel-tests.XXXXXX")
# Job control: without it a background job starts with SIGINT ignored, and so would every game the signal tests start.
set -m
declare -A pids
for proj in tests/*/*.csproj; do
  name=$(basename "$proj" .csproj)
  dotnet test "$proj" -c Release --no-build -nologo "$@" > "$logs/$name.log" 2>&1 &
  pids[$name]=$!
done
# Ctrl+C or a kill of this script ends every project's process group (its test host and the games it started).
trap 'for pid in "${pids[@]}"; do kill -- "-$pid" 2>/dev/null || true; done; exit 130' INT TERM
status=0
total_passed=0; total_failed=0; total_skipped=0
for name in $(printf '%s\n' "${!pids[@]}" | sort); do
  if ! wait "${pids[$name]}"; then status=1; fi
  echo "==== $name"
  cat "$logs/$name.log"
  line=$(grep -E "^(Passed|Failed)!" "$logs/$name.log" | tail -1 || true)
  p=$(sed -nE 's/.*Passed: +([0-9]+).*/\1/p' <<<"$line"); f=$(sed -nE 's/.*Failed: +([0-9]+).*/\1/p' <<<"$line"); s=$(sed -nE 's/.*Skipped: +([0-9]+).*/\1/p' <<<"$line")
  total_passed=$((total_passed + ${p:-0})); total_failed=$((total_failed + ${f:-0})); total_skipped=$((total_skipped + ${s:-0}))
done
echo "each project's output: $logs"
echo "${total_passed} passed, ${total_failed} failed, ${total_skipped} skipped"
exit $status
