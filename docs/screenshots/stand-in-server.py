#!/usr/bin/env python3
"""A stand-in ranking server for the place screenshot: it answers every submission with a place, as a
server that counts places does ({"place": 3, "of": 1204}), and the list with that one game. Run by take.sh
on a free port it prints on its first line."""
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
        self._send({"stored": True, "place": 3, "of": 1204})

    def do_GET(self):
        self._send([])

    def log_message(self, *args):
        pass


with socketserver.TCPServer(("127.0.0.1", 0), Handler) as server:
    print(server.server_address[1], flush=True)
    sys.stdout.close()
    server.serve_forever()
