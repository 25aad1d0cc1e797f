#!/usr/bin/env bash
# Runs every test. Window tests need a display: without one, this starts a virtual one when xvfb-run is installed
# (and those tests skip with a message when neither is there).
set -euo pipefail
cd "$(dirname "$0")"
results="${TEST_RESULTS_DIR:-TestResults}"
rm -rf "$results"
cmd=(dotnet test Kavrolo.slnx --logger "trx" --results-directory "$results" "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1920x1080x24" "${cmd[@]}"
else
  "${cmd[@]}"
fi
