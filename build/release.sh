#!/usr/bin/env bash
# Release builds of the game, one archive per platform, for players who have no .NET installed:
#   linux-x64  huntlands-VERSION-linux-x64.tar.gz          trimmed, with a .desktop file, the icon and an installer
#                                                           for both
#              huntlands-VERSION-linux-x64-native.tar.gz   the same as a native ahead-of-time binary, where this
#                                                           machine has that toolchain (a C linker and the compiler)
#   win-x64    huntlands-VERSION-win-x64.zip               a windowed program (no console window) with the game's icon
#   osx-arm64  huntlands-VERSION-osx-arm64.zip             Huntlands.app (Info.plist, icon)
#   osx-x64    huntlands-VERSION-osx-x64.zip               the same for Intel Macs
# VERSION is the latest git tag (a leading "v" dropped), or 0.0.0-dev+COMMIT where no tag is reachable.
#
# usage: build/release.sh [--out DIR] [--rid RID]...   (default: artifacts/release, every platform above)
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

out=artifacts/release
rids=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out="$2"; shift 2 ;;
        --rid) rids+=("$2"); shift 2 ;;
        *) echo "usage: build/release.sh [--out DIR] [--rid RID]..." >&2; exit 1 ;;
    esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

commit=$(git rev-parse --short=7 HEAD)
if tag=$(git describe --tags --abbrev=0 2>/dev/null); then
    version="${tag#v}"
else
    version="0.0.0-dev+$commit"
fi
# The numeric part, for the places that take nothing else (the assembly version, the bundle's short version).
numeric="${version%%[-+]*}"
if ! [[ "$numeric" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]]; then
    echo "the latest tag '$tag' is not a version (MAJOR.MINOR.PATCH, a leading v allowed)" >&2
    exit 1
fi
echo "== Huntlands $version"

mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet run -c Release --project build/IconWriter -- "$work/icons" </dev/null

# Everything the build stamps: the version players see, nothing of the machine it was built on.
common=(-c Release --self-contained -p:Version="$numeric" -p:InformationalVersion="$version"
        -p:IncludeSourceRevisionInInformationalVersion=false -p:DebugType=none -p:DebugSymbols=false)

# Zips a folder's contents keeping the executable bits (macOS and Linux tools read them from the archive).
zip_folder() {
    python3 - "$1" "$2" <<'EOF'
import os, sys, zipfile
src, dest = sys.argv[1], sys.argv[2]
with zipfile.ZipFile(dest, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for root, dirs, files in os.walk(src):
        dirs.sort()
        for name in sorted(dirs + files):
            path = os.path.join(root, name)
            rel = os.path.relpath(path, src)
            if os.path.isdir(path):
                info = zipfile.ZipInfo(rel + "/")
                info.external_attr = (0o40755 << 16) | 0x10
                z.writestr(info, "")
            elif name in files:
                info = zipfile.ZipInfo.from_file(path, rel)
                info.external_attr = (os.stat(path).st_mode & 0xFFFF) << 16
                info.compress_type = zipfile.ZIP_DEFLATED
                with open(path, "rb") as f:
                    z.writestr(info, f.read())
EOF
}

# True when this machine can compile ahead of time for Linux: a C toolchain to link with, and the compiler package.
can_compile_natively() {
    if ! command -v clang >/dev/null 2>&1 && ! command -v gcc >/dev/null 2>&1; then
        echo "no C toolchain (clang or gcc) to link a native binary with" >&2
        return 1
    fi
    if ! dotnet restore src/Huntlands -r linux-x64 -p:PublishAot=true </dev/null >"$work/aot-restore.log" 2>&1; then
        echo "the ahead-of-time compiler package could not be restored:" >&2
        tail -5 "$work/aot-restore.log" >&2
        return 1
    fi
}

# One Linux archive from a publish folder: the game, the graphics library, the icon, a .desktop file and its installer.
package_linux() {
    local publish="$1" name="$2" dir="$work/linux/$2"
    mkdir -p "$dir"
    cp "$publish/Huntlands" "$publish/libraylib.so" "$dir/"
    # The designers' scene data, beside the game where it reads it (and where a designer can edit it).
    cp -r "$publish/content" "$dir/"
    cp "$work/icons/huntlands.png" "$dir/huntlands.png"
    cat >"$dir/huntlands.desktop" <<EOF
[Desktop Entry]
Type=Application
Version=1.5
Name=Huntlands
Comment=A single-player 3D animal-hunting game
Exec=Huntlands
Icon=huntlands
Terminal=false
Categories=Game;ActionGame;
StartupWMClass=Huntlands
EOF
    cat >"$dir/install-desktop-entry.sh" <<'EOF'
#!/bin/sh
# Adds Huntlands to the desktop's application menu, pointing at this folder (run it again after moving the folder).
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$here" in
    *[\"\`\$\\%]*)
        echo "Move the folder to a path without \", \`, \$, \\ or %: a desktop entry cannot start the game from $here." >&2
        exit 1 ;;
esac
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/huntlands.png" "$data/icons/hicolor/256x256/apps/huntlands.png"
{ sed '/^Exec=/d' "$here/huntlands.desktop"; printf 'Exec="%s"\n' "$here/Huntlands"; } >"$data/applications/huntlands.desktop"
echo "Huntlands is in the application menu (launcher: $data/applications/huntlands.desktop)."
EOF
    chmod +x "$dir/Huntlands" "$dir/install-desktop-entry.sh"
    tar -C "$work/linux" -czf "$out/$name.tar.gz" "$name"
}

# Linux gets a trimmed build always, and a native ahead-of-time one (smaller, quicker to start) where it can be made.
release_linux() {
    dotnet publish src/Huntlands -r linux-x64 "${common[@]}" -p:PublishTrimmed=true -p:PublishSingleFile=true \
        -p:PublishReadyToRun=true -o "$work/linux-trimmed" </dev/null
    package_linux "$work/linux-trimmed" "huntlands-$version-linux-x64"
    echo "linux-x64: trimmed: $out/huntlands-$version-linux-x64.tar.gz"
    if can_compile_natively; then
        dotnet publish src/Huntlands -r linux-x64 "${common[@]}" -p:PublishAot=true -p:StripSymbols=true \
            -o "$work/linux-native" </dev/null
        package_linux "$work/linux-native" "huntlands-$version-linux-x64-native"
        echo "linux-x64: native ahead-of-time: $out/huntlands-$version-linux-x64-native.tar.gz"
    else
        echo "linux-x64: no native ahead-of-time build on this machine" >&2
    fi
}

release_windows() {
    local name="huntlands-$version-win-x64" dir="$work/win/huntlands-$version-win-x64"
    dotnet publish src/Huntlands -r win-x64 "${common[@]}" -p:PublishTrimmed=true -p:PublishSingleFile=true \
        -p:ApplicationIcon="$work/icons/huntlands.ico" -o "$work/win-publish" </dev/null
    mkdir -p "$dir"
    cp "$work/win-publish/Huntlands.exe" "$work/win-publish/raylib.dll" "$dir/"
    cp -r "$work/win-publish/content" "$dir/"
    # A windowed program: the subsystem field of the PE header must say GUI (2), not console (3).
    python3 - "$dir/Huntlands.exe" <<'EOF'
import struct, sys
data = open(sys.argv[1], "rb").read()
pe = struct.unpack_from("<I", data, 0x3C)[0]
subsystem = struct.unpack_from("<H", data, pe + 24 + 68)[0]
if subsystem != 2:
    sys.exit(f"Huntlands.exe is not a windowed program (subsystem {subsystem})")
EOF
    (cd "$work/win" && zip_folder . "$out/$name.zip")
    echo "win-x64: trimmed, windowed: $out/$name.zip"
}

release_mac() {
    local rid="$1" name="huntlands-$version-$1" app="$work/$1/Huntlands.app"
    dotnet publish src/Huntlands -r "$rid" "${common[@]}" -p:PublishTrimmed=true -p:PublishSingleFile=true \
        -o "$work/$rid-publish" </dev/null
    mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
    cp "$work/$rid-publish/Huntlands" "$work/$rid-publish/libraylib.dylib" "$app/Contents/MacOS/"
    cp -r "$work/$rid-publish/content" "$app/Contents/MacOS/"
    chmod +x "$app/Contents/MacOS/Huntlands"
    cp "$work/icons/huntlands.icns" "$app/Contents/Resources/huntlands.icns"
    cat >"$app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
    <key>CFBundleDevelopmentRegion</key>
    <string>en</string>
    <key>CFBundleDisplayName</key>
    <string>Huntlands</string>
    <key>CFBundleExecutable</key>
    <string>Huntlands</string>
    <key>CFBundleIconFile</key>
    <string>huntlands</string>
    <key>CFBundleIdentifier</key>
    <string>org.huntlands.Huntlands</string>
    <key>CFBundleInfoDictionaryVersion</key>
    <string>6.0</string>
    <key>CFBundleName</key>
    <string>Huntlands</string>
    <key>CFBundlePackageType</key>
    <string>APPL</string>
    <key>CFBundleShortVersionString</key>
    <string>$numeric</string>
    <key>CFBundleVersion</key>
    <string>$numeric</string>
    <key>CFBundleGetInfoString</key>
    <string>Huntlands $version</string>
    <key>LSApplicationCategoryType</key>
    <string>public.app-category.games</string>
    <key>LSMinimumSystemVersion</key>
    <string>12.0</string>
    <key>NSHighResolutionCapable</key>
    <true/>
</dict>
</plist>
EOF
    python3 -c "import plistlib, sys; plistlib.load(open(sys.argv[1], 'rb'))" "$app/Contents/Info.plist"
    (cd "$work/$rid" && zip_folder . "$out/$name.zip")
    echo "$rid: trimmed, Huntlands.app: $out/$name.zip"
}

for rid in "${rids[@]}"; do
    echo "== $rid"
    case "$rid" in
        linux-x64) release_linux ;;
        win-x64) release_windows ;;
        osx-arm64 | osx-x64) release_mac "$rid" ;;
        *) echo "no release build for $rid" >&2; exit 1 ;;
    esac
done
echo "== archives"
ls -l "$out"
