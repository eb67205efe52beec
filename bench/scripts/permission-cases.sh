#!/bin/bash
# Permission cases, run as the unprivileged user nobody (root reads everything).
# Needs root (to become nobody) and setpriv. The build is copied where nobody can run it.
cd "$(dirname "$0")/../.."; dotnet build -c Release src/Desktop -v q -nologo > /dev/null
copy=$(mktemp -d); cp -r src/Desktop/bin/Release/net10.0/. "$copy"; chmod -R a+rX "$copy"; bin=$copy/mergetide
log1=$(mktemp); log2=$(mktemp); chmod 666 "$log1" "$log2"
as_nobody() { setpriv --reuid=nobody --regid=nogroup --clear-groups env HOME=/nonexistent DOTNET_CLI_HOME=/tmp "$@"; }
save() { python3 -c "
import struct,sys
lib=b'Assembly-Strand, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null'
def s(b): return bytes([len(b)])+b
out=bytes([0])+struct.pack('<iiii',1,-1,1,0)+bytes([12])+struct.pack('<i',2)+s(lib)+bytes([5])+struct.pack('<i',1)+s(b'Corekit.Data')+struct.pack('<i',5)
for n in [b'privacyPolicyAccepted',b'currentLevel',b'soundOn',b'hapticOn',b'firstStart']: out+=s(n)
out+=bytes([0]*5)+bytes([1,8,1,1,1])+struct.pack('<i',2)+bytes([1])+struct.pack('<i',int(sys.argv[1]))+bytes([1,1,0,11])
open(sys.argv[2],'wb').write(out)" "$@"; }

echo "== unreadable save (mode 000, owned by root)"
d=$(mktemp -d); chmod 755 $d; save 42 $d/data.dat; chmod 000 $d/data.dat; chown -R nobody $d; chown root $d/data.dat
sum1=$(sha256sum $d/data.dat | cut -c1-12)
as_nobody $bin --headless --autoplay --levels 2 --frames 20000 --data-dir $d > $log1 2>&1; echo "status $?"
grep -iE "warn|error" $log1 | grep -v Sendet | sort | uniq -c
echo "file $(stat -c '%a %U %s' $d/data.dat) hash before $sum1 after $(sha256sum $d/data.dat | cut -c1-12); entries: $(ls -A $d | tr '\n' ' ')"
tail -1 $log1 | cut -c1-60

echo "== read-only data folder (save readable, folder not writable)"
d=$(mktemp -d); save 42 $d/data.dat; chmod 644 $d/data.dat; chmod 555 $d
as_nobody $bin --headless --autoplay --levels 2 --frames 20000 --data-dir $d > $log2 2>&1; echo "status $?"
grep -iE "warn|error" $log2 | grep -v Sendet | sort | uniq -c
echo "level in file: $(xxd -s 193 -l 4 -e $d/data.dat | awk '{print $2}') entries: $(ls -A $d | tr '\n' ' ')"
tail -1 $log2 | cut -c1-60
