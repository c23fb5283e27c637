#!/usr/bin/env bash
# Records the golden replays again, after a change to play that is meant (levels, enemies, weapons, aim tuning):
# the bench's skilled bot plays every level until it wins (one win a level, a few seconds in all) and writes
# tests/replays/level-NN.replay with its outcome line beside it in level-NN.txt. `git diff tests/replays/*.txt`
# then shows what the change did to each level. Extra arguments go to `balance --record`: [attempts] [seed].
set -euo pipefail
cd "$(dirname "$0")/.."
rm -f tests/replays/level-*.replay tests/replays/level-*.txt
dotnet run -c Release --project bench/Convoy.Bench -- balance --record tests/replays "$@"
