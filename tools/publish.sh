#!/bin/sh
# Release build: one self-contained, ReadyToRun folder per platform under publish/<platform>/.
#   sh tools/publish.sh                 # linux-x64 win-x64 osx-x64 osx-arm64
#   sh tools/publish.sh linux-x64       # just one
# Each folder runs without an installed .NET (publish/linux-x64/Kestrelon, publish/win-x64/Kestrelon.exe, ...).
# linux-arm64 builds too, but Raylib-cs ships no native raylib for it, so that folder cannot open a window.
set -e
cd "$(dirname "$0")/.."
platforms=${*:-"linux-x64 win-x64 osx-x64 osx-arm64"}
for rid in $platforms; do
    dotnet publish src/Kestrelon -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -o "publish/$rid"
done
