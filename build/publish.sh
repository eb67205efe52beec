#!/usr/bin/env bash
# Builds the programs to hand out: self-contained, started without the .NET SDK.
#   build/publish.sh                 all three: linux-x64 (native AOT), win-x64 and osx-arm64 (single-file ReadyToRun)
#   build/publish.sh linux-x64       only the named ones
# Each lands in out/publish/<rid>/ with its assets; Linux also gets a .desktop entry and an icon.
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

targets=("$@")
if ((${#targets[@]} == 0)); then targets=(linux-x64 win-x64 osx-arm64); fi

for rid in "${targets[@]}"; do
    case "$rid" in
        linux-x64|win-x64|osx-arm64) ;;
        *) echo "publish: unknown target '$rid' (known: linux-x64 win-x64 osx-arm64)" >&2; exit 2 ;;
    esac
    out="out/publish/$rid"
    rm -rf "$out"
    echo "publish: $rid -> $out"
    # The project file holds each target's settings (native AOT, or single-file ReadyToRun).
    dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" -o "$out" -nologo -v quiet
    # Debug symbols stay with the developers.
    find "$out" -maxdepth 1 \( -name '*.pdb' -o -name '*.dbg' \) -delete
    if [[ $rid == linux-* ]]; then
        cp build/linux/mergetide.desktop build/linux/mergetide.svg build/linux/install-desktop-entry.sh "$out/"
        chmod +x "$out/install-desktop-entry.sh" "$out/mergetide"
    fi
    du -sh "$out" | sed 's/^/publish: size /'
done
