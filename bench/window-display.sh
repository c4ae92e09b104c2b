# Sourced by the bench's window scripts: builds the game in Release and starts a virtual screen of its own.
# Sets exe (the game), work (a scratch folder), display and xvfb (the screen's process id).
dotnet build src/FreeCell.Desktop -c Release -nologo -v q >/dev/null
exe="src/FreeCell.Desktop/bin/Release/net10.0/FreeCell"
work="$(mktemp -d)"
display=""
for n in $(seq 140 180); do
  if [ ! -e "/tmp/.X$n-lock" ]; then display=":$n"; break; fi
done
[ -n "$display" ] || { echo "no free display" >&2; exit 1; }
Xvfb "$display" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
