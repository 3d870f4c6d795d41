#!/usr/bin/env bash
# Idle-connection flood against a ranking server started under a descriptor limit: one client (127.0.0.1)
# opens CONNECTIONS connections that send nothing, while a bystander on 127.0.0.2 asks /health every 100 ms.
# Prints how many connections the server held, how long until it had closed them all, how /health fared,
# whether the server stayed up, and whether it serves a game afterwards.
#
#   bash bench/idle-connections.sh [CONNECTIONS=6000] [NOFILE=4096] [server options...]
#
# Needs python3 and prlimit (util-linux); this process must be allowed CONNECTIONS + 100 descriptors.
set -euo pipefail
cd "$(dirname "$0")/.."
connections="${1:-6000}"
nofile="${2:-4096}"
shift $(( $# > 2 ? 2 : $# ))

dotnet build src/ReflexRings.RankServer -c Release --nologo -v q >/dev/null
dll="src/ReflexRings.RankServer/bin/Release/net10.0/ReflexRings.RankServer.dll"
work="$(mktemp -d)"
port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')"
ulimit -n $(( connections + 200 ))

prlimit --nofile="$nofile" dotnet "$dll" --urls "http://127.0.0.1:$port" --db "sqlite:$work/ranking.db" "$@" >"$work/server.log" 2>&1 &
server=$!
trap 'kill "$server" 2>/dev/null || true; rm -rf "$work"' EXIT

python3 - "$connections" "$port" "$server" <<'PY'
import os, socket, sys, threading, time
count, port, pid = int(sys.argv[1]), int(sys.argv[2]), int(sys.argv[3])

def request(raw, source="127.0.0.2"):
    s = socket.socket(); s.settimeout(5); s.bind((source, 0))
    try:
        s.connect(("127.0.0.1", port)); s.sendall(raw)
        data = b""
        while True:
            chunk = s.recv(4096)
            if not chunk: break
            data += chunk
        return data.split(b"\r\n")[0].decode()
    except Exception as e:
        return type(e).__name__
    finally:
        s.close()

health = lambda: request(b"GET /health HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n")
for _ in range(100):
    if health().startswith("HTTP/1.1 200"): break
    time.sleep(0.1)

answers, stop = [], threading.Event()
def watch():
    while not stop.is_set():
        start = time.monotonic(); status = health(); answers.append((status, time.monotonic() - start)); time.sleep(0.1)
watcher = threading.Thread(target=watch); watcher.start()

def alive():
    try: os.kill(pid, 0); return True
    except OSError: return False

socks, failed, t0 = [], 0, time.monotonic()
for i in range(count):
    s = socket.socket()
    try: s.connect(("127.0.0.1", port)); s.setblocking(False); socks.append(s)
    except OSError: failed += 1; s.close()
opened = time.monotonic() - t0
time.sleep(1)

def held():
    n = 0
    for s in socks:
        try:
            if s.recv(1) == b"": pass
        except BlockingIOError: n += 1
        except OSError: pass
    return n
peak = held()
while held() > 0 and time.monotonic() - t0 < 300 and alive():
    time.sleep(0.2)
all_closed = time.monotonic() - t0
for s in socks: s.close()
stop.set(); watcher.join()
time.sleep(0.5)

ok = [t for s, t in answers if s.startswith("HTTP/1.1 200")]
ok.sort()
body = (b"name=after&score=2.500000&platform=Android" + b"".join(b"&count_%d=0.500000" % i for i in range(1, 6))
        + b"".join(b"&count_%d=0.000000" % i for i in range(6, 11)))
after = request(b"POST /new_update HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\n"
                + b"Content-Length: %d\r\nConnection: close\r\n\r\n" % len(body) + body)
print(f"connections opened: {len(socks)} of {count} in {opened:.1f} s ({failed} connects failed)")
print(f"held by the server 1 s later: {peak}; all closed by the server after {all_closed:.1f} s")
print(f"/health from 127.0.0.2: {len(ok)} of {len(answers)} answered 200"
      + (f", median {ok[len(ok)//2]*1000:.1f} ms, max {ok[-1]*1000:.1f} ms" if ok else ""))
print(f"server process {'still running' if alive() else 'ENDED'}; a game afterwards: {after}")
PY
echo "--- server log"
cat "$work/server.log"
