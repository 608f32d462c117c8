#!/usr/bin/env bash
# Builds the window benchmark in Release and measures the world swaps on a virtual display (Xvfb with Mesa's
# software OpenGL): the longest main-thread frame of each swap, with and without the code warm-up. Options go to
# the benchmark: --runs N.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build -c Release bench/Vellowick.WindowBench -v quiet -nologo >/dev/null
exec xvfb-run -a -s "-screen 0 1280x720x24 -noreset" \
    dotnet bench/Vellowick.WindowBench/bin/Release/net10.0/Vellowick.WindowBench.dll swap "$@"
