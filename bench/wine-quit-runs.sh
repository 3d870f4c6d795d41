#!/usr/bin/env bash
# The Windows archive's reduced-flash quit run (the sound switch, a game paused and resumed with Escape,
# quit) many times under Wine, each in LOOPS prefixes side by side, as WindowsGameTests runs it once per
# test run eight times: a fresh prefix in a temporary folder, Wine's crash dialog off (a crash ends the
# run with Wine's backtrace), an ALSA null device so the audio device and its mixing thread are real.
# A run that exits non-zero, opens no audio device or takes no screenshot is a failure; its output
# (the backtrace) is kept in FAILS. Needs wine and a display (DISPLAY).
#
#   bash bench/wine-quit-runs.sh ZIP [RUNS=20] [LOOPS=3]
#   (ZIP from: bash tools/release.sh --out DIR --with-server win-x64)
set -euo pipefail
zip="$(realpath "$1")"
runs="${2:-20}"
loops="${3:-3}"
fails="$(mktemp -d /tmp/wine-quit-fails-XXXX)"
user="${USER:-$(id -un)}"

loop() {
    local tag=$1 root
    root="$(mktemp -d)"
    mkdir -p "$root/prefix" "$root/home"
    printf 'pcm.!default { type null }\nctl.!default { type null }\n' > "$root/home/.asoundrc"
    w() { env -i PATH=/usr/bin:/bin HOME="$root/home" USER="$user" WINEPREFIX="$root/prefix" WINEDEBUG=fixme-all \
        WINEDLLOVERRIDES="mscoree=;mshtml=" DISPLAY="$DISPLAY" "$@"; }
    w wineserver -p
    w wine wineboot -i >/dev/null 2>&1
    w wine reg add 'HKCU\Software\Wine\WineDbg' /v ShowCrashDialog /t REG_DWORD /d 0 /f >/dev/null 2>&1
    (cd "$root" && python3 -c 'import sys, zipfile; zipfile.ZipFile(sys.argv[1]).extractall(".")' "$zip")
    printf '%s\n' 'at 20 click 590 1105' 'at 25 click 668 1178' 'at 40 click 360 860' 'at 342 key escape' \
        'at 352 shot paused.png' 'at 362 key escape' 'at 363 quit' > "$root/reflex-rings/flash.script"
    local data
    data="$(find "$root/prefix/drive_c/users" -mindepth 1 -maxdepth 1 ! -name Public | head -1)/AppData/Roaming/ReflexRings"
    mkdir -p "$data"
    echo '{ "howToSeen": true }' > "$data/settings.json"
    cd "$root/reflex-rings"
    for i in $(seq 1 "$runs"); do
        rm -f paused.png
        local out code=0
        out="$(timeout 120 env -i PATH=/usr/bin:/bin HOME="$root/home" USER="$user" WINEPREFIX="$root/prefix" WINEDEBUG=fixme-all \
            WINEDLLOVERRIDES="mscoree=;mshtml=" DISPLAY="$DISPLAY" wine ReflexRings.exe --lang en --seed 7 --script flash.script 2>&1)" || code=$?
        if [ "$code" -ne 0 ] || ! grep -q "audio: output device open" <<<"$out" || [ ! -f paused.png ]; then
            echo "run $tag/$i: FAILED, exit $code"
            printf '%s\n' "$out" > "$fails/$tag-$i.txt"
        else
            echo "run $tag/$i: clean"
        fi
    done
    w wineserver -k
    rm -rf "$root"
}

for l in $(seq 1 "$loops"); do loop "$l" & done
wait
echo "clean: $(find "$fails" -type f | wc -l | awk -v n=$((runs * loops)) '{ print n - $1 }') of $((runs * loops)); failures kept in $fails"
