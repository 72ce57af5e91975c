#!/usr/bin/env bash
# Builds the packages players download: one self-contained folder per platform in dist/, and an archive of each.
# usage: packaging/publish.sh [RID ...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
project=src/Duskholm/Duskholm.csproj
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version=$(dotnet msbuild "$project" -getProperty:Version -p:Configuration=Release)
[ -n "$version" ] || { echo "error: the project has no Version" >&2; exit 1; }

# The controls live once, in the main README; the players' README takes them from there.
controls=$(awk '/^## Controls/ { on = 1; next } on && /^## / { exit } on' README.md)
[ -n "$controls" ] || { echo "error: README.md has no Controls section" >&2; exit 1; }

player_readme() {
    local rid=$1 start settings
    case "$rid" in
        linux-*)
            start="Start ./Duskholm from this folder. To have it in your application menu, run
./install-desktop-entry.sh once (./install-desktop-entry.sh --remove takes it out again).
It needs glibc 2.35 or newer (Ubuntu 22.04, Debian 12, Fedora 36 and later), an X11 or XWayland
desktop and a graphics driver with OpenGL 3.3; sound is optional."
            settings='~/.config/duskholm (or $XDG_CONFIG_HOME/duskholm)' ;;
        win-*)
            start="Start Duskholm.exe from this folder. Windows may warn that the program is from an
unknown publisher: choose \"More info\", then \"Run anyway\". It needs 64-bit Windows 10 or newer
and a graphics driver with OpenGL 3.3; sound is optional."
            settings='%APPDATA%\Duskholm' ;;
        osx-*)
            start="Start ./Duskholm from this folder in Terminal. The first time, macOS may refuse a
program downloaded from the internet: run  xattr -dr com.apple.quarantine .  in this folder,
or allow it under System Settings > Privacy & Security."
            settings='~/.config/duskholm (or $XDG_CONFIG_HOME/duskholm)' ;;
    esac
    local title="Duskholm $version ($rid)"
    cat <<TEXT
$title
${title//?/=}

A single-player, first-person horror shooter. Nothing needs installing: everything the game
needs is in this folder.

Starting
--------
$start

Controls
--------
$controls

Settings and saved progress
---------------------------
Kept in $settings, as settings.json.
Delete that folder to start over from the defaults.

If the game crashes
-------------------
The log of the last run is duskholm.log in the same folder. Please send it with your report,
together with what you were doing, the version above and your system.
TEXT
}

make_archive() {
    local rid=$1 name="Duskholm-$version-$rid"
    rm -f "dist/$name.tar.gz" "dist/$name.zip"
    case "$rid" in
        win-*)
            if command -v python3 >/dev/null 2>&1; then
                python3 - "dist/$rid" "dist/$name.zip" "$name" <<'PY'
import os, sys, zipfile
src, out, top = sys.argv[1:]
with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED) as z:
    for folder, _, files in os.walk(src):
        for f in sorted(files):
            path = os.path.join(folder, f)
            z.write(path, os.path.join(top, os.path.relpath(path, src)))
PY
            else
                echo "note: no python3, so no zip of $rid (the folder dist/$rid is complete)" >&2
                return
            fi
            echo "dist/$name.zip" ;;
        *)
            tar -C dist --transform "s,^$rid,$name," -czf "dist/$name.tar.gz" "$rid"
            echo "dist/$name.tar.gz" ;;
    esac
}

for rid in "${rids[@]}"; do
    [ -f "src/Duskholm/Properties/PublishProfiles/$rid.pubxml" ] || { echo "error: no publish profile for $rid" >&2; exit 2; }
    out="dist/$rid"
    rm -rf "$out"
    echo "== $rid: publishing Duskholm $version"
    dotnet publish "$project" -p:PublishProfile="$rid" -p:PublishDir="$root/$out/" -nologo -v quiet
    if [ "${rid%%-*}" = win ]; then player_readme "$rid" | sed 's/$/\r/' > "$out/README.txt"
    else player_readme "$rid" > "$out/README.txt"; fi
    if [ "${rid%%-*}" = linux ]; then
        cp packaging/linux/duskholm.desktop packaging/linux/install-desktop-entry.sh "$out/"
        chmod +x "$out/install-desktop-entry.sh" "$out/Duskholm"
        # The icon comes from the game's own drawing code; the package just built draws it when it runs here.
        if [ "$(uname -sm)" = "Linux x86_64" ] && [ "$rid" = linux-x64 ]; then
            "$out/Duskholm" --export-icon "$out/duskholm.png"
        else
            dotnet run -c Release --project "$project" -- --export-icon "$out/duskholm.png"
        fi
    fi
    archive=$(make_archive "$rid")
    echo "   $out: $(du -sh "$out" | cut -f1), $archive: $(du -sh "$archive" 2>/dev/null | cut -f1)"
done
