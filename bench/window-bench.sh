#!/usr/bin/env bash
# Builds the game, the raylib reference and the window benchmark in Release, then runs the comparison on one
# virtual display (Xvfb with Mesa's software OpenGL). Options go to the comparison: --runs N, --frames N, --sizes, --start-only.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
for project in src/Vellowick bench/Vellowick.Reference bench/Vellowick.WindowBench; do
    dotnet build -c Release "$project" -v quiet -nologo >/dev/null
done
exec xvfb-run -a -s "-screen 0 1280x720x24 -noreset" \
    dotnet bench/Vellowick.WindowBench/bin/Release/net10.0/Vellowick.WindowBench.dll compare "$@"
