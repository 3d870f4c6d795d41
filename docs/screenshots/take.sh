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
run --lang ko --seed 7 --script "$here/play-ko.script"
run --lang en --seed 7 --script "$here/flash.script"
run --lang en --script "$here/ranking.script"   # same data folder: the scores the play scripts posted
run --lang ko --script "$here/ranking-ko.script"
# A stand-in server for what these scripts cannot post themselves: a place on a board of 1,204 for the
# game-over place line, and a name another player holds for the menu's taken-name line.
exec 3< <(python3 "$here/stand-in-server.py")
stand_in_pid=$!
read -r stand_in_port <&3
run --lang en --seed 7 --rank-server "http://127.0.0.1:$stand_in_port" --script "$here/place.script"
run --lang ko --seed 7 --rank-server "http://127.0.0.1:$stand_in_port" --script "$here/place-ko.script"
run --lang en --rank-server "http://127.0.0.1:$stand_in_port" --script "$here/name-taken-en.script"
run --lang ko --rank-server "http://127.0.0.1:$stand_in_port" --script "$here/name-taken-ko.script"
kill "$stand_in_pid"
run --lang en --script "$here/ranking-tabs-en.script"
run --lang ko --script "$here/ranking-tabs-ko.script"
run --lang en --script "$here/history-en.script"
run --lang ko --script "$here/history-ko.script"
run --lang en --script "$here/language.script"
# A port nobody listens on: the ranking says it cannot be reached.
closed_port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')"
run --lang en --rank-server "http://127.0.0.1:$closed_port" --script "$here/ranking-unreachable-en.script"
run --lang ko --rank-server "http://127.0.0.1:$closed_port" --script "$here/ranking-unreachable-ko.script"
run --lang en --scene framework-sandbox --script "$here/sandbox.script"
run --lang ko --script "$here/panels.script"
# A guessed ring and the game the in-process server keeps off its boards, last: its best stays on the device.
run --lang en --seed 7 --script "$here/too-fast.script"
# The engine writes "Warning: " and "Error: " before such lines, raylib's read "raylib warning: ..." and
# the in-process ranking server's "warn RankServer" / "error RankServer" (and "crit").
if grep -E ' (Warning|Error): | raylib (warning|error|fatal): | (warn|error|crit) RankServer' "$data/reflex-rings.log"; then
    echo "the log above has warning or error lines" >&2
    exit 1
fi
echo "no warning or error lines in the log"
