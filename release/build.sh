#!/usr/bin/env bash
# Builds the archives players download: release/build.sh [RID ...] (default: linux-x64 win-x64 osx-x64 osx-arm64)
# writes release/out/voltaro-VERSION-RID.tar.gz (voltaro-VERSION-win-x64.zip for Windows), each self-contained.
#
# linux-x64 is compiled ahead of time to native code (NativeAOT, clang and lld), for x86-64-v3 processors (AVX2):
# the level whose same-seed results match a build run with the JIT on this kind of machine. NativeAOT compiles
# only for the system it runs on, so the Windows and macOS archives are self-contained ReadyToRun builds:
# precompiled, with the JIT finishing the hot code for the processor they run on. Each holds the native Raylib and
# SQLite libraries of its platform, the font and its licence, and PLAYING.txt; Linux adds a desktop entry, icons and
# install.sh, macOS is an .app bundle, the Windows .exe carries the icon.
#
# Needs the .NET 10 SDK and NuGet; installs clang, lld and zip from Debian when missing and run as root.
# Nothing of the usual bin/ and obj/ folders is touched: every build goes to release/obj/.
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
RIDS=("$@")
[ "${#RIDS[@]}" -gt 0 ] || RIDS=(linux-x64 win-x64 osx-x64 osx-arm64)
for rid in "${RIDS[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-x64 | osx-arm64) ;;
    *) echo "release/build.sh: no build for '$rid' (linux-x64, win-x64, osx-x64, osx-arm64)" >&2; exit 2 ;;
  esac
done

PROJECT=src/Voltaro.Desktop/Voltaro.Desktop.csproj
OBJ=release/obj
OUT=release/out
# The instruction-set level of the native Linux build (see above and the README's word on seeds).
LINUX_ISA=x86-64-v3
MACOS_MIN=14.0
APP_ID=com.example.voltaro

VERSION=$(dotnet msbuild "$PROJECT" -getProperty:Version -p:Configuration=Release)
[[ "$VERSION" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "release/build.sh: unexpected version '$VERSION'" >&2; exit 1; }
echo "VOLTARO $VERSION: ${RIDS[*]}"

# --- tools --------------------------------------------------------------------
need=()
if [[ " ${RIDS[*]} " == *" linux-x64 "* ]]; then
  command -v clang >/dev/null 2>&1 || need+=(clang)
  command -v ld.lld >/dev/null 2>&1 || need+=(lld)
fi
if [[ " ${RIDS[*]} " == *" win-x64 "* ]]; then command -v zip >/dev/null 2>&1 || need+=(zip); fi
if [ "${#need[@]}" -gt 0 ]; then
  if [ "$(id -u)" -ne 0 ] || ! command -v apt-get >/dev/null 2>&1; then
    echo "release/build.sh: needs ${need[*]} (e.g. apt-get install ${need[*]})" >&2
    exit 1
  fi
  echo "Installing for the build: ${need[*]}"
  apt-get update -qq </dev/null
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" </dev/null >/dev/null
fi

mkdir -p "$OBJ" "$OUT"

# --- the icon, drawn by the game's own art code ---------------------------------
# A plain build of the game for this machine writes it (with the rest of the art) through --export-assets.
ICONS="$OBJ/icons"
rm -rf "$ICONS"
dotnet build "$PROJECT" -c Release -p:PublishReadyToRun=false --artifacts-path "$OBJ/tool" -v quiet -nologo -clp:NoSummary
tool=$(find "$OBJ/tool/bin/Voltaro.Desktop" -maxdepth 2 -name Voltaro -type f -perm -u+x | head -1)
"$tool" --export-assets "$OBJ/icons-all" >/dev/null
mkdir -p "$ICONS"
mv "$OBJ"/icons-all/app_icon* "$ICONS/"
rm -rf "$OBJ/icons-all"

# --- one platform ---------------------------------------------------------------
subst() { # FILE: fills in the version and the platform's words
  sed -e "s|@VERSION@|$VERSION|g" -e "s|@DATE@|$(date -u +%Y-%m-%d)|g" -e "s|@MACOS_MIN@|$MACOS_MIN|g" "$1"
}

player_text() { # RID DEST: PLAYING.txt with the platform's start, data folder and seed words
  local start data run seed
  case "$1" in
    linux-x64)
      start="Unpack the archive anywhere and run ./Voltaro in its folder (or double-click it).
./install.sh adds VOLTARO to your desktop's menu (entry, icons and AppStream
data under ~/.local/share, pointing at this folder); ./uninstall.sh takes them
away again. Run install.sh again after moving the folder. The window needs
OpenGL 3.3 and X11 (or XWayland), which a desktop has."
      data="\$XDG_DATA_HOME/voltaro, else ~/.local/share/voltaro:"
      run="./Voltaro"
      seed="this build is native code for x86-64-v3
processors (AVX2: Intel since 2013, AMD since 2015) and does not start on older
ones. The Windows and macOS builds finish compiling on the computer they run on,
so theirs can differ from it." ;;
    win-x64)
      start="Unzip the archive anywhere and double-click Voltaro.exe. Windows may warn that
the program comes from an unknown publisher: More info, then Run anyway.
Voltaro.exe is a windowed program: in a command prompt its answers to the
options below show when piped, as in  Voltaro.exe --help | more"
      data="%LOCALAPPDATA%\\voltaro:"
      run="Voltaro.exe"
      seed="this build finishes compiling on the
computer it runs on, for its processor, so a run repeats on computers with the
same processor features (AVX2 or not) and can differ from the other builds'." ;;
    osx-*)
      start="Unpack the archive and move Voltaro.app where you like (Applications). The app is
not notarised: the first time, right-click it and choose Open, then Open again
(or run: xattr -dr com.apple.quarantine Voltaro.app). Needs macOS 14 or later;
this archive is for $( [ "$1" = osx-arm64 ] && echo 'Macs with Apple silicon (M1 and later)' || echo 'Macs with Intel processors' )."
      data="~/Library/Application Support/voltaro:"
      run="Voltaro.app/Contents/MacOS/Voltaro"
      seed="this build finishes compiling on the Mac
it runs on, so a run repeats on Macs of the same kind and can differ from the
other builds'." ;;
  esac
  START="$start" DATA="$data" RUN="$run" SEED="$seed" VERSION="$VERSION" python3 - release/PLAYING.txt "$2" <<'PY'
import os, sys
text = open(sys.argv[1], encoding="utf-8").read()
for key in ("VERSION", "START", "DATA", "RUN", "SEED"):
    text = text.replace("@" + key + "@", os.environ[key])
# Windows' Notepad of old wants CRLF; the others keep LF.
if sys.argv[2].endswith(".crlf"):
    text = text.replace("\n", "\r\n")
    sys.argv[2] = sys.argv[2][:-5]
open(sys.argv[2], "w", encoding="utf-8", newline="").write(text)
PY
}

build() { # RID
  local rid=$1 name="voltaro-$VERSION-$1"
  local stage="$OBJ/stage/$rid" app="$OBJ/publish/$rid"
  rm -rf "$stage" "$app"
  mkdir -p "$stage/$name"
  local common=(-c Release -r "$rid" --self-contained --artifacts-path "$OBJ/$rid" -o "$app" -nologo
                -p:DebugType=none -p:DebugSymbols=false -p:VoltaroIcon="$PWD/$ICONS/app_icon.ico")
  case "$rid" in
    linux-x64)
      echo "== $rid: NativeAOT ($LINUX_ISA)"
      dotnet publish "$PROJECT" "${common[@]}" -p:PublishAot=true -p:IlcInstructionSet="$LINUX_ISA" -p:StripSymbols=true ;;
    *)
      echo "== $rid: self-contained ReadyToRun (NativeAOT builds only on $rid itself)"
      dotnet publish "$PROJECT" "${common[@]}" -p:PublishReadyToRun=true -p:PublishTrimmed=true ;;
  esac
  find "$app" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dSYM' \) -prune -exec rm -rf {} +

  local root="$stage/$name"
  case "$rid" in
    linux-x64)
      cp -a "$app"/. "$root/"
      player_text "$rid" "$root/PLAYING.txt"
      mkdir -p "$root/share/applications" "$root/share/metainfo" "$root/share/icons/hicolor/256x256/apps" "$root/share/icons/hicolor/512x512/apps"
      cp release/linux/$APP_ID.desktop "$root/share/applications/"
      subst release/linux/$APP_ID.metainfo.xml >"$root/share/metainfo/$APP_ID.metainfo.xml"
      cp "$ICONS/app_icon_256.png" "$root/share/icons/hicolor/256x256/apps/$APP_ID.png"
      cp "$ICONS/app_icon_512.png" "$root/share/icons/hicolor/512x512/apps/$APP_ID.png"
      cp release/linux/install.sh release/linux/uninstall.sh "$root/"
      chmod 755 "$root/Voltaro" "$root/install.sh" "$root/uninstall.sh"
      tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$OUT/$name.tar.gz" "$name" ;;
    win-x64)
      cp -a "$app"/. "$root/"
      player_text "$rid" "$root/PLAYING.txt.crlf"
      rm -f "$OUT/$name.zip"
      (cd "$stage" && zip -qr9X "$OLDPWD/$OUT/$name.zip" "$name") ;;
    osx-*)
      local contents="$root/Voltaro.app/Contents"
      mkdir -p "$contents/MacOS" "$contents/Resources"
      cp -a "$app"/. "$contents/MacOS/"
      subst release/macos/Info.plist >"$contents/Info.plist"
      printf 'APPL????' >"$contents/PkgInfo"
      cp "$ICONS/app_icon.icns" "$contents/Resources/Voltaro.icns"
      chmod 755 "$contents/MacOS/Voltaro"
      player_text "$rid" "$root/PLAYING.txt"
      tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$OUT/$name.tar.gz" "$name" ;;
  esac
  echo "   $(du -h "$OUT/$name".* | cut -f1)  $OUT/$(basename "$OUT/$name".*)"
}

for rid in "${RIDS[@]}"; do build "$rid"; done
