#!/usr/bin/env bash
# The public top-ten page in headless Chromium: the service on a new database, ten players of whom some
# chose names made of markup, a phone-sized screenshot, and a check of the page's DOM that every name
# arrived as text and none as an element.
#
#   tools/highscores-page/run.sh [SCREENSHOT.png]      (default: shots/highscores-page.png)
#
# Needs Debian's chromium and curl. Runs by hand; exit code 0 when the check holds.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=$(realpath -m "${1:-shots/highscores-page.png}")
for tool in chromium curl dotnet; do
  command -v "$tool" >/dev/null 2>&1 || { echo "needs $tool (Debian: apt-get install chromium curl)"; exit 3; }
done
mkdir -p "$(dirname "$out")"

work=$(mktemp -d "${TMPDIR:-/tmp}/kestrin-page-XXXXXX")
service=
cleanup() { [ -n "$service" ] && kill "$service" 2>/dev/null && wait "$service" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

dotnet build -c Release src/highscores -o "$work/bin" -v q -nologo >/dev/null
key=PageCheckKey0123456
HIGHSCORES_SECRET_KEY=$key HIGHSCORES_DB="$work/scores.db" HIGHSCORES_SUBMITS_PER_MINUTE=0 \
  dotnet "$work/bin/Kestrin.Chess.HighScores.dll" --urls http://127.0.0.1:0 >"$work/service.log" 2>&1 &
service=$!
base=
for _ in $(seq 1 100); do
  base=$(grep -o 'Now listening on: http://[0-9.:]*' "$work/service.log" | head -n 1 | sed 's/Now listening on: //') || true
  [ -n "$base" ] && break
  sleep 0.1
done
[ -n "$base" ] || { cat "$work/service.log"; echo "the service did not start"; exit 1; }

uid=100
submit() {
  uid=$((uid + 1))
  curl -sS -o /dev/null -w '%{http_code}' --data-urlencode "secretKey=$key" --data-urlencode "playerName=$1" \
    --data-urlencode "gameScore=$2" --data-urlencode "gameId=26" --data-urlencode "uid=$uid" "$base/submit" | grep -qx 200
}
submit '<img src=x onerror=1>' 41
submit '<script>alert(1)</script>' 37
submit '</td></tr></table><h1>X' 33
submit 'Tom &amp; Jerry' 30
submit 'Łukasz Żółć' 28
submit 'Ann, the Bold' 25
submit '😀 Smiley' 21
submit 'A name as long as it gets' 17
submit '"quoted" '"'single'" 12
submit 'Player ten' 9

browser=(chromium --headless --disable-gpu --disable-quic --no-first-run --disable-background-networking
  --disable-component-update --disable-sync --user-data-dir="$work/profile" --hide-scrollbars --window-size=390,844)
[ "$(id -u)" -eq 0 ] && browser+=(--no-sandbox)
"${browser[@]}" --screenshot="$out" "$base/" >"$work/browser.log" 2>&1
"${browser[@]}" --dump-dom "$base/" >"$work/dom.html" 2>>"$work/browser.log"

fail=0
check() { if eval "$2"; then echo "ok: $1"; else echo "FAILED: $1"; fail=1; fi; }
check "ten rows" '[ "$(grep -o "<tr><td class=\"rank\">" "$work/dom.html" | wc -l)" -eq 10 ]'
check "the markup names are text" 'grep -qF "&lt;img src=x onerror=1&gt;" "$work/dom.html" && grep -qF "&lt;/td&gt;&lt;/tr&gt;&lt;/table&gt;&lt;h1&gt;X" "$work/dom.html"'
check "no element made from a name" '! grep -qiE "<img|<script|<h1>X" "$work/dom.html"'
check "an entity in a name stays as typed" 'grep -qF "Tom &amp;amp; Jerry" "$work/dom.html"'
check "one heading" '[ "$(grep -o "<h1>" "$work/dom.html" | wc -l)" -eq 1 ]'
check "screenshot written" '[ -s "$out" ]'
echo "screenshot: $out"
exit $fail
