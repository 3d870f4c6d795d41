#!/usr/bin/env bash
# Builds the archives that players download, one per system:
#   bash tools/release.sh [--out DIR] [--rank-server URL] [--with-server] [RID ...]
# RIDs default to linux-x64 win-x64 osx-arm64 osx-x64. Each game archive holds one folder, reflex-rings/: the
# program (NativeAOT on the build machine's own system, a self-contained single file for the others), raylib's
# and SQLite's native libraries for that system, the resources, the icon, the licences and README.txt;
# the Linux one also a .desktop entry with its icon and a script that installs it. On macOS the program,
# its libraries and resources are an app bundle, ReflexRings.app, signed ad hoc where codesign (a Mac) or
# rcodesign is on the PATH. Windows and macOS archives are zips, Linux ones tarballs.
# --rank-server puts a settings.json beside the program naming that ranking server (an operator's
# default that players' own settings and options still override). --with-server also builds the
# standalone ranking server per system, in a folder reflex-rings-server/. Needs the .NET SDK; NativeAOT on Debian also needs clang and
# zlib1g-dev (bash .ci/aot.sh). Archives go to DIR (default out/release) with their sizes printed.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/out/release"
rank_server=""
with_server=0
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
    --rank-server) rank_server="$2"; shift 2 ;;
    --with-server) with_server=1; shift ;;
    -h|--help) sed -n '2,15p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "release.sh: unknown option $1" >&2; exit 2 ;;
    *) rids+=("$1"); shift ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
case "$rank_server" in ""|http://*|https://*) ;; *) echo "release.sh: --rank-server must be an http:// address" >&2; exit 2 ;; esac
version="$(git -C "$root" describe --tags --always --dirty 2>/dev/null || echo dev)"
mkdir -p "$out"

# What a player's folder must not carry: symbols, the managed side's bookkeeping, the IIS module and its web.config.
prune() {
  find "$1" -maxdepth 1 -type f \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dSYM' -o -name '*.deps.json' \
    -o -name '*.runtimeconfig.json' -o -name '*.staticwebassets*.json' -o -name 'aspnetcorev2_inprocess.dll' -o -name 'web.config' \) -delete
}

# The Info.plist of the app bundle: what Finder and the Dock read before the program starts.
info_plist() { # version
  local short
  # A tag such as v1.2.3 (or v1.2.3-4-gHASH after it) gives 1.2.3; a bare commit gives 0.0.0.
  short="$(printf '%s' "$1" | sed -n 's/^v\{0,1\}\([0-9][0-9]*\.[0-9][0-9]*\(\.[0-9][0-9]*\)\{0,1\}\)\([-+].*\)\{0,1\}$/\1/p')"
  cat <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleDevelopmentRegion</key>
  <string>en</string>
  <key>CFBundleDisplayName</key>
  <string>Reflex Rings</string>
  <key>CFBundleExecutable</key>
  <string>ReflexRings</string>
  <key>CFBundleIconFile</key>
  <string>ReflexRings</string>
  <key>CFBundleIdentifier</key>
  <string>com.reflexrings.game</string>
  <key>CFBundleInfoDictionaryVersion</key>
  <string>6.0</string>
  <key>CFBundleName</key>
  <string>Reflex Rings</string>
  <key>CFBundlePackageType</key>
  <string>APPL</string>
  <key>CFBundleShortVersionString</key>
  <string>${short:-0.0.0}</string>
  <key>CFBundleVersion</key>
  <string>$1</string>
  <key>LSApplicationCategoryType</key>
  <string>public.app-category.games</string>
  <key>LSMinimumSystemVersion</key>
  <string>12.0</string>
  <key>NSHighResolutionCapable</key>
  <true/>
</dict>
</plist>
PLIST
}

# ReflexRings.app from a macOS publish: code in Contents/MacOS (the program and the native libraries it
# loads from its own folder), every other file in Contents/Resources, where the program looks for what it
# ships with when it runs inside a bundle (a signature seals code and resources apart).
bundle() { # publish app
  local publish="$1" app="$2" f
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  for f in "$publish"/*; do
    case "$(basename "$f")" in
      ReflexRings.Desktop) cp "$f" "$app/Contents/MacOS/ReflexRings" ;;
      *.dylib) cp "$f" "$app/Contents/MacOS/" ;;
      *) cp -R "$f" "$app/Contents/Resources/" ;;
    esac
  done
  chmod +x "$app/Contents/MacOS/ReflexRings"
  python3 "$root/tools/release/make-icns.py" "$app/Contents/Resources/ReflexRings.icns" \
    "64:$root/src/ReflexRings.Desktop/Icon/reflex-rings-64.png" "256:$root/src/ReflexRings.Desktop/Icon/reflex-rings-256.png"
  info_plist "$version" > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
}

# Ad hoc, inside out (the libraries, then the bundle, whose seal covers them and the resources).
sign_bundle() { # app
  local app="$1"
  if command -v codesign >/dev/null 2>&1; then
    codesign --force --sign - "$app"/Contents/MacOS/*.dylib
    codesign --force --sign - "$app"
  elif command -v rcodesign >/dev/null 2>&1; then
    rcodesign sign "$app" >/dev/null
  else
    echo "release.sh: neither codesign nor rcodesign here: $(basename "$app") is not sealed as a whole; its executables keep the ad hoc signatures they were built with" >&2
  fi
}

pack() { # folder-parent name rid: the archive holds the folder $parent/$name
  local parent="$1" name="$2" rid="$3" archive
  if [[ "$rid" == win-* || "$rid" == osx-* ]]; then
    archive="$out/$name-$version-$rid.zip"
    rm -f "$archive"
    (cd "$parent" && python3 -m zipfile -c "$archive" "$name")
  else
    archive="$out/$name-$version-$rid.tar.gz"
    tar -C "$parent" -czf "$archive" "$name"
  fi
  printf '%s\t%s\n' "$(du -h "$archive" | cut -f1)" "$archive"
}

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-*) exe="reflex-rings" ;;
    win-*) exe="ReflexRings.exe" ;;
    osx-*) exe="ReflexRings.app" ;;
    *) echo "release.sh: no layout for $rid" >&2; exit 2 ;;
  esac
  publish="$out/publish/$rid"
  rm -rf "$publish"
  dotnet publish "$root/src/ReflexRings.Desktop" -c Release -r "$rid" -o "$publish" --nologo -v quiet
  prune "$publish"

  stage="$out/stage/$rid"
  rm -rf "$stage"
  mkdir -p "$stage/reflex-rings"
  shipped="$stage/reflex-rings" # where settings.json goes: beside the program, or in the bundle's resources
  if [[ "$rid" == osx-* ]]; then
    bundle "$publish" "$stage/reflex-rings/ReflexRings.app"
    shipped="$stage/reflex-rings/ReflexRings.app/Contents/Resources"
  else
    cp -R "$publish/." "$stage/reflex-rings/"
    built="$stage/reflex-rings/ReflexRings.Desktop"
    [[ "$rid" == win-* ]] && built="$built.exe"
    mv "$built" "$stage/reflex-rings/$exe"
  fi
  cp "$root/LICENSE" "$stage/reflex-rings/LICENSE"
  cp "$root/src/ReflexRings.Game/Resources/Fonts/OFL.txt" "$stage/reflex-rings/OFL.txt"
  cp "$root/tools/release/README.txt" "$root/tools/release/THIRD-PARTY-NOTICES.txt" "$stage/reflex-rings/"
  if [[ "$rid" == linux-* ]]; then
    cp "$root/tools/release/reflex-rings.desktop" "$root/tools/release/install-desktop-entry.sh" "$stage/reflex-rings/"
    cp "$root/src/ReflexRings.Desktop/Icon/reflex-rings-256.png" "$stage/reflex-rings/reflex-rings.png"
    chmod +x "$stage/reflex-rings/install-desktop-entry.sh"
  fi
  if [ -n "$rank_server" ]; then
    printf '{\n  "rankServer": "%s"\n}\n' "$rank_server" > "$shipped/settings.json"
  fi
  [[ "$rid" == osx-* ]] && sign_bundle "$stage/reflex-rings/ReflexRings.app"
  pack "$stage" reflex-rings "$rid"

  if [ "$with_server" = 1 ]; then
    spub="$out/publish/server-$rid"
    rm -rf "$spub" "$out/stage/server-$rid"
    dotnet publish "$root/src/ReflexRings.RankServer" -c Release -r "$rid" -o "$spub" --nologo -v quiet
    prune "$spub"
    # A folder of its own, so the game and the server can be unpacked side by side.
    mkdir -p "$out/stage/server-$rid/reflex-rings-server"
    cp -R "$spub/." "$out/stage/server-$rid/reflex-rings-server/"
    cp "$root/LICENSE" "$root/tools/release/THIRD-PARTY-NOTICES.txt" "$out/stage/server-$rid/reflex-rings-server/"
    pack "$out/stage/server-$rid" reflex-rings-server "$rid"
  fi
done
