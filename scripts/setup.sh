#!/usr/bin/env bash
# Installs what building, running and testing Brelo needs on a Debian machine, when it is missing.
set -euo pipefail

need=()
have() { command -v "$1" >/dev/null 2>&1; }
pkg_missing() { ! dpkg -s "$1" >/dev/null 2>&1; }

for p in xvfb xauth xdotool xclip x11-utils x11-xserver-utils x11-xkb-utils fonts-dejavu-core fontconfig libgl1 libgl1-mesa-dri libegl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6 libx11-xcb1 openssl; do
  if pkg_missing "$p"; then need+=("$p"); fi
done

if [ "${#need[@]}" -gt 0 ]; then
  if [ "$(id -u)" -ne 0 ]; then SUDO=sudo; else SUDO=; fi
  echo "Installation des paquets : ${need[*]}"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

if ! have dotnet; then
  echo "Le SDK .NET 10 est requis (commande dotnet introuvable)." >&2
  exit 1
fi

cd "$(dirname "$0")/.."
dotnet restore Brelo.sln --nologo -v quiet
