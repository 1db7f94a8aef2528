#!/usr/bin/env bash
# Builds the releases into artifacts/: the game for Linux, Windows and macOS (self-contained: no .NET
# needed on the player's machine), the server for Linux with its systemd units, the verifier of daily runs
# beside both, the debug symbols apart, and SHA256SUMS over all of them.
#
#   bash scripts/release.sh            everything
#   bash scripts/release.sh linux-x64  only the named targets (linux-x64 win-x64 osx-arm64 osx-x64
#                                      server-linux-x64 server-linux-arm64)
#
# The version is the one in Directory.Build.props. The publishes run side by side, each in its own build
# folder under artifacts/build, so they never share intermediate files.
set -euo pipefail
cd "$(dirname "$0")/.."
ROOT="$PWD"

VERSION="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
if ! [[ "$VERSION" =~ ^[0-9]+(\.[0-9]+)*$ ]]; then
  echo "release: the version in Directory.Build.props must be digits and dots, not \"$VERSION\"" >&2
  exit 1
fi

ALL=(linux-x64 win-x64 osx-arm64 osx-x64 server-linux-x64 server-linux-arm64)
TARGETS=("$@")
[ ${#TARGETS[@]} -gt 0 ] || TARGETS=("${ALL[@]}")
for t in "${TARGETS[@]}"; do
  [[ " ${ALL[*]} " == *" $t "* ]] || { echo "release: unknown target $t (known: ${ALL[*]})" >&2; exit 2; }
done
wants() { [[ " ${TARGETS[*]} " == *" $1 "* ]]; }

need() {
  local missing=()
  for tool in "$@"; do command -v "$tool" >/dev/null 2>&1 || missing+=("$tool"); done
  [ ${#missing[@]} -eq 0 ] && return 0
  if command -v apt-get >/dev/null 2>&1 && [ "$(id -u)" = 0 ]; then
    echo "release: installing ${missing[*]}"
    local pkgs=()
    for tool in "${missing[@]}"; do
      case "$tool" in node | npm) pkgs+=(nodejs npm) ;; *) pkgs+=("$tool") ;; esac
    done
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${pkgs[@]}" >/dev/null
  else
    echo "release: missing ${missing[*]}" >&2
    exit 1
  fi
}
need zip unzip tar gzip sha256sum
wants win-x64 && need node npm

OUT="$ROOT/artifacts"
BUILD="$OUT/build"
STAGE="$OUT/stage"
mkdir -p "$OUT" "$BUILD"
rm -rf "$STAGE"
mkdir -p "$STAGE"
ICON="$ROOT/src/Ringfire.Desktop/Icon"

# ReadyToRun: the game's own assemblies are compiled ahead for the target, so the first frames do not wait
# on the JIT. Symbols are written beside the files and moved into their own archive below.
publish() { # <project> <rid> <folder>
  local log="$BUILD/$3.log"
  if ! dotnet publish "$1" -c Release -r "$2" --self-contained -nologo -v quiet \
      -p:PublishReadyToRun=true -p:DebugType=portable -p:GenerateDocumentationFile=false \
      --artifacts-path "$BUILD/$3" -o "$STAGE/publish/$3" >"$log" 2>&1; then
    cat "$log" >&2
    echo "release: publishing $1 for $2 failed" >&2
    return 1
  fi
}

started=$(date +%s)
pids=()
for t in "${TARGETS[@]}"; do
  case "$t" in
    server-*) publish src/Ringfire.Server "${t#server-}" "$t" & ;;
    *) publish src/Ringfire.Desktop "$t" "$t" & ;;
  esac
  pids+=($!)
  # The verifier of daily runs goes beside the game (its embedded backend starts it) and beside the server.
  publish src/Ringfire.Verifier "${t#server-}" "$t-verifier" &
  pids+=($!)
done
failed=0
for p in "${pids[@]}"; do wait "$p" || failed=1; done
[ $failed -eq 0 ] || exit 1
echo "release: published ${TARGETS[*]} in $(($(date +%s) - started)) s"

# Both are self-contained for the same system from the same sources, so the runtime and the shared
# assemblies are the same files: only what the verifier adds joins the program's folder.
merge_verifier() { # <target>
  local from="$STAGE/publish/$1-verifier" to="$STAGE/publish/$1"
  (cd "$from" && find . -type f -print0) | while IFS= read -r -d '' f; do
    if [ ! -e "$to/$f" ]; then
      mkdir -p "$to/$(dirname "$f")"
      cp -p "$from/$f" "$to/$f"
    fi
  done
  rm -rf "$from"
  [ -e "$to/Ringfire.Verifier" ] || [ -e "$to/Ringfire.Verifier.exe" ] || { echo "release: no verifier in $1" >&2; return 1; }
}
for t in "${TARGETS[@]}"; do merge_verifier "$t"; done

# Debug symbols leave the player's folder for the symbols archive.
SYMBOLS="$STAGE/Ringfire-$VERSION-symbols"
take_symbols() { # <target>
  local from="$STAGE/publish/$1"
  mkdir -p "$SYMBOLS/$1"
  find "$from" -name '*.pdb' -print0 | while IFS= read -r -d '' f; do
    mkdir -p "$SYMBOLS/$1/$(dirname "${f#"$from"/}")"
    mv "$f" "$SYMBOLS/$1/${f#"$from"/}"
  done
}

# Archives keep one top folder and their members' modes (executables stay executable).
tar_gz() { # <folder in STAGE> <archive>
  rm -f "$2"
  tar -C "$STAGE" --owner=0 --group=0 --numeric-owner -cf - "$1" | gzip -9 -n >"$2"
}
zip_up() { # <folder in STAGE> <archive>
  rm -f "$2"
  (cd "$STAGE" && zip -q -r -9 -X -y "$2" "$1")
}

linux_game() {
  local name="Ringfire-$VERSION-linux-x64" dir="$STAGE/Ringfire-$VERSION-linux-x64"
  take_symbols linux-x64
  mkdir -p "$dir"
  mv "$STAGE/publish/linux-x64" "$dir/game"
  for s in 16 24 32 48 64 128 256 512; do
    mkdir -p "$dir/icons/hicolor/${s}x${s}/apps"
    cp "$ICON/ringfire-$s.png" "$dir/icons/hicolor/${s}x${s}/apps/ringfire.png"
  done
  cp "$ROOT/deploy/linux/ringfire" "$dir/ringfire"
  cp "$ROOT/deploy/linux/ringfire.desktop" "$dir/ringfire.desktop"
  chmod 755 "$dir/ringfire" "$dir/game/Ringfire" "$dir/game/Ringfire.Verifier"
  tar_gz "$name" "$OUT/$name.tar.gz"
}

windows_game() {
  local name="Ringfire-$VERSION-win-x64" dir="$STAGE/Ringfire-$VERSION-win-x64"
  take_symbols win-x64
  mv "$STAGE/publish/win-x64" "$dir"
  cp "$ICON/ringfire.ico" "$dir/Icon/ringfire.ico"
  local tools="$BUILD/winres"
  mkdir -p "$tools"
  cp "$ROOT/scripts/winres/package.json" "$ROOT/scripts/winres/package-lock.json" "$ROOT/scripts/winres/"*.mjs "$tools/"
  (cd "$tools" && npm ci --no-audit --no-fund --loglevel=error >/dev/null)
  node "$tools/set-resources.mjs" "$dir/Ringfire.exe" "$ICON/ringfire.ico" "$VERSION"
  zip_up "$name" "$OUT/$name.zip"
}

mac_game() { # <rid>
  local rid="$1" name="Ringfire-$VERSION-$1" app="$STAGE/Ringfire-$VERSION-$1/Ringfire.app"
  take_symbols "$rid"
  mkdir -p "$app/Contents/Resources"
  # Everything beside the executable in MacOS/: the runtime and the native libraries load from there.
  mv "$STAGE/publish/$rid" "$app/Contents/MacOS"
  cp "$ICON/ringfire.icns" "$app/Contents/Resources/Ringfire.icns"
  sed -e "s/@VERSION@/$VERSION/g" "$ROOT/deploy/macos/Info.plist" >"$app/Contents/Info.plist"
  printf 'APPL????' >"$app/Contents/PkgInfo"
  chmod 755 "$app/Contents/MacOS/Ringfire" "$app/Contents/MacOS/Ringfire.Verifier"
  # The publish signs the executable ad hoc (arm64 Macs run nothing unsigned); a change after it would
  # break that signature, so the executable is left as it came.
  zip_up "Ringfire-$VERSION-$rid" "$OUT/$name.zip"
}

server() { # <rid>
  local rid="$1" name="Ringfire.Server-$VERSION-$1" dir="$STAGE/Ringfire.Server-$VERSION-$1"
  take_symbols "server-$rid"
  mv "$STAGE/publish/server-$rid" "$dir"
  cp "$ROOT/deploy/ringfire-server.service" "$ROOT/deploy/ringfire-verifier@.service" "$ROOT/deploy/ringfire-server.env.example" \
    "$ROOT/deploy/INSTALL-server.md" "$dir/"
  chmod 755 "$dir/Ringfire.Server" "$dir/Ringfire.Verifier"
  tar_gz "$name" "$OUT/$name.tar.gz"
}

# Packing is mostly compression: side by side too.
pids=()
wants linux-x64 && { linux_game & pids+=($!); }
wants win-x64 && { windows_game & pids+=($!); }
wants osx-arm64 && { mac_game osx-arm64 & pids+=($!); }
wants osx-x64 && { mac_game osx-x64 & pids+=($!); }
wants server-linux-x64 && { server linux-x64 & pids+=($!); }
wants server-linux-arm64 && { server linux-arm64 & pids+=($!); }
for p in "${pids[@]}"; do wait "$p" || failed=1; done
[ $failed -eq 0 ] || { echo "release: packing failed" >&2; exit 1; }
tar_gz "Ringfire-$VERSION-symbols" "$OUT/Ringfire-$VERSION-symbols.tar.gz"

# Only the archives this run or an earlier one left: a run of some targets has no .zip, say.
(cd "$OUT" && rm -f SHA256SUMS && shopt -s nullglob && archives=(*.tar.gz *.zip) && sha256sum -- "${archives[@]}" >SHA256SUMS)
echo "release: $VERSION in $(($(date +%s) - started)) s"
(cd "$OUT" && for f in *.tar.gz *.zip; do [ -e "$f" ] && printf '  %-48s %6.1f MB (10^6 bytes)\n' "$f" "$(stat -c %s "$f" | awk '{print $1 / 1000000}')"; done; true)
