#!/usr/bin/env bash
# Runs every test of the game headless. Extra arguments go to `dotnet test` (for example -c Release --no-build).
set -uo pipefail
cd "$(dirname "$0")"
exec dotnet test tests/Velmor.Tests/Velmor.Tests.csproj "$@"
