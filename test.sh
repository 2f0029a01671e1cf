#!/usr/bin/env bash
# Builds everything and runs every test project. Usage: ./test.sh [extra dotnet test arguments]
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Freewheel.slnx -c Release -nologo -v quiet
status=0
total_passed=0; total_failed=0; total_skipped=0
for proj in tests/*/*.csproj; do
  out=$(mktemp)
  if ! dotnet test "$proj" -c Release --no-build -nologo "$@" 2>&1 | tee "$out"; then status=1; fi
  line=$(grep -E "^(Passed|Failed)!" "$out" | tail -1 || true)
  p=$(sed -nE 's/.*Passed: +([0-9]+).*/\1/p' <<<"$line"); f=$(sed -nE 's/.*Failed: +([0-9]+).*/\1/p' <<<"$line"); s=$(sed -nE 's/.*Skipped: +([0-9]+).*/\1/p' <<<"$line")
  total_passed=$((total_passed + ${p:-0})); total_failed=$((total_failed + ${f:-0})); total_skipped=$((total_skipped + ${s:-0}))
  rm -f "$out"
done
echo "${total_passed} passed, ${total_failed} failed, ${total_skipped} skipped"
exit $status
