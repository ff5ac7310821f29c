# shellcheck shell=bash
# Sourced by play.sh and test.sh.

# What the game needs of the system: fonts for all four languages, what the window loads, TLS and the certificates
# that it checks the server's against, and ALSA, through which it reaches the system's sound (without it, silence).
GAME_PACKAGES=(fonts-noto-core fonts-nanum libfontconfig1 libgl1 libx11-6 libxext6 libxcursor1 libxi6 libxrandr2 libxfixes3
  libssl3 ca-certificates libasound2)

# On Debian and Ubuntu, says which of the given packages are missing and installs them.
install_missing() {
  command -v dpkg-query >/dev/null && command -v apt-get >/dev/null || return 0

  local package missing=() as_root=()
  # Newer releases name some libraries with a t64 ending, and apt takes the old name for the new one.
  for package in "$@"; do
    is_installed "$package" || is_installed "${package}t64" || missing+=("$package")
  done
  ((${#missing[@]})) || return 0

  echo "Installing missing system packages: ${missing[*]}" >&2
  ((EUID == 0)) || as_root=(sudo)
  "${as_root[@]}" apt-get update -qq
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}

is_installed() {
  dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'ok installed'
}

require_dotnet() {
  command -v dotnet >/dev/null && dotnet --list-sdks | grep -q '^10\.' && return 0
  echo "Varlo needs the .NET 10 SDK: https://dotnet.microsoft.com/download" >&2
  return 1
}
