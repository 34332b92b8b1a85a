#!/usr/bin/env bash
# The long reliability checks of Starsign (see docs/RELIABILITY.md).
#
#   tools/soak.sh            every long check: the program for two hours of game time per seed,
#                            then the long forms of the reliability tests (STARSIGN_LONG=1)
#   tools/soak.sh program    only the program soak
#   tools/soak.sh tests      only the long reliability tests
#
# FRAMES (default 432000, two hours at 60 frames a second) and SEEDS (default "1 7 42 1234")
# change the program soak. The tests run under xvfb-run when it is there and no display is set.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
what="${1:-all}"
frames="${FRAMES:-432000}"
seeds="${SEEDS:-1 7 42 1234}"
failed=0

program_soak() {
    dotnet build src/Starsign -c Release -v q -nologo >/dev/null
    local exe="src/Starsign/bin/Release/net10.0/starsign.dll"
    local data
    data="$(mktemp -d -t starsign-soak-XXXXXX)"
    echo "program soak: $frames frames a seed, one data folder for all seeds: $data"
    for seed in $seeds; do
        local out="$data/out-$seed.txt" dump="$data/dump-$seed.json" marks="$data/marks-$seed.txt" code=0
        local start=$SECONDS
        # A dump every ten minutes of play, to see that the game keeps going.
        : >"$marks"
        for ((f = 36000; f < frames; f += 36000)); do echo "$f dump $data/mark-$seed-$f.json" >>"$marks"; done
        if [ -x /usr/bin/time ]; then
            /usr/bin/time -f "%M" -o "$data/rss-$seed.txt" \
                dotnet "$exe" --headless --autoplay --seed "$seed" --frames "$frames" --data-dir "$data" --dump "$dump" --script "$marks" >"$out" 2>"$data/err-$seed.txt" || code=$?
        else
            dotnet "$exe" --headless --autoplay --seed "$seed" --frames "$frames" --data-dir "$data" --dump "$dump" --script "$marks" >"$out" 2>"$data/err-$seed.txt" || code=$?
        fi
        local runs frame
        runs="$(grep -c "Curtain falling before the run" "$out" || true)"
        frame="$(grep -o '"frame": *[0-9]*' "$dump" 2>/dev/null | grep -o '[0-9]*$' || echo none)"
        local rss=""
        [ -f "$data/rss-$seed.txt" ] && rss=", peak memory $(tail -1 "$data/rss-$seed.txt") kB"
        echo "seed $seed: exit $code, dump frame $frame, $runs runs started, $((SECONDS - start)) s$rss"
        grep -h "^WARNING" "$out" | sort | uniq -c | sed 's/^/    /' || true
        # Ten minutes without a single meteor counted: the game stands still.
        local last="" still=""
        for ((f = 36000; f < frames; f += 36000)); do
            local now
            now="$(grep -o '"enemies": *[0-9]*' "$data/mark-$seed-$f.json" 2>/dev/null | grep -o '[0-9]*$' || echo 0)"
            if [ -n "$last" ] && [ "$now" = "$last" ] && [ -z "$still" ]; then still=$f; fi
            last="$now"
        done
        if [ -n "$still" ]; then
            echo "seed $seed FAILED: no meteor was counted in the ten minutes before frame $still: the game stood still"
            failed=1
        fi
        if [ "$code" != 0 ] || [ "$frame" != "$frames" ]; then
            echo "seed $seed FAILED: see $out and $data/err-$seed.txt"
            failed=1
        fi
    done
    if [ -f "$data/settings.db" ] && command -v sqlite3 >/dev/null; then
        echo "stored progress: $(sqlite3 "$data/settings.db" 'PRAGMA integrity_check')"
        sqlite3 "$data/settings.db" "SELECT key || '=' || value FROM settings ORDER BY key" | tr '\n' ' '
        echo
    fi
}

long_tests() {
    local run=(env STARSIGN_LONG=1 dotnet test tests/Starsign.Tests --filter "FullyQualifiedName~Starsign.Tests.Reliability"
        --logger "console;verbosity=normal")
    if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then run=(xvfb-run -a "${run[@]}"); fi
    "${run[@]}" || failed=1
}

case "$what" in
    all) program_soak; long_tests ;;
    program) program_soak ;;
    tests) long_tests ;;
    *) echo "usage: tools/soak.sh [all|program|tests]" >&2; exit 2 ;;
esac
exit "$failed"
