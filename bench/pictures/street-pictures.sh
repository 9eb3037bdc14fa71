#!/usr/bin/env bash
# Compares the street as two builds draw it: replays a stored recording in the window (under Xvfb when there is no
# display) with each build, saving the last frame at every frame count from FROM to TO, then pairs each picture of
# the second build with the nearest one of the first. A window replay does not start on the same frame every time
# (its loading takes as many frames as the machine needs), so the same picture turns up at a neighbouring count:
# where the two builds draw alike, some pair differs in no pixel. For a change meant to move pixels a little (a
# detail painted instead of modelled), TOLERANCE=N counts only the pixels differing by more than N in a channel,
# and the closest pair's differing pixels are marked in magenta on a copy of its new picture (diff.png) to look
# at; WIDTH and HEIGHT set the window (1280 x 720).
#   [TOLERANCE=N] [WIDTH=W HEIGHT=H] bash bench/pictures/street-pictures.sh OLD/StreetRunner.dll NEW/StreetRunner.dll [FROM TO [RECORDING]]
set -euo pipefail
old=$1 new=$2 from=${3:-1196} to=${4:-1204}
rec=${5:-$(dirname "$0")/../../tests/Game.Tests/Replay/Recordings/seed7-60fps.srr}
out=$(mktemp -d /tmp/street-pictures.XXXXXX)
run=()
[[ -n ${DISPLAY:-} ]] || run=(xvfb-run -a -s "-screen 0 1920x1080x24")
for side in old new; do
  dll=${!side}
  mkdir -p "$out/$side"
  for ((f = from; f <= to; f++)); do
    prefs=$(mktemp -d "$out/prefs.XXXXXX")
    "${run[@]}" dotnet "$dll" --replay "$rec" --frames "$f" --no-audio --width "${WIDTH:-1280}" --height "${HEIGHT:-720}" \
      --prefs "$prefs/prefs.json" --screenshot "$out/$side/$f.png" > /dev/null 2>&1 || true
  done
done
python3 - "$out" "${TOLERANCE:-0}" <<'PY'
import glob, os, struct, sys, zlib
def load(path):
    data = open(path, 'rb').read()
    pos, idat = 8, b''
    while pos < len(data):
        n, kind = struct.unpack('>I4s', data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        pos += 12 + n
        if kind == b'IHDR': w, h, _, colour = struct.unpack('>IIBB', body[:10])
        elif kind == b'IDAT': idat += body
    bpp = {2: 3, 6: 4}[colour]
    raw, stride = zlib.decompress(idat), w * bpp
    rows, prev = [], bytearray(stride)
    for y in range(h):
        f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b, c = prev[x], (prev[x - bpp] if x >= bpp else 0)
            if f == 1: line[x] = (line[x] + a) & 255
            elif f == 2: line[x] = (line[x] + b) & 255
            elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line[i] for i in range(stride) if i % bpp < 3))
        prev = line
    return rows
def differs(pa, pb, tol):
    return any(abs(pa[k] - pb[k]) > tol for k in range(3))
def differing(a, b, tol):
    return sum(1 for ra, rb in zip(a, b) for i in range(0, len(ra), 3) if differs(ra[i:i + 3], rb[i:i + 3], tol))
def save(path, rows):
    w, h = len(rows[0]) // 3, len(rows)
    raw = b''.join(b'\x00' + bytes(r) for r in rows)
    def chunk(k, d): return struct.pack('>I', len(d)) + k + d + struct.pack('>I', zlib.crc32(k + d) & 0xffffffff)
    open(path, 'wb').write(b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, 8, 2, 0, 0, 0))
                           + chunk(b'IDAT', zlib.compress(raw, 6)) + chunk(b'IEND', b''))
out, tol = sys.argv[1], int(sys.argv[2])
olds = {os.path.basename(p): load(p) for p in sorted(glob.glob(out + '/old/*.png'))}
best = None
for p in sorted(glob.glob(out + '/new/*.png')):
    pic = load(p)
    name, count = min(((n, differing(o, pic, tol)) for n, o in olds.items()), key=lambda t: t[1])
    print(f"new {os.path.basename(p)}: nearest old {name}, {count} pixels differ" + (f" by more than {tol}" if tol else ""))
    if best is None or count < best[0]: best = (count, pic, olds[name])
if best is not None:
    count, pic, old = best
    marked = [bytes(b for i in range(0, len(rn), 3) for b in ((255, 0, 255) if differs(rn[i:i + 3], ro[i:i + 3], tol) else rn[i:i + 3]))
              for rn, ro in zip(pic, old)]
    save(out + '/diff.png', marked)
    print(f"closest pair: {count} pixels differ (pictures in {out}, the closest pair's differences in diff.png)")
PY
