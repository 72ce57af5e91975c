#!/usr/bin/env bash
# Starts a built package the way a player's machine would, with no .NET SDK or runtime to be found:
# S_01 headless for 300 frames, every scene headless for a few frames (the first start stores its settings),
# and (with Xvfb) the menu in a window.
# usage: packaging/check-package.sh [PACKAGE_DIR] [SCREENSHOT_FILE]   (default dist/linux-x64, a temporary file)
set -euo pipefail
pkg=$(cd "${1:-$(dirname "$0")/../dist/linux-x64}" && pwd)
shot=${2:-}
[ -x "$pkg/Duskholm" ] || { echo "error: no executable Duskholm in $pkg" >&2; exit 2; }

# As root, run again in a private mount namespace and hide every .NET install and package cache there
# behind an empty mount.
if [ -z "${DUSKHOLM_SDK_HIDDEN:-}" ] && [ "$(id -u)" = 0 ] && command -v unshare >/dev/null 2>&1; then
    DUSKHOLM_SDK_HIDDEN=1 exec unshare -m --propagation private bash "$0" "$pkg" "$shot"
fi
if [ -n "${DUSKHOLM_SDK_HIDDEN:-}" ]; then
    sdk=$(command -v dotnet || true)
    for d in ${sdk:+"$(dirname "$(readlink -f "$sdk")")"} "${DOTNET_ROOT:-}" "$HOME/.dotnet" /usr/share/dotnet /usr/lib/dotnet /opt/dotnet \
        "${NUGET_PACKAGES:-}" "$HOME/.nuget" /opt/nuget; do
        if [ -n "$d" ] && [ -d "$d" ]; then mount -t tmpfs none "$d"; fi
    done
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/home"
# Nothing from the developer's environment: no DOTNET_ROOT, no SDK on the PATH.
run() { (cd "$pkg" && env -i PATH=/usr/bin:/bin HOME="$work/home" "$@"); }
if run sh -c 'command -v dotnet' >/dev/null; then
    echo "note: a dotnet is still on the PATH ($(run sh -c 'command -v dotnet')); DOTNET_ROOT is unset"
else
    echo "no dotnet to be found"
fi

fail() { echo "FAIL: $*" >&2; exit 1; }

# True when an assembly carries code compiled ahead beside its IL (a managed native header in its CLI header).
compiled_ahead() {
    local f=$1 pe dirs rva nsec sec i va size raw off=""
    u16() { od -An -t u2 -j "$2" -N 2 "$1" | tr -d ' '; }
    u32() { od -An -t u4 -j "$2" -N 4 "$1" | tr -d ' '; }
    pe=$(u32 "$f" 60)
    dirs=$((pe + 24 + ($(u16 "$f" $((pe + 24))) == 267 ? 96 : 112)))
    rva=$(u32 "$f" $((dirs + 14 * 8)))
    nsec=$(u16 "$f" $((pe + 6)))
    sec=$((pe + 24 + $(u16 "$f" $((pe + 20)))))
    for ((i = 0; i < nsec; i++)); do
        size=$(u32 "$f" $((sec + 40 * i + 8))); va=$(u32 "$f" $((sec + 40 * i + 12))); raw=$(u32 "$f" $((sec + 40 * i + 20)))
        if ((rva >= va && rva < va + size)); then off=$((rva - va + raw)); break; fi
    done
    [ -n "$off" ] && (($(u32 "$f" $((off + 68))) > 0))
}

# Start-up and first loads rely on the game's own code being compiled ahead in the package.
for asm in Duskholm Duskholm.Platform Duskholm.Game Duskholm.Content Duskholm.Raylib; do
    [ -f "$pkg/$asm.dll" ] || fail "the package has no $asm.dll"
    compiled_ahead "$pkg/$asm.dll" || fail "$asm.dll in the package holds IL only (the package is published compiled ahead)"
done
echo "the game's assemblies are compiled ahead"

state=$(run ./Duskholm --scene S_01 --headless --frames 300 --data-dir "$work/s01") || fail "S_01 exited $?"
case "$state" in *'"scene":"S_01","frame":300'*) echo "S_01: 300 frames headless" ;; *) fail "S_01 state: $state" ;; esac

listing=$(run ./Duskholm --scene '?' --headless 2>&1 >/dev/null || true)
scenes=$(printf '%s\n' "$listing" | sed -n 's/.*Valid scenes: //p' | tr -d ',')
[ -n "$scenes" ] || fail "the package did not list its scenes"
export pkg work
# shellcheck disable=SC2016
printf '%s\n' $scenes | xargs -P "$(nproc)" -I{} sh -c '
    cd "$pkg" && out=$(env -i PATH=/usr/bin:/bin HOME="$work/home" ./Duskholm --scene "$1" --headless --frames 30 --data-dir "$work/scene-$1" 2>"$work/$1.err") \
        && case "$out" in *"\"frame\":30"*) ;; *) exit 1 ;; esac \
        || { echo "FAIL: scene $1: $(tail -3 "$work/$1.err")" >&2; exit 1; }' sh {} || fail "a scene did not load"
echo "every scene loads: $(echo $scenes | wc -w) scenes, 30 frames each"
first=${scenes%% *}
[ -s "$work/scene-$first/settings.json" ] || fail "a first start ($first) stored no settings.json"
echo "a first start stores its settings"

if command -v xvfb-run >/dev/null 2>&1; then
    png=${shot:-$work/menu.png}
    run xvfb-run -a -s "-screen 0 1280x720x24" ./Duskholm --frames 120 --screenshot "$png" --data-dir "$work/window" >/dev/null 2>"$work/window.err" \
        || fail "windowed run exited $?: $(tail -3 "$work/window.err")"
    [ -s "$png" ] || fail "windowed run saved no screenshot"
    echo "window: 120 frames of the menu, screenshot $png"
else
    echo "note: no xvfb-run, so no windowed run"
fi
echo "package OK: $pkg"
