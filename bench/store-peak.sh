#!/bin/sh
# Starts the game headless on each hostile prefs.json of bench/FreeCell.Bench/StorePeak.cs, one process a
# case, and prints the game's own line and /usr/bin/time's peak resident set.
#   sh bench/store-peak.sh [case ...]     (default: every case)
set -e
cd "$(dirname "$0")/.."
dotnet build bench/FreeCell.Bench -c Release -v q -nologo >/dev/null
dll=bench/FreeCell.Bench/bin/Release/net10.0/FreeCell.Bench.dll
cases=${*:-"plain blocks-100k blocks-400k blocks-max three-records text-max record-max random-max member-max many-keys most-keys deep-max"}
for c in $cases; do
    dir=$(mktemp -d)
    dotnet "$dll" store-peak-write "$c" "$dir"
    /usr/bin/time -v -o "$dir/time.txt" dotnet "$dll" store-peak "$c" "$dir" 2>/dev/null || echo "$c: failed"
    echo "    peak resident $(awk '/Maximum resident/ {printf "%.0f MB", $6/1024}' "$dir/time.txt"), wall $(awk '/Elapsed/ {print $8}' "$dir/time.txt")"
    rm -rf "$dir"
done
