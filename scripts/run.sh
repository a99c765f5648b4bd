#!/usr/bin/env bash
# Builds Brelo, starts the local test server on 127.0.0.1:7779 with a development certificate, then the client,
# which trusts that certificate's authority besides the system's. The server stops when the client window closes.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Brelo.sln --nologo -c Release --no-restore -v quiet

dev="$PWD/.dev"
server="tools/Brelo.TestServer/bin/Release/net10.0/Brelo.TestServer"
client="src/Brelo.Desktop/bin/Release/net10.0/Brelo.Desktop"
port="${BRELO_PORT:-7779}"

if [ ! -f "$dev/dev-ca.pem" ] || [ ! -f "$dev/localhost.fullchain.pem" ] || [ ! -f "$dev/localhost.key.pem" ]; then
  mkdir -p "$dev"
  chmod 700 "$dev"
  "$server" make-dev-cert "$dev"
fi

# The system's roots plus the development authority, for the client only.
bundle="$dev/trusted-roots.pem"
system_roots=/etc/ssl/certs/ca-certificates.crt
{ if [ -f "$system_roots" ]; then cat "$system_roots"; fi; cat "$dev/dev-ca.pem"; } > "$bundle"

VELDRANO_TLS_CERT="$dev/localhost.fullchain.pem" VELDRANO_TLS_KEY="$dev/localhost.key.pem" \
  "$server" serve --listen 127.0.0.1 --port "$port" > "$dev/server.log" 2>&1 &
server_pid=$!
stop_server() {
  kill -TERM "$server_pid" 2>/dev/null || true
  # Should the server hang on its way out, it must still not keep holding the port.
  for _ in $(seq 1 30); do kill -0 "$server_pid" 2>/dev/null || break; sleep 0.1; done
  kill -KILL "$server_pid" 2>/dev/null || true
  wait "$server_pid" 2>/dev/null || true
}
trap stop_server EXIT

# Wait for the server to listen (it prints a line once it does).
for _ in $(seq 1 100); do
  if grep -q "l'écoute" "$dev/server.log" 2>/dev/null; then break; fi
  if ! kill -0 "$server_pid" 2>/dev/null; then cat "$dev/server.log" >&2; exit 1; fi
  sleep 0.1
done
echo "Serveur de test : wss://localhost:$port/ (journal : .dev/server.log)"

SSL_CERT_FILE="$bundle" "$client" --host localhost --port "$port" "$@"
