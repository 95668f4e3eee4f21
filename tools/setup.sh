# Shared by ./talvane and ./test: installs what is missing, or says exactly what to install.
# shellcheck shell=bash

talvane_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"

say() { printf '%s\n' "$*" >&2; }

# Debian packages the app and the tests need, by the command or file that shows each is there.
need_packages() {
  local missing=()
  local pkg probe
  while read -r pkg probe; do
    [ -z "$pkg" ] && continue
    if [[ "$probe" == /* ]]; then
      compgen -G "$probe" >/dev/null || missing+=("$pkg")
    else
      command -v "$probe" >/dev/null 2>&1 || missing+=("$pkg")
    fi
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  local apt=()
  if [ "$(id -u)" -eq 0 ]; then apt=(apt-get)
  elif command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then apt=(sudo apt-get)
  fi
  if [ ${#apt[@]} -eq 0 ] || ! command -v apt-get >/dev/null 2>&1; then
    say "Talvane needs these packages: ${missing[*]}"
    say "Install them with: sudo apt-get install -y ${missing[*]}"
    return 1
  fi
  say "installing: ${missing[*]}"
  if ! DEBIAN_FRONTEND=noninteractive "${apt[@]}" install -y -q "${missing[@]}" >/tmp/talvane-apt.log 2>&1; then
    DEBIAN_FRONTEND=noninteractive "${apt[@]}" update -q >>/tmp/talvane-apt.log 2>&1
    DEBIAN_FRONTEND=noninteractive "${apt[@]}" install -y -q "${missing[@]}" >>/tmp/talvane-apt.log 2>&1 || {
      say "could not install ${missing[*]}; see /tmp/talvane-apt.log"
      return 1
    }
  fi
}

need_dotnet() {
  if command -v dotnet >/dev/null 2>&1 && dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then return 0; fi
  say "Talvane needs the .NET 10 SDK (dotnet on PATH)."
  say "Install it from Microsoft's Debian package feed (package dotnet-sdk-10.0), or with dotnet-install.sh --channel 10.0."
  return 1
}

app_packages() {
  need_packages <<'PKGS'
ffmpeg ffmpeg
libturbojpeg0 /usr/lib/*/libturbojpeg.so.0
libgl1 /usr/lib/*/libGL.so.1
libasound2 /usr/lib/*/libasound.so.2
PKGS
}

test_packages() {
  need_packages <<'PKGS'
xvfb Xvfb
xauth xauth
libgl1-mesa-dri /usr/lib/*/dri/swrast_dri.so
libglx-mesa0 /usr/lib/*/libGLX_mesa.so.0
pulseaudio pulseaudio
pulseaudio-utils pactl
PKGS
}
