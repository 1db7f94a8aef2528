#!/usr/bin/env bash
# Builds the releases and checks them as a player and an operator would get them:
# - the Linux game unpacked in a fresh folder and run under Xvfb with no .NET to be found (no dotnet on
#   PATH, no DOTNET_ROOT and, where this runs as root, the SDK and the package cache hidden), from an empty
#   data folder, through the logo and the title into the lobby, against the server archive's own server;
# - the Windows and macOS archives by their contents (executables, icon, version, native libraries);
# - the server archive started from its unpacked folder on a free local port, answering /health, and its
#   systemd unit checked by systemd-analyze.
# Any missing piece fails the run. `bash scripts/release-smoke.sh --no-build` checks the archives as they are.
set -euo pipefail
cd "$(dirname "$0")/.."
ROOT="$PWD"

[ "${1:-}" = "--no-build" ] || bash scripts/release.sh

VERSION="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
ART="$ROOT/artifacts"
CHECK="python3 $ROOT/scripts/release_check.py"
WORK="$(mktemp -d /tmp/ringfire-release-smoke.XXXXXX)"
SERVER_PID=""
cleanup() {
  if [ -n "$SERVER_PID" ]; then kill "$SERVER_PID" 2>/dev/null || true; wait "$SERVER_PID" 2>/dev/null || true; fi
  rm -rf "$WORK"
}
trap cleanup EXIT

# What a fresh machine may lack: tool, then the Debian package that brings it.
missing=()
for pair in python3:python3 systemd-analyze:systemd curl:curl unzip:unzip zip:zip xvfb-run:xvfb xauth:xauth unshare:util-linux; do
  command -v "${pair%%:*}" >/dev/null 2>&1 || missing+=("${pair#*:}")
done
if [ ${#missing[@]} -gt 0 ]; then
  if command -v apt-get >/dev/null 2>&1 && [ "$(id -u)" = 0 ]; then
    echo "release smoke: installing ${missing[*]}"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
  else
    echo "release smoke: missing ${missing[*]}" >&2
    exit 1
  fi
fi

fail() { echo "release smoke: $*" >&2; exit 1; }
step() { echo "release smoke: $*"; }

( cd "$ART" && sha256sum --quiet -c SHA256SUMS ) || fail "SHA256SUMS does not match the archives"

# --- the archives hold what they must ---------------------------------------------------------------

# Lists an archive's members (zip or tar.gz) into a file, one path a line.
members() { # <archive> <list file>
  case "$1" in
    *.zip) unzip -Z1 "$1" >"$2" ;;
    *.tar.gz) tar -tzf "$1" >"$2" ;;
  esac
}
has() { # <list file> <member> ...
  local list="$1"; shift
  for m in "$@"; do grep -qxF "$m" "$list" || fail "$(basename "$list" .list) lacks $m"; done
}

check_windows() { # <zip>
  local zip="$1" top="Ringfire-$VERSION-win-x64" list="$WORK/$(basename "$1").list"
  members "$zip" "$list"
  has "$list" "$top/Ringfire.exe" "$top/Ringfire.dll" "$top/raylib.dll" "$top/e_sqlite3.dll" "$top/coreclr.dll" "$top/Ringfire.Verifier.exe" \
    "$top/Icon/ringfire.png" "$top/Resources/EncryData/weapon" "$top/Resources/Data/string"
  if grep -q '\.pdb$' "$list"; then fail "$(basename "$zip") holds debug symbols"; fi
  local dir="$WORK/win-$(basename "$zip" .zip)"
  mkdir -p "$dir"
  unzip -q "$zip" "$top/Ringfire.exe" -d "$dir"
  # Its icon and version resources, and a window program (no console opening beside the game).
  node "$ART/build/winres/check-resources.mjs" "$dir/$top/Ringfire.exe" "$VERSION" >/dev/null \
    || fail "$(basename "$zip"): the executable lacks its icon or version"
}

check_mac() { # <zip> <arch>
  local zip="$1" arch="$2" rid top app list="$WORK/$(basename "$1").list"
  rid=$([ "$arch" = arm64 ] && echo osx-arm64 || echo osx-x64)
  top="Ringfire-$VERSION-$rid"
  app="$top/Ringfire.app/Contents"
  members "$zip" "$list"
  has "$list" "$app/Info.plist" "$app/PkgInfo" "$app/Resources/Ringfire.icns" "$app/MacOS/Ringfire" "$app/MacOS/Ringfire.dll" \
    "$app/MacOS/libraylib.dylib" "$app/MacOS/libe_sqlite3.dylib" "$app/MacOS/libcoreclr.dylib" "$app/MacOS/Ringfire.Verifier" \
    "$app/MacOS/Resources/EncryData/weapon" "$app/MacOS/Icon/ringfire.png"
  if grep -q '\.pdb$' "$list"; then fail "$(basename "$zip") holds debug symbols"; fi
  unzip -Z "$zip" "$app/MacOS/Ringfire" | grep -q '^-rwx' || fail "$(basename "$zip"): the executable is not executable"
  local dir="$WORK/mac-$(basename "$zip" .zip)"
  mkdir -p "$dir"
  unzip -q "$zip" "$app/Info.plist" "$app/MacOS/Ringfire" "$app/Resources/Ringfire.icns" -d "$dir"
  $CHECK plist "$dir/$app/Info.plist" "$VERSION" >/dev/null || fail "$(basename "$zip"): Info.plist"
  $CHECK macho "$dir/$app/MacOS/Ringfire" "$arch" >/dev/null || fail "$(basename "$zip"): the executable"
  [ "$(head -c 4 "$dir/$app/Resources/Ringfire.icns")" = icns ] || fail "$(basename "$zip"): Ringfire.icns is not an icon"
}

check_server_contents() { # <tar.gz> <arch>
  local tgz="$1" arch="$2" rid top list="$WORK/$(basename "$1").list"
  rid=$([ "$arch" = arm64 ] && echo linux-arm64 || echo linux-x64)
  top="Ringfire.Server-$VERSION-$rid"
  members "$tgz" "$list"
  has "$list" "$top/Ringfire.Server" "$top/Ringfire.Server.dll" "$top/libe_sqlite3.so" "$top/libcoreclr.so" \
    "$top/ringfire-server.service" "$top/ringfire-server.env.example" "$top/INSTALL-server.md" \
    "$top/Ringfire.Verifier" "$top/Ringfire.Verifier.dll" "$top/Resources/EncryData/weapon" "$top/ringfire-verifier@.service"
  local dir="$WORK/srv-$rid"
  mkdir -p "$dir"
  tar -xzf "$tgz" -C "$dir" "$top/Ringfire.Server" "$top/libe_sqlite3.so"
  $CHECK elf "$dir/$top/Ringfire.Server" "$arch" >/dev/null || fail "$(basename "$tgz"): the executable"
  $CHECK elf "$dir/$top/libe_sqlite3.so" "$arch" >/dev/null || fail "$(basename "$tgz"): the SQLite library"
}

check_linux_contents() { # <tar.gz>
  local tgz="$1" top="Ringfire-$VERSION-linux-x64" list="$WORK/$(basename "$1").list"
  members "$tgz" "$list"
  has "$list" "$top/ringfire" "$top/ringfire.desktop" "$top/game/Ringfire" "$top/game/libraylib.so" "$top/game/libe_sqlite3.so" "$top/game/Ringfire.Verifier" \
    "$top/game/Icon/ringfire.png" "$top/icons/hicolor/48x48/apps/ringfire.png" "$top/icons/hicolor/256x256/apps/ringfire.png"
  if grep -q '\.pdb$' "$list"; then fail "$(basename "$tgz") holds debug symbols"; fi
}

# The checks must fail on an archive that lacks a native library or the icon: tried on damaged copies.
expect_refused() { # <what> <command...>
  local what="$1"; shift
  if ("$@") >/dev/null 2>&1; then fail "the check passed an archive without $what"; fi
}
damaged_zip() { # <zip> <member> <copy>
  cp "$1" "$3"
  zip -q -d "$3" "$2" >/dev/null
}

step "Windows archive"
check_windows "$ART/Ringfire-$VERSION-win-x64.zip"
damaged_zip "$ART/Ringfire-$VERSION-win-x64.zip" "Ringfire-$VERSION-win-x64/raylib.dll" "$WORK/no-raylib-win.zip"
expect_refused raylib.dll check_windows "$WORK/no-raylib-win.zip"
damaged_zip "$ART/Ringfire-$VERSION-win-x64.zip" "Ringfire-$VERSION-win-x64/e_sqlite3.dll" "$WORK/no-sqlite-win.zip"
expect_refused e_sqlite3.dll check_windows "$WORK/no-sqlite-win.zip"
# The executable as the publish left it, before its resources went in: no icon, no version.
plain_exe="$(find "$ART/build/win-x64" -path '*/bin/*' -name Ringfire.exe | head -n 1)"
[ -n "$plain_exe" ] || fail "no plain Windows executable in the build folder"
expect_refused "an icon" node "$ART/build/winres/check-resources.mjs" "$plain_exe" "$VERSION"

step "macOS archives"
check_mac "$ART/Ringfire-$VERSION-osx-arm64.zip" arm64
check_mac "$ART/Ringfire-$VERSION-osx-x64.zip" x64
damaged_zip "$ART/Ringfire-$VERSION-osx-arm64.zip" "Ringfire-$VERSION-osx-arm64/Ringfire.app/Contents/MacOS/libraylib.dylib" "$WORK/no-raylib-mac.zip"
expect_refused libraylib.dylib check_mac "$WORK/no-raylib-mac.zip" arm64
damaged_zip "$ART/Ringfire-$VERSION-osx-x64.zip" "Ringfire-$VERSION-osx-x64/Ringfire.app/Contents/Resources/Ringfire.icns" "$WORK/no-icon-mac.zip"
expect_refused Ringfire.icns check_mac "$WORK/no-icon-mac.zip" x64

step "server archives"
check_server_contents "$ART/Ringfire.Server-$VERSION-linux-x64.tar.gz" x64
check_server_contents "$ART/Ringfire.Server-$VERSION-linux-arm64.tar.gz" arm64
check_linux_contents "$ART/Ringfire-$VERSION-linux-x64.tar.gz"

# --- no .NET to be found: the runs below see neither the SDK nor a package cache --------------------

CLEAN_BIN="$WORK/bin"
mkdir -p "$CLEAN_BIN"
for tool in sh readlink realpath dirname env; do
  p="$(command -v "$tool" || true)"
  [ -n "$p" ] && ln -s "$p" "$CLEAN_BIN/$tool"
done
DOTNET_HOME="$(dirname "$(readlink -f "$(command -v dotnet)")")"
HIDE=""
if [ "$(id -u)" = 0 ] && unshare --mount --propagation private true 2>/dev/null; then
  HIDE="mount -t tmpfs none '$DOTNET_HOME'"
  for d in "$HOME/.nuget" "$HOME/.dotnet"; do [ -d "$d" ] && HIDE="$HIDE && mount -t tmpfs none '$d'"; done
  step "the SDK ($DOTNET_HOME) and the package cache are hidden for these runs"
else
  step "not root: the runs go without dotnet on PATH and DOTNET_ROOT, the SDK stays on disk"
fi
# Runs a command with nothing of .NET in reach; a script, so that xvfb-run can start it too.
BARE="$WORK/bare"
{
  echo '#!/bin/sh'
  if [ -n "$HIDE" ]; then
    echo "exec unshare --mount --propagation private sh -c \"$HIDE && exec env -u DOTNET_ROOT -u DOTNET_HOST_PATH PATH='$CLEAN_BIN' \\\"\\\$@\\\"\" bare \"\$@\""
  else
    echo "exec env -u DOTNET_ROOT -u DOTNET_HOST_PATH PATH='$CLEAN_BIN' \"\$@\""
  fi
} >"$BARE"
chmod 755 "$BARE"
env PATH="$CLEAN_BIN" sh -c 'command -v dotnet' >/dev/null 2>&1 && fail "dotnet is still on the clean PATH"

# --- the server from its unpacked folder ------------------------------------------------------------

step "server: unpacked, on a free local port"
SRV="$WORK/server"
mkdir -p "$SRV"
tar -xzf "$ART/Ringfire.Server-$VERSION-linux-x64.tar.gz" -C "$SRV"
SRV_DIR="$SRV/Ringfire.Server-$VERSION-linux-x64"
PORT=""
for candidate in $(seq 55600 55700); do
  if ! (exec 3<>"/dev/tcp/127.0.0.1/$candidate") 2>/dev/null; then PORT="$candidate"; break; fi
done
[ -n "$PORT" ] || fail "no free local port for the server"
mkdir -p "$SRV/state"
(cd "$SRV/state" && exec "$BARE" "$SRV_DIR/Ringfire.Server" --listen "http://127.0.0.1:$PORT" --db "sqlite:$SRV/state/backend.db" \
  --audit-log "$SRV/state/audit.log" >"$SRV/server.log" 2>&1) &
SERVER_PID=$!
health=""
for _ in $(seq 1 100); do
  if health="$(curl -fsS "http://127.0.0.1:$PORT/health" 2>/dev/null)"; then break; fi
  kill -0 "$SERVER_PID" 2>/dev/null || { cat "$SRV/server.log" >&2; fail "the server stopped before answering"; }
  sleep 0.2
done
[ -n "$health" ] || { cat "$SRV/server.log" >&2; fail "the server did not answer /health"; }
step "server /health: $health"

# The verifier beside it on the server's database: an empty queue, so it looks once and stops.
verifier_line="$(cd "$SRV/state" && "$BARE" "$SRV_DIR/Ringfire.Verifier" --db "sqlite:$SRV/state/backend.db" --until-empty 2>&1)" \
  || { echo "$verifier_line" >&2; fail "the verifier failed on the server's database"; }
[[ "$verifier_line" == *"verifier stopped: 0 accepted, 0 refused"* ]] || { echo "$verifier_line" >&2; fail "the verifier said \"$verifier_line\""; }
step "verifier: $verifier_line"

# The unit as shipped, with its program path pointed at the unpacked one (verify wants it to exist).
mkdir -p "$WORK/unit"
sed "s|/opt/ringfire-server/Ringfire.Server|$SRV_DIR/Ringfire.Server|" "$SRV_DIR/ringfire-server.service" >"$WORK/unit/ringfire-server.service"
if command -v systemd-analyze >/dev/null 2>&1; then
  out="$(systemd-analyze verify "$WORK/unit/ringfire-server.service" 2>&1)" || { echo "$out" >&2; fail "systemd-analyze refuses the unit"; }
  [ -z "$out" ] || { echo "$out" >&2; fail "systemd-analyze warns about the unit"; }
  sed "s|/opt/ringfire-server/Ringfire.Verifier|$SRV_DIR/Ringfire.Verifier|" "$SRV_DIR/ringfire-verifier@.service" >"$WORK/unit/ringfire-verifier@.service"
  ln -sf "ringfire-verifier@.service" "$WORK/unit/ringfire-verifier@1.service"
  out="$(systemd-analyze verify "$WORK/unit/ringfire-verifier@1.service" 2>&1)" || { echo "$out" >&2; fail "systemd-analyze refuses the verifier unit"; }
  [ -z "$out" ] || { echo "$out" >&2; fail "systemd-analyze warns about the verifier unit"; }
  step "systemd units verified"
else
  fail "systemd-analyze is missing"
fi

# --- the Linux game: fresh folder, empty data folder, through the title into the lobby ---------------

step "Linux game: unpacked, run under Xvfb into the lobby"
GAME="$WORK/game"
mkdir -p "$GAME/data" "$GAME/elsewhere"
tar -xzf "$ART/Ringfire-$VERSION-linux-x64.tar.gz" -C "$GAME"
# The consent popup agreed to, the guest start asked and confirmed, on the gamepad alone; times in seconds
# on the fixed 1/60 s clock.
cat >"$GAME/pad.txt" <<'EOF'
5.00 pad down DPadRight
5.10 pad up DPadRight
5.40 pad down A
5.50 pad up A
7.00 pad down A
7.10 pad up A
7.80 pad down DPadRight
7.90 pad up DPadRight
8.20 pad down A
8.30 pad up A
EOF
# From another folder, through the start script's own path.
version_line="$(cd "$GAME/elsewhere" && "$BARE" "$GAME/Ringfire-$VERSION-linux-x64/ringfire" --version)"
[ "$version_line" = "Ringfire $VERSION" ] || fail "--version printed \"$version_line\""
set +e
(cd "$GAME/elsewhere" && xvfb-run -a -s "-screen 0 1280x720x24" "$BARE" "$GAME/Ringfire-$VERSION-linux-x64/ringfire" \
  --data "$GAME/data" --size 1280x720 --no-vsync --server "http://127.0.0.1:$PORT" --input "$GAME/pad.txt" \
  --screenshot "400:$GAME/title.png" --screenshot "840:$GAME/lobby.png" --quit-after 842) \
  >"$GAME/game.log" 2>&1
code=$?
set -e
[ $code -eq 0 ] || { tail -n 40 "$GAME/game.log" >&2; fail "the game exited with $code"; }
if grep -q "Exception" "$GAME/game.log"; then grep -n "Exception" "$GAME/game.log" | head >&2; fail "the game logged an exception"; fi
grep -q "login success" "$GAME/game.log" || { tail -n 40 "$GAME/game.log" >&2; fail "the game did not sign in to the unpacked server"; }
[ -s "$GAME/lobby.png" ] || { tail -n 40 "$GAME/game.log" >&2; fail "no lobby screenshot"; }
$CHECK lobby "$GAME/lobby.png" || { tail -n 40 "$GAME/game.log" >&2; fail "the run did not reach the lobby"; }
mkdir -p "$ART/smoke"
cp "$GAME/title.png" "$GAME/lobby.png" "$GAME/game.log" "$ART/smoke/"
step "passed: the lobby picture is in artifacts/smoke/lobby.png"
