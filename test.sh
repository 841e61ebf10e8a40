#!/usr/bin/env bash
# Runs every test project. GUI tests need a display: the whole run goes under xvfb-run, with OpenAL
# told to use no sound device. Prints "tests: N passed, N failed" as its last line.
set -u
cd "$(dirname "$0")"

need_pkgs=()
command -v dotnet >/dev/null || { echo "test.sh: the .NET 10 SDK (dotnet) is not on PATH; install it first." >&2; exit 2; }
command -v xvfb-run >/dev/null || need_pkgs+=(xvfb)
command -v xauth >/dev/null || need_pkgs+=(xauth)
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || need_pkgs+=(libgl1)
ls /usr/lib/*/dri/swrast_dri.so /usr/lib/*/dri/kms_swrast_dri.so >/dev/null 2>&1 || need_pkgs+=(libgl1-mesa-dri)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "test.sh: installing ${need_pkgs[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq && apt-get install -y -qq --no-install-recommends "${need_pkgs[@]}" >/dev/null \
      || { echo "test.sh: could not install ${need_pkgs[*]}" >&2; exit 2; }
  else
    echo "test.sh: these Debian packages are missing: ${need_pkgs[*]}" >&2
    echo "         install them with: sudo apt-get install ${need_pkgs[*]}" >&2
    exit 2
  fi
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
export ALSOFT_DRIVERS=null
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
xvfb-run -a -s "-screen 0 1280x800x24" \
  dotnet test Movra.sln --blame-hang-timeout 10m "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# One summary line per test project: "Passed!  - Failed: 0, Passed: 12, Skipped: 0, Total: 12, ..."
passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
passed=${passed:-0}; failed=${failed:-0}
# Every test project must have reported its summary; a missing one means a build failure or a crashed host.
projects=$(ls tests/*/*.Tests.csproj | wc -l)
summaries=$(grep -cE '^(Passed|Failed)! +- ' "$log")
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  if [ "$summaries" -ge "$projects" ]; then
    # All projects ran and passed; the non-zero code came from the display wrapper's own shutdown.
    echo "test.sh: warning: dotnet test under xvfb-run exited with $status although all $projects test projects passed" >&2
    status=0
  else
    echo "test.sh: dotnet test exited with $status and only $summaries of $projects test projects reported (a build failure or a crashed test host)" >&2
    failed=1
  fi
fi
echo "tests: $passed passed, $failed failed"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
