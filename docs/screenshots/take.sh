#!/usr/bin/env bash
# Takes the screenshots in this folder under a virtual display; run from anywhere after a Release build:
#   dotnet build -c Release src/ReflexRings.Desktop && bash docs/screenshots/take.sh
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
app="$root/src/ReflexRings.Desktop/bin/Release/net10.0/ReflexRings.Desktop.dll"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
run() { xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$app" --data-dir "$data" "$@"; }
run --lang ko --script "$here/menu-ko.script"
run --lang en --script "$here/menu-en.script"
run --lang en --seed 7 --script "$here/play.script"
run --lang en --script "$here/ranking.script"   # same data folder: the score play.script posted
run --lang en --scene framework-sandbox --script "$here/sandbox.script"
# Every line the runs logged: the notices and the errors, if any, are the ones to read.
grep -E ' (warning|error) ' "$data/reflex-rings.log" || echo "no warning or error lines in the log"
