#!/usr/bin/env bash
# Screenshots of every scene, in English and Spanish, from the running game: the new player's road
# of tools/screenshots/road.txt (kept in step with the layout by the window test) is replayed with
# a fixed step and cut at each "# shot NAME FRAME" line; two more runs open the settings panel and
# the share dialog on the splash; two more show a first start with the test networks filling. Writes
# docs/screenshots/LANG-NAME.png. Needs Xvfb without a display.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
road="$root/tools/screenshots/road.txt"
out="$root/docs/screenshots"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build "$root/src/Trazo.Desktop" -c Release -nologo -v quiet -clp:ErrorsOnly
dll="$root/src/Trazo.Desktop/bin/Release/net10.0/Trazo.Desktop.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

display=()
if [ -z "${DISPLAY:-}" ]; then display=(xvfb-run -a -s "-screen 0 1280x1024x24"); fi

# shot LANG NAME FRAMES INPUT: one run of the game on a fresh data folder, cut after FRAMES frames. The road
# is planned without ads, so the test ad networks fill nothing.
shot() {
  local lang=$1 name=$2 frames=$3 input=$4
  local data="$work/$lang-$name"
  "${display[@]}" dotnet "$dll" --data-dir "$data" --lang "$lang" --fixed-dt 0.016666668 \
    --networks "Admob.fill=0;Unity.fill=0" --frames "$frames" --input "$input" --screenshot "$out/$lang-$name.png" >/dev/null 2>"$data.err" \
    || { cat "$data.err" >&2; echo "screenshots: the $lang $name run failed" >&2; exit 1; }
  echo "$out/$lang-$name.png"
}

# A click on a splash button at the splash's shot frame, after the road up to that frame.
branch() {
  local button=$1 file=$2
  local at x y
  at=$(awk '$2 == "shot" && $3 == "splash" { print $4 }' "$road")
  read -r x y < <(awk -v b="$button" '$2 == "button" && $3 == b { print $4, $5 }' "$road")
  awk -v at="$at" '!/^#/ && NF && $1 <= at' "$road" > "$file"
  printf '%d down %s %s\n%d up %s %s\n' "$((at + 1))" "$x" "$y" "$((at + 4))" "$x" "$y" >> "$file"
  echo "$((at + 45))"
}

# A new player's first start with the commercial test networks filling as they do by default: the
# Admob app-open ad at frame 280, and the splash after "Continue to the app" (its lower band) is clicked.
first_start() {
  local lang=$1 name=$2 frames=$3 input=$4
  local data="$work/$lang-$name"
  "${display[@]}" dotnet "$dll" --data-dir "$data" --lang "$lang" --fixed-dt 0.0166667 \
    --frames "$frames" ${input:+--input "$input"} --screenshot "$out/$lang-$name.png" >/dev/null 2>"$data.err" \
    || { cat "$data.err" >&2; echo "screenshots: the $lang $name run failed" >&2; exit 1; }
  echo "$out/$lang-$name.png"
}
printf '300 down 270 859\n302 up 270 859\n' > "$work/continue.txt"

for lang in en es; do
  first_start "$lang" app-open 280 ""
  first_start "$lang" splash-after-ad 420 "$work/continue.txt"
  while read -r name frame; do
    shot "$lang" "$name" "$frame" "$road"
  done < <(awk '$2 == "shot" { print $3, $4 }' "$road")
  frames=$(branch settings "$work/settings.txt"); shot "$lang" settings "$frames" "$work/settings.txt"
  frames=$(branch share "$work/share.txt"); shot "$lang" share "$frames" "$work/share.txt"
done
