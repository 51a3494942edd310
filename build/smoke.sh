#!/usr/bin/env bash
# Checks a Linux package as a player gets it: unpacked into a fresh folder, the game prints its
# version, opens level 1 of a new player in a window (under a virtual display when there is none) for
# 120 frames, and verifies a shipped level as the editor does; the desktop entry and the AppStream
# description pass their validators, also as install.sh installs them.
#   build/smoke.sh artifacts/packages/tuvix-VERSION-linux-x64.tar.gz
set -euo pipefail
archive=$(realpath "$1")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tar -xzf "$archive" -C "$work"
name=$(basename "$archive" .tar.gz)
game="$work/$name"
version=${name#tuvix-}
version=${version%-linux-x64}
fail() { echo "smoke: $*" >&2; exit 1; }

[ "$("$game/Tuvix.App" --version)" = "Tuvix $version" ] || fail "--version does not print 'Tuvix $version'"

display=()
[ -n "${DISPLAY:-}" ] || display=(xvfb-run -a -s "-screen 0 1280x1400x24")
"${display[@]}" "$game/Tuvix.App" --frames 120 --report "$work/report.json" --data-dir "$work/data" \
  || fail "the game ended with exit code $?"
python3 - "$work/report.json" "$version" <<'PY' || fail "the report does not show level 1 in play: $(cat "$work/report.json")"
import json, sys
report = json.load(open(sys.argv[1]))
print("smoke: report", json.dumps(report))
assert report["levelId"] == 1 and report["gameState"] == "Play" and report["version"] == sys.argv[2]
assert report["loadingSeconds"] is not None
PY
if grep -E "\[Error\]|Unhandled exception" "$work/data/tuvix.log"; then fail "the log has errors"; fi

"$game/Tuvix.App" --verify "$game/Assets/Adr/LevelsCfgs/Bin/LevCfg_1.bytes" > "$work/verify.json" \
  || fail "--verify of level 1 failed: $(cat "$work/verify.json")"
grep -q '"won":true' "$work/verify.json" || fail "--verify did not win level 1"

desktop-file-validate "$game/org.tuvix.tuvix.desktop"
appstreamcli validate --no-net "$game/org.tuvix.tuvix.metainfo.xml"
XDG_DATA_HOME="$work/share" "$game/install.sh" > /dev/null
desktop-file-validate "$work/share/applications/org.tuvix.tuvix.desktop"
grep -qF "Exec=\"$game/Tuvix.App\"" "$work/share/applications/org.tuvix.tuvix.desktop" || fail "install.sh wrote no Exec line for $game"
echo "smoke: $name passed ($(du -h "$archive" | cut -f1))"
