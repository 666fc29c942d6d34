#!/usr/bin/env bash
# Installs what the game and its tests need on a fresh Debian-like machine. Safe to run again:
# what is already installed and restored is left alone. With --check it only says (exit code)
# whether anything is missing, and changes nothing.
set -euo pipefail
cd "$(dirname "$0")/.."

need_pkgs=(xvfb xauth zip libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libxext6 libxkbcommon0 libasound2 libxtst6)
# The player archive's tests: the desktop entry's and the AppStream listing's validators, and
# the desktop's own launcher (gio) that starts the installed game from its menu entry.
need_pkgs+=(desktop-file-utils appstream libglib2.0-bin)

# One query for all of them: a package that is not installed prints nothing, or a status other than "installed".
installed=$(dpkg-query -W -f='${Package} ${db:Status-Status}\n' "${need_pkgs[@]}" 2>/dev/null | awk '$2 == "installed" { sub(/:.*/, "", $1); print $1 }' || true)
missing=()
for p in "${need_pkgs[@]}"; do
  grep -qx "$p" <<<"$installed" || missing+=("$p")
done

# Restoring is needed once, and again whenever a project file changed since this script last did it.
restored=src/Cartload/obj/.restored-by-setup
restore_needed() {
  [ ! -f "$restored" ] && return 0
  [ -n "$(find src tests Directory.Build.props global.json \( -name bin -o -name obj \) -prune -o \( -name '*.csproj' -o -name Directory.Build.props -o -name global.json \) -newer "$restored" -print -quit)" ]
}

if [ "${1:-}" = "--check" ]; then
  [ ${#missing[@]} -eq 0 ] && command -v dotnet >/dev/null 2>&1 && ! restore_needed
  exit
fi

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

if restore_needed; then
  mkdir -p "$(dirname "$restored")"
  touch "$restored.new"
  dotnet restore Cartload.sln --nologo -v quiet
  mv "$restored.new" "$restored"
fi
