#!/usr/bin/env python3
"""Serves a remote configuration with two promoted games and their videos on 127.0.0.1, for trying the
cross-promotion panel by hand:

    python3 tools/video/serve_promo.py 8765 &
    dotnet run --project src/Glimfold.Desktop -- --remote-config http://127.0.0.1:8765/config.json

/config.json is {"ad_inhouse": "1-<video a>-<page a>-Star Hop;2-<video b>-<page b>-Gift Dash"}; the videos are
content/video/promo_a.mp4 and promo_b.mp4. Only local; stops with Ctrl+C (or after --minutes, 30 by default).
"""
import http.server
import json
import os
import sys
import threading

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "video")
port = int(sys.argv[1]) if len(sys.argv) > 1 else 8765
minutes = float(sys.argv[sys.argv.index("--minutes") + 1]) if "--minutes" in sys.argv else 30.0
base = f"http://127.0.0.1:{port}"
# Fields of the list cannot hold "-" (it separates them), so the page paths are single words.
config = {"ad_inhouse": f"1-{base}/promo_a.mp4-{base}/games/star-Star Hop;"
                        f"2-{base}/promo_b.mp4-{base}/games/gift-Gift Dash"}
FILES = {"/promo_a.mp4", "/promo_b.mp4"}


class Handler(http.server.BaseHTTPRequestHandler):
    def do_GET(self):
        if self.path == "/config.json":
            body, kind = json.dumps(config).encode(), "application/json"
        elif self.path in FILES:
            with open(os.path.join(ROOT, self.path[1:]), "rb") as f:
                body, kind = f.read(), "video/mp4"
        else:
            body, kind = b"not here", "text/plain"
            self.send_response(404)
            self.send_header("Content-Type", kind)
            self.send_header("Content-Length", str(len(body)))
            self.end_headers()
            self.wfile.write(body)
            return
        self.send_response(200)
        self.send_header("Content-Type", kind)
        self.send_header("Content-Length", str(len(body)))
        self.end_headers()
        self.wfile.write(body)


server = http.server.ThreadingHTTPServer(("127.0.0.1", port), Handler)
timer = threading.Timer(minutes * 60, server.shutdown)
timer.daemon = True
timer.start()
print(f"serving {base}/config.json for {minutes:g} minutes", flush=True)
server.serve_forever()
