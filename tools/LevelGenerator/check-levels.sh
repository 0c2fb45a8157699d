#!/usr/bin/env bash
# The whole-set check of the built-in levels (a few minutes on a few cores): the committed chapter set and packs keep
# every level rule, no level repeats another, every level is what the generator draws, and every deal the game can make
# of every level (every seed 0-999, every layout the difficulty adjustment can give it) is solved and won on the model.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build tools/LevelGenerator -c Release -nologo -v quiet
dotnet run --project tools/LevelGenerator -c Release --no-build -- --check
dotnet run --project tools/LevelGenerator -c Release --no-build -- --verify
