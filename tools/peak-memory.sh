#!/usr/bin/env bash
# Plays a single-player match in the published game's real window and prints its peak resident memory.
# Needs Linux with xvfb-run, xdotool and sqlite3.
#   tools/peak-memory.sh FOLDER-OF-THE-PUBLISHED-GAME [TARGET-SCORE]
set -euo pipefail
[[ -v VARLO_OWN_DISPLAY ]] || VARLO_OWN_DISPLAY=1 exec xvfb-run -a -s "-screen 0 600x1000x24" "$0" "$@"

budget_mb=250
export VARLO_HOME=$(mktemp -d) SDL_AUDIO_DRIVER=dummy
echo "{\"InitalizedSettings\": 5, \"PointsToWin\": ${2:-1000}, \"AnimatedCards\": 1, \"AI_Delay\": 100}" \
    > "$VARLO_HOME/settings.json"
"$1/Varlo.Desktop" > "$VARLO_HOME/console.log" &
game=$!
trap 'kill $game; wait $game; rm -r "$VARLO_HOME"' EXIT

# The pause keeps two clicks from counting as a double tap.
click() { xdotool mousemove "$1" "$2" click 1 sleep 0.3; }
stored() { sqlite3 -cmd ".timeout 1000" "$VARLO_HOME/history.db" "SELECT $1"; }
megabytes() { awk -v key="$1:" '$1 == key { print int($2 * 1024 / 1e6) }' "/proc/$game/status"; }

sleep 3
xdotool mousemove 300 100 key Return sleep 1
click 300 666
until [[ $(stored "MAX(Complete) FROM GameInfo") == 1 ]]; do
    kill -0 $game
    # Whichever of these the table is waiting for takes effect: a dialog, the push, the tip, a play, a pass.
    xdotool key Return
    if [[ $(stored "COUNT(*) FROM RoundPlayerInfo WHERE StartCards = ''") != 0 ]]; then
        for field in 214 300 386; do click $field 790; click $field 622; sleep 0.5; done
    else
        click 460 902
        sleep 0.5
    fi
    click 460 902
    click 125 902
done

echo "{\"rounds\":$(stored "MAX(RoundNr) FROM RoundPlayerInfo"),\"peakMegabytes\":$(megabytes VmHWM)," \
    "\"mappedFileMegabytes\":$(megabytes RssFile)}"
(($(megabytes VmHWM) < budget_mb))
