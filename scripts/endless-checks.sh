#!/usr/bin/env bash
# The long endless checks, outside CI: each endless scene ridden by the autopilot for 120 s headless (the variant,
# the score and anything thrown, from the report), then the ten-minute pool-size test. Usage: scripts/endless-checks.sh
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build Freewheel.slnx -c Release -nologo -v quiet
game=src/Freewheel.Desktop/bin/Release/net10.0/freewheel.dll
out=$(mktemp -d)
status=0
for variant in OneWay TwoWay TimeAttack Bomb; do
  if ! dotnet "$game" --headless --data-dir "$out/data-$variant" --scene "Endless $variant" --autoplay --seconds 120 \
      --seed 7 --strict --report "$out/$variant.json" \
      --watch GamePlayHandler/GamePlayHandler/mode --watch rigid_bike/PlayerHandler/score \
      --watch rigid_bike/PlayerHandler/nearMisses --watch rigid_bike/PlayerHandler/endReason >/dev/null; then
    echo "Endless $variant: the run failed (exit code $?)"; status=1; continue
  fi
  python3 - "$out/$variant.json" "$variant" <<'PY' || status=1
import json, sys
r = json.load(open(sys.argv[1])); w = r["watch"]; variant = sys.argv[2]
mode, score = w["GamePlayHandler/GamePlayHandler/mode"], w["rigid_bike/PlayerHandler/score"]
ok = mode == variant and score >= 100 and not r["exceptions"]
print(f"Endless {variant}: mode {mode}, score {score:.0f}, near misses {w['rigid_bike/PlayerHandler/nearMisses']}, "
      f"ended: {w['rigid_bike/PlayerHandler/endReason'] or 'no'}, exceptions {len(r['exceptions'])} -> {'ok' if ok else 'FAILED'}")
sys.exit(0 if ok else 1)
PY
done
echo "Ten minutes of autoplay, pool sizes:"
dotnet test tests/Freewheel.Game.Tests -c Release --no-build -nologo \
  --filter "FullyQualifiedName~Ten_minutes_of_autoplay_keep_every_pool_at_its_size" | tail -2 || status=1
rm -rf "$out"
exit $status
