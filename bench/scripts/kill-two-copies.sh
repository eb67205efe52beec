#!/bin/bash
# Two real copies of the game (headless autoplay) on one data folder; one is killed at a random moment,
# the save is checked at once, the killed copy restarted. Prints a summary line.
cd "$(dirname "$0")/../.."; dotnet build -c Release src/Desktop -v q -nologo > /dev/null; bin=$PWD/src/Desktop/bin/Release/net10.0/mergetide
d=$(mktemp -d /tmp/mergetide-kill.XXXX)
start() { $bin --headless --autoplay --seed $RANDOM --data-dir $d > /dev/null 2>&1 & echo $!; }
a=$(start); b=$(start)
sleep 3
kills=0; broken=0; empty=0; missing=0; ok=0
for k in $(seq 1 55); do
  sleep 0.$((RANDOM % 9 + 1))
  if (( RANDOM % 2 )); then v=$a; else v=$b; fi
  kill -9 $v; wait $v 2>/dev/null
  kills=$((kills+1))
  if [ ! -e $d/data.dat ]; then missing=$((missing+1))
  elif [ ! -s $d/data.dat ]; then empty=$((empty+1)); broken=$((broken+1))
  else
    # a complete save is 201 bytes ending with the message-end record 0x0B
    sz=$(stat -c %s $d/data.dat); last=$(tail -c1 $d/data.dat | xxd -p)
    if [ "$sz" = 201 ] && [ "$last" = 0b ]; then ok=$((ok+1)); else broken=$((broken+1)); fi
  fi
  n=$(start); if [ $v = $a ]; then a=$n; else b=$n; fi
done
kill -9 $a $b 2>/dev/null; wait 2>/dev/null
lvl=$(xxd -s 193 -l 4 -e $d/data.dat | awk '{print $2}')
echo "kills $kills ok $ok broken $broken empty $empty missing $missing tmp-left $(ls $d | grep -c tmp) bad-files $(ls $d | grep -c bad) level-hex $lvl"
ls $d | head
