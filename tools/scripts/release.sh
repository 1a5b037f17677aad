#!/bin/sh
# One release archive per platform: publishes the program self-contained for each runtime and packs
# the folder as release/vornak-VERSION-RUNTIME.tar.gz (Linux, macOS) or .zip (Windows).
# The machine's own platform (linux-x64 here) is compiled natively, linked with the C compiler (gcc
# or clang); the others cannot be linked from here and are precompiled (ReadyToRun, composite).
# --ready-to-run makes every runtime the precompiled kind (a machine with no C compiler).
# Usage: tools/scripts/release.sh [--ready-to-run] [RUNTIME...]   (from the repository root; default linux-x64 win-x64 osx-arm64)
set -eu
[ -f Vornak.slnx ] || { echo "release: run it from the repository root" >&2; exit 2; }
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[ -n "$version" ] || version=0.0.0
kind=
if [ "${1:-}" = --ready-to-run ]; then kind=-p:PublishAot=false; shift; fi
[ $# -gt 0 ] || set -- linux-x64 win-x64 osx-arm64
mkdir -p release
for rid in "$@"; do
    name="vornak-$version-$rid"
    dir="release/$name"
    rm -rf "$dir"
    dotnet publish app -c Release -r "$rid" --self-contained -nologo -v q -o "$dir" $kind
    if [ ! -f "$dir/vornak.dll" ]; then
        # Natively compiled: the debugger's symbols stay out of the archive, beside it, and the
        # managed symbol files describe nothing in it.
        mkdir -p release/symbols
        for dbg in "$dir"/*.dbg; do [ -f "$dbg" ] && mv "$dbg" "release/symbols/$name.dbg"; done
        rm -f "$dir"/*.pdb "$dir"/*.runtimeconfig.json
        echo "release: $rid compiled natively"
    else
        echo "release: $rid precompiled (ReadyToRun)"
    fi
    case "$rid" in
        linux-*) cp tools/scripts/install-desktop.sh "$dir/" ;;
    esac
    case "$rid" in
        win-*)
            rm -f "release/$name.zip"
            (cd release && python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[1])' "$name")
            echo "release: release/$name.zip" ;;
        *)
            tar -C release -czf "release/$name.tar.gz" "$name"
            echo "release: release/$name.tar.gz" ;;
    esac
done
