#!/usr/bin/env python3
"""A stand-in ranking server for the screenshots that need a board the scripts cannot post: it answers a
game's submission as the real server answers a game that asks for JSON, with a place on a board of 1,204
({"stored": ..., "place": 3, "of": 1204}), says every name asked about is another player's
({"status": "taken"}), and answers the list with no games. Run by take.sh on a free port it prints on its
first line."""
import http.server
import json
import socketserver
import sys


class Handler(http.server.BaseHTTPRequestHandler):
    def _send(self, body):
        data = json.dumps(body).encode()
        self.send_response(200)
        self.send_header("Content-Type", "application/json; charset=utf-8")
        self.send_header("Content-Length", str(len(data)))
        self.end_headers()
        self.wfile.write(data)

    def do_POST(self):
        self.rfile.read(int(self.headers.get("Content-Length", 0)))
        if self.path == "/name_status":
            self._send({"status": "taken"})
        else:
            self._send({"stored": "stored (a stand-in)", "place": 3, "of": 1204})

    def do_GET(self):
        self._send([])

    def log_message(self, *args):
        pass


with socketserver.TCPServer(("127.0.0.1", 0), Handler) as server:
    print(server.server_address[1], flush=True)
    sys.stdout.close()
    server.serve_forever()
