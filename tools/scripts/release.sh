#!/bin/sh
# One release archive per platform: publishes the program self-contained for each runtime and packs
# the folder as release/vornak-VERSION-RUNTIME.tar.gz (Linux, macOS) or .zip (Windows).
# Usage: tools/scripts/release.sh [RUNTIME...]   (from the repository root; default linux-x64 win-x64 osx-arm64)
set -eu
[ -f Vornak.slnx ] || { echo "release: run it from the repository root" >&2; exit 2; }
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[ -n "$version" ] || version=0.0.0
[ $# -gt 0 ] || set -- linux-x64 win-x64 osx-arm64
mkdir -p release
for rid in "$@"; do
    name="vornak-$version-$rid"
    dir="release/$name"
    rm -rf "$dir"
    dotnet publish app -c Release -r "$rid" --self-contained -nologo -v q -o "$dir"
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
