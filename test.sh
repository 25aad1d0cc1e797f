#!/usr/bin/env bash
# Runs every test. Window tests need a display: without one, this starts a virtual one when xvfb-run is installed
# (and those tests skip with a message when neither is there).
set -uo pipefail
cd "$(dirname "$0")"
results="${TEST_RESULTS_DIR:-TestResults}"
cmd=(dotnet test Kavrolo.slnx --logger "trx" --results-directory "$results" "$@")

run() {
  rm -rf "$results"
  if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    xvfb-run -a -s "-screen 0 1920x1080x24" "${cmd[@]}"
  else
    "${cmd[@]}"
  fi
}

log=$(mktemp)
trap 'rm -f "$log"' EXIT
run 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
# The software GL under a virtual display now and then brings down a test process that has opened and closed many
# windows (the game itself opens one per process). When a run was cut short that way and no test failed, run it
# once more, so that a crash of the display stack is not taken for a failing test; a second crash stands.
if [ "$status" -ne 0 ] && grep -q "Test Run Aborted" "$log" && ! grep -qE "^\s+Failed [A-Za-z]" "$log"; then
  echo "a test process crashed without a failing test; running the suite once more"
  run
  status=$?
fi
exit "$status"
