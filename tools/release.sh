#!/usr/bin/env bash
# Builds the game as a program a person installs: self-contained (no .NET needed), one executable compiled ahead
# (ReadyToRun), its content, fonts and native window library beside it; for Linux also an icon, a .desktop entry
# and an installer. Each runtime goes to release/<rid>/balloon-relay/, packed as release/balloon-relay-<version>-<rid>.tar.gz.
#
#   tools/release.sh                      linux-x64
#   tools/release.sh win-x64 osx-arm64    other runtimes (built here, not run here)
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' app/App.csproj)

for rid in "${rids[@]}"; do
    out="release/$rid/balloon-relay"
    rm -rf "$out"
    dotnet publish app/App.csproj -c Release -r "$rid" --self-contained true \
        -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=none -o "$out"
    case "$rid" in
        linux-*)
            cp tools/release/balloon-relay.png tools/release/balloon-relay.desktop "$out/"
            install -m 755 tools/release/install.sh "$out/install.sh"
            ;;
    esac
    tar -C "release/$rid" -czf "release/balloon-relay-$version-$rid.tar.gz" balloon-relay
    echo "Built $out ($(du -sh "$out" | cut -f1)), packed as release/balloon-relay-$version-$rid.tar.gz"
done
