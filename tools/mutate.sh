#!/usr/bin/env bash
# Mutation testing on demand (not part of CI): puts small faults into one area's code, runs the tests that cover
# each one, and lists the faults no test noticed. See docs/testing.md.
#
#   tools/mutate.sh SCOPE [SCOPE...]     scopes: core save timers requests level-reader rules engine-rules, or all
#   CONCURRENCY=6 tools/mutate.sh timers  parallel test sessions (default 6)
#
# Reports go to out/mutation/SCOPE/ (html and json); the survivors of each scope are printed at the end and
# written to out/mutation/SCOPE/survivors.txt.
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
root=$(pwd)
concurrency=${CONCURRENCY:-6}

scope_project() {
  case "$1" in
    engine-rules) echo Velmor.Engine.csproj ;;
    *) echo Velmor.Game.csproj ;;
  esac
}

# The tests each scope runs: the folders that exercise its code. A scope runs only these, which keeps a run to
# minutes, and leaves out the suites that start servers, windows and other processes, whose test host does not
# report back under the mutation runner.
scope_tests() {
  case "$1" in
    core) echo 'FullyQualifiedName~Velmor.Tests.Core' ;;
    save|rules) echo 'FullyQualifiedName~Velmor.Tests.Data' ;;
    timers) echo 'FullyQualifiedName~Velmor.Tests.Data|FullyQualifiedName~Velmor.Tests.Rewards' ;;
    requests) echo 'FullyQualifiedName~Velmor.Tests.Backend.RequestHandler|FullyQualifiedName~Velmor.Tests.Backend.RequestBuilding|FullyQualifiedName~Velmor.Tests.Backend.HostileReply|FullyQualifiedName~Velmor.Tests.Backend.SdkBasics' ;;
    level-reader) echo 'FullyQualifiedName~Velmor.Tests.Match3' ;;
    engine-rules) echo 'FullyQualifiedName~Velmor.Tests.Engine' ;;
    *) return 1 ;;
  esac
}

# Globs are matched against the mutated project's files.
scope_globs() {
  case "$1" in
    core) echo '**/core/**/*.cs' ;;
    save) echo '**/data/profile/*.cs' ;;
    timers) echo '**/data/timers/*.cs' ;;
    requests) echo '**/backend/APIRequestHandler.cs **/backend/AuthToken.cs' ;;
    level-reader) echo '**/match3/board/json/*.cs' ;;
    rules) echo '**/data/localization/LocalizationService.cs' ;;
    engine-rules) echo '**/UI/RectTransform.cs **/Net/WebRequest.cs **/Loop/MainThread.cs **/Tweens/Tweening.cs **/Audio/AudioMixer.cs' ;;
    *) return 1 ;;
  esac
}

scopes=("$@")
if [ "${#scopes[@]}" -eq 0 ]; then
  sed -n '2,9p' "$0"
  exit 2
fi
if [ "${scopes[0]}" = all ]; then
  scopes=(core save timers requests level-reader rules engine-rules)
fi

dotnet tool restore >/dev/null || { echo "could not restore the tools of .config/dotnet-tools.json"; exit 1; }

status=0
for scope in "${scopes[@]}"; do
  globs=$(scope_globs "$scope") || { echo "unknown scope: $scope"; status=2; continue; }
  out="$root/out/mutation/$scope"
  rm -rf "$out"
  mkdir -p "$out"
  args=()
  for g in $globs; do
    args+=(--mutate "$g")
  done

  echo "== $scope: $(scope_project "$scope") $globs (tests: $(scope_tests "$scope"))"
  (cd tests/Velmor.Tests && dotnet stryker --project "$(scope_project "$scope")" "${args[@]}" \
      --test-case-filter "$(scope_tests "$scope")" --concurrency "$concurrency" --reporter html --reporter json --reporter progress --output "$out") \
    > "$out/stryker.log" 2>&1 || { echo "stryker failed for $scope (see $out/stryker.log)"; status=1; continue; }

  report="$out/reports/mutation-report.json"
  # One line per surviving mutant: file:line mutator -> replacement.
  jq -r --arg root "$root/" '.files | to_entries[] | .key as $f | .value.mutants[]
      | select(.status == "Survived" or .status == "NoCoverage")
      | "\($f | ltrimstr($root)):\(.location.start.line) [\(.status)] \(.mutatorName): \(.replacement // "" | gsub("\\s+"; " ") | .[0:100])"' \
    "$report" | sort -t: -k1,1 -k2,2n > "$out/survivors.txt"
  jq -r '[.files[].mutants[].status] | group_by(.) | map("\(.[0]): \(length)") | join(", ")' "$report"
  cat "$out/survivors.txt"
done
exit $status
