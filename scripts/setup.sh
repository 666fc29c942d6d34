#!/usr/bin/env bash
# Installs what the game and its tests need on a fresh Debian-like machine. Safe to run again.
set -euo pipefail

need_pkgs=(xvfb xauth zip libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libxext6 libxkbcommon0 libasound2)
# The player archive's tests: the desktop entry's and the AppStream listing's validators, and
# the desktop's own launcher (gio) that starts the installed game from its menu entry.
need_pkgs+=(desktop-file-utils appstream libglib2.0-bin)
missing=()
for p in "${need_pkgs[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done

if [ ${#missing[@]} -gt 0 ]; then
  if command -v apt-get >/dev/null 2>&1; then
    SUDO=""
    [ "$(id -u)" -ne 0 ] && SUDO="sudo"
    echo "Installing: ${missing[*]}"
    $SUDO apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "Please install these system packages: ${missing[*]}" >&2
  fi
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed (dotnet on PATH). Install it from your distribution or Microsoft's packages." >&2
  exit 1
fi

dotnet restore Cartload.sln --nologo -v quiet
