#!/usr/bin/env bash
# Mutation testing of game folders: tools/mutation.sh FOLDER... (folders of src/CornerShop, e.g. data checkout).
# Runs Stryker.NET (the local tool in .config/dotnet-tools.json) once per folder, one folder at a time, and prints
#   mutation folder=NAME score=PCT killed=N survived=N no_coverage=N
# score counts timeouts as killed, as Stryker does; compile errors and ignored mutants are left out.
# Slow (minutes per folder): not part of CI or of `dotnet test`. MUTATION_CONCURRENCY (default 4) caps the test runners.
# Reports stay in tests/CornerShop.Tests/StrykerOutput/FOLDER/reports/ (mutation-report.json, open it in any viewer).
set -uo pipefail
cd "$(dirname "$0")/.."
[ $# -gt 0 ] || { echo "usage: tools/mutation.sh FOLDER... (folders of src/CornerShop)" >&2; exit 2; }
dotnet tool restore >/dev/null || { echo "could not restore the local dotnet tools" >&2; exit 1; }
TESTS=tests/CornerShop.Tests
# The config's own exclusions ("!…" under mutate) are passed along with the folder, so they hold whichever way
# the command line and the file are combined.
excluded=()
while IFS= read -r pattern; do excluded+=(-m "$pattern"); done < <(sed -n 's/^ *- *"\(!.*\)" *$/\1/p' "$TESTS/stryker-config.yaml")
rc=0
for folder in "$@"; do
  folder=${folder%/}
  if [ ! -d "src/CornerShop/$folder" ]; then echo "no such folder: src/CornerShop/$folder" >&2; rc=1; continue; fi
  out="$PWD/$TESTS/StrykerOutput/$folder"
  rm -rf "$out"
  log="$out.log"; mkdir -p "$(dirname "$log")"
  if ! (cd "$TESTS" && dotnet stryker -f stryker-config.yaml --concurrency "${MUTATION_CONCURRENCY:-4}" \
          -m "**/$folder/**/*.cs" "${excluded[@]}" -O "$out") > "$log" 2>&1; then
    tail -20 "$log" >&2; echo "mutation folder=$folder failed (log: $log)" >&2; rc=1; continue
  fi
  report="$out/reports/mutation-report.json"
  [ -f "$report" ] || { echo "mutation folder=$folder: no report (log: $log)" >&2; rc=1; continue; }
  jq -r --arg f "$folder" '
    [.files[].mutants[].status] as $s
    | def n(x): [$s[] | select(. == x)] | length;
      (n("Killed") + n("Timeout")) as $k | n("Survived") as $sv | n("NoCoverage") as $nc
    | "mutation folder=\($f) score=\(if $k + $sv + $nc == 0 then "n/a" else ((1000 * $k / ($k + $sv + $nc) | round) / 10 | tostring) + "%" end) killed=\($k) survived=\($sv) no_coverage=\($nc)"' "$report"
done
exit $rc
