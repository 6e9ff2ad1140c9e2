#!/usr/bin/env bash
# Builds the archives to hand out from a clean checkout of the committed tree: a .zip for Windows and
# macOS (the game as Stackrun.app), a .tar.gz for Linux, each named with the version, then prints their
# sizes. Every archive's layout is checked before it is written: the Windows executable must be a
# windowed program, the macOS bundle must be whole, the Linux folder must carry its desktop entry.
#
#   tools/release.sh [--out DIR] [RID...]
#
# RIDs default to win-x64 osx-arm64 linux-x64 (osx-x64 and linux-arm64 work as well). DIR defaults to
# dist/ in the repository. Linux builds for this machine's processor are native programs (NativeAOT,
# which needs a C toolchain: clang or gcc); Windows, macOS and a Linux of another processor are
# ReadyToRun, since a native build needs the target's own system and linker. Needs the .NET SDK, git
# and tar besides.
set -euo pipefail

repo="$(cd "$(dirname "$0")/.." && pwd)"
out="$repo/dist"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "release: --out needs a folder" >&2; exit 2; }; out="$2"; shift 2 ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    win-*|osx-*|linux-*) rids+=("$1"); shift ;;
    *) echo "release: unknown argument '$1' (a runtime such as win-x64, osx-arm64 or linux-x64, or --out DIR)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(win-x64 osx-arm64 linux-x64)

fail() { echo "release: $*" >&2; exit 1; }

git -C "$repo" rev-parse --git-dir >/dev/null 2>&1 || fail "$repo is not a git checkout"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$repo/Directory.Build.props" | head -n 1)"
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || fail "no version such as 1.2.3 in Directory.Build.props (found '$version')"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
src="$work/src"
mkdir -p "$src" "$out"
out="$(cd "$out" && pwd)"
# Exactly what is committed: no build leftovers, no uncommitted edits.
commit="$(git -C "$repo" rev-parse --short HEAD)"
[ -z "$(git -C "$repo" status --porcelain --untracked-files=no)" ] || echo "release: uncommitted changes are left out; building $commit" >&2
git -C "$repo" archive HEAD | tar -x -C "$src"
echo "Stackrun $version from $commit"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build "$src/tools/Packager" -c Release -v q -nologo -o "$work/packager" >"$work/packager.log" 2>&1 || { cat "$work/packager.log"; fail "the packaging helper did not build"; }
packager() { dotnet "$work/packager/Stackrun.Packager.dll" "$@"; }
packager icons "$work/icons"

# --- checks -------------------------------------------------------------------------------------------

u16() { od -An -t u2 -j "$2" -N 2 "$1" | tr -d ' '; }
u32() { od -An -t u4 -j "$2" -N 4 "$1" | tr -d ' '; }

# The PE header's subsystem field: 2 is a windowed program, 3 a console one.
check_windowed_exe() {
  local exe="$1" pe magic subsystem
  [ -f "$exe" ] || fail "$exe is missing"
  [ "$(od -An -c -N 2 "$exe" | tr -d ' ')" = "MZ" ] || fail "$exe is not a Windows executable"
  pe="$(u32 "$exe" 60)"
  [ "$(od -An -c -j "$pe" -N 4 "$exe" | tr -d ' ')" = 'PE\0\0' ] || fail "$exe has no PE header"
  magic="$(u16 "$exe" $((pe + 24)))"
  [ "$magic" = 523 ] || [ "$magic" = 267 ] || fail "$exe has an unknown optional header ($magic)"
  subsystem="$(u16 "$exe" $((pe + 24 + 68)))"
  [ "$subsystem" = 2 ] || fail "$exe is not a windowed program (PE subsystem $subsystem, 2 wanted): a console would open beside the game"
  echo "  $(basename "$exe"): PE subsystem $subsystem (windowed)"
}

# The value that follows <key>NAME</key> in the plist, tags stripped.
plist_value() { grep -A1 "<key>$2</key>" "$1" | tail -n 1 | sed -e 's/^[[:space:]]*//' -e 's:<string>\(.*\)</string>:\1:' -e 's:<\(true\|false\)/>:\1:'; }

# Whether a 64-bit Mach-O file carries a code signature (load command 0x1d): Apple silicon runs no
# unsigned code, so there the executable and the native library must each have at least an ad-hoc one.
macho_signed() {
  local file="$1" ncmds off i cmd
  ncmds="$(u32 "$file" 16)"
  off=32
  for ((i = 0; i < ncmds; i++)); do
    cmd="$(u32 "$file" "$off")"
    [ "$cmd" = 29 ] && return 0
    off=$((off + $(u32 "$file" $((off + 4)))))
  done
  return 1
}

# The lowest macOS a 64-bit Mach-O file was built for (LC_BUILD_VERSION, 0x32), as a number major*100+minor.
macho_min_os() {
  local file="$1" ncmds off i minos
  ncmds="$(u32 "$file" 16)"
  off=32
  for ((i = 0; i < ncmds; i++)); do
    if [ "$(u32 "$file" "$off")" = 50 ]; then
      minos="$(u32 "$file" $((off + 12)))"
      echo $(((minos >> 16) * 100 + ((minos >> 8) & 255)))
      return 0
    fi
    off=$((off + $(u32 "$file" $((off + 4)))))
  done
  echo 0
}

check_bundle() {
  local app="$1" arch="$2" plist="$1/Contents/Info.plist" exe magic cpu want
  for f in Contents/Info.plist Contents/MacOS/Stackrun Contents/MacOS/Stackrun.dll Contents/MacOS/libraylib.dylib \
           Contents/Resources/Stackrun.icns Contents/Resources/fonts/Fredoka-Bold.ttf Contents/Resources/fonts/OFL.txt; do
    [ -f "$app/$f" ] || fail "the bundle lacks $f"
  done
  [ -x "$app/Contents/MacOS/Stackrun" ] || fail "the bundle's executable is not executable"
  [ "$(head -c 4 "$app/Contents/Resources/Stackrun.icns")" = "icns" ] || fail "Stackrun.icns is not an icon file"
  grep -q '<!DOCTYPE plist' "$plist" && grep -q '</plist>' "$plist" || fail "Info.plist is not a property list"
  [ "$(plist_value "$plist" CFBundleExecutable)" = "Stackrun" ] || fail "Info.plist names another executable"
  [ "$(plist_value "$plist" CFBundleName)" = "Stackrun" ] || fail "Info.plist names another bundle"
  [ "$(plist_value "$plist" CFBundleIdentifier)" = "$bundle_id" ] || fail "Info.plist has another identifier"
  [ "$(plist_value "$plist" CFBundleShortVersionString)" = "$version" ] || fail "Info.plist has another version"
  [ "$(plist_value "$plist" CFBundleVersion)" = "$version" ] || fail "Info.plist has another build version"
  [ "$(plist_value "$plist" CFBundlePackageType)" = "APPL" ] || fail "Info.plist does not say it is an application"
  [ "$(plist_value "$plist" CFBundleIconFile)" = "Stackrun" ] || fail "Info.plist names another icon"
  [ "$(plist_value "$plist" NSHighResolutionCapable)" = "true" ] || fail "Info.plist does not ask for high resolution"
  [ "$(plist_value "$plist" LSMinimumSystemVersion)" = "$min_macos" ] || fail "Info.plist names another lowest macOS"
  # A 64-bit Mach-O file for the bundle's processor (arm64 0x0100000c, x86-64 0x01000007).
  exe="$app/Contents/MacOS/Stackrun"
  magic="$(od -An -t x4 -N 4 "$exe" | tr -d ' ')"
  cpu="$(od -An -t x4 -j 4 -N 4 "$exe" | tr -d ' ')"
  case "$arch" in arm64) want=0100000c ;; x64) want=01000007 ;; *) want="" ;; esac
  [ "$magic" = feedfacf ] || fail "the bundle's executable is not a 64-bit Mach-O file ($magic)"
  [ -z "$want" ] || [ "$cpu" = "$want" ] || fail "the bundle's executable is for another processor ($cpu)"
  if [ "$arch" = arm64 ]; then
    for f in Stackrun libraylib.dylib; do
      macho_signed "$app/Contents/MacOS/$f" || fail "$f in the bundle has no code signature, which Apple silicon needs to run it"
    done
  fi
  echo "  Stackrun.app: Info.plist (Stackrun $version, $bundle_id, high resolution, macOS $min_macos or later), executable for $arch$([ "$arch" = arm64 ] && echo ", signed"), native library, icon, font"
}

check_linux_folder() {
  local dir="$1" native="$2"
  for f in Stackrun README.txt stackrun.desktop stackrun.png libraylib.so fonts/Fredoka-Bold.ttf fonts/OFL.txt; do
    [ -e "$dir/$f" ] || fail "the Linux folder lacks $f"
  done
  [ -x "$dir/Stackrun" ] || fail "the Linux executable is not executable"
  [ "$(od -An -c -N 4 "$dir/Stackrun" | tr -d ' ')" = '177ELF' ] || fail "the Linux executable is not an ELF file"
  if [ "$native" = 1 ]; then
    # A native program carries the game and the runtime inside: no managed assembly may stand beside it.
    ! ls "$dir"/*.dll >/dev/null 2>&1 || fail "the native Linux folder holds managed assemblies: $(cd "$dir" && ls -- *.dll | head -n 3 | tr '\n' ' ')"
    echo "  Stackrun: a native executable, no managed assembly beside it"
  fi
  grep -q '^Exec=Stackrun' "$dir/stackrun.desktop" && grep -q '^Icon=stackrun$' "$dir/stackrun.desktop" || fail "stackrun.desktop lacks its Exec or Icon line"
  echo "  desktop entry, icon and font beside the executable"
}

# --- bundle ------------------------------------------------------------------------------------------

bundle_id="org.stackrun.Stackrun"

make_bundle() {
  local pub="$1" app="$2" f v lowest=1100
  # The bundle asks for the newest system that any of its native files needs (the drawing library's can
  # need a newer one than the runtime's): Finder then says so, where the game would fail to start.
  for f in "$pub/Stackrun" "$pub"/*.dylib; do
    v="$(macho_min_os "$f")"
    [ "$v" -gt "$lowest" ] && lowest="$v"
  done
  min_macos="$((lowest / 100)).$((lowest % 100))"
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  cp -R "$pub/." "$app/Contents/MacOS/"
  # Resources, not code, belong in Resources; the game looks for its font there too.
  mv "$app/Contents/MacOS/fonts" "$app/Contents/Resources/fonts"
  # The player's read-me goes beside the bundle in the archive, where it is seen.
  mv "$app/Contents/MacOS/README.txt" "$(dirname "$app")/README.txt"
  cp "$work/icons/Stackrun.icns" "$app/Contents/Resources/Stackrun.icns"
  cat > "$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
	<key>CFBundleDevelopmentRegion</key>
	<string>en</string>
	<key>CFBundleDisplayName</key>
	<string>Stackrun</string>
	<key>CFBundleExecutable</key>
	<string>Stackrun</string>
	<key>CFBundleIconFile</key>
	<string>Stackrun</string>
	<key>CFBundleIdentifier</key>
	<string>$bundle_id</string>
	<key>CFBundleInfoDictionaryVersion</key>
	<string>6.0</string>
	<key>CFBundleName</key>
	<string>Stackrun</string>
	<key>CFBundlePackageType</key>
	<string>APPL</string>
	<key>CFBundleShortVersionString</key>
	<string>$version</string>
	<key>CFBundleVersion</key>
	<string>$version</string>
	<key>LSApplicationCategoryType</key>
	<string>public.app-category.casual-games</string>
	<key>LSMinimumSystemVersion</key>
	<string>$min_macos</string>
	<key>NSHighResolutionCapable</key>
	<true/>
</dict>
</plist>
PLIST
}

# --- archives ----------------------------------------------------------------------------------------

host_arch="$(uname -m | sed 's/x86_64/x64/;s/aarch64/arm64/')"
cc=""
if command -v clang >/dev/null 2>&1; then cc=clang; elif command -v gcc >/dev/null 2>&1; then cc=gcc; fi
[ -n "$cc" ] || echo "release: no clang or gcc here: the Linux build is ReadyToRun instead of native" >&2

archives=()
for rid in "${rids[@]}"; do
  name="Stackrun-$version-$rid"
  pub="$work/publish/$rid"
  stage="$work/stage/$rid"
  native=0
  [[ "$rid" == linux-* ]] && [ "$rid" = "linux-$host_arch" ] && [ -n "$cc" ] && native=1
  if [ "$native" = 1 ]; then how=(-p:PublishAot=true); kind="native (NativeAOT, linked with $cc)"; else how=(-p:PublishReadyToRun=true); kind="ReadyToRun"; fi
  echo "$rid: $kind"
  dotnet publish "$src/src/Desktop" -c Release -r "$rid" --self-contained -v q -nologo -o "$pub" -p:DebugType=none "${how[@]}" >"$work/publish-$rid.log" 2>&1 \
    || { cat "$work/publish-$rid.log"; fail "the $rid build did not publish"; }
  # Trim and AOT analysis warnings fail the game's own build; the native compiler's own pass must be clean too.
  if grep -E 'warning IL[23][0-9]{3}' "$work/publish-$rid.log" | sort -u | grep .; then fail "the $rid build has trim or AOT warnings"; fi
  rm -f "$pub"/*.dbg
  mkdir -p "$stage"
  case "$rid" in
    win-*)
      check_windowed_exe "$pub/Stackrun.exe"
      [ -f "$pub/README.txt" ] && [ -f "$pub/fonts/Fredoka-Bold.ttf" ] && [ -f "$pub/fonts/OFL.txt" ] || fail "the Windows folder lacks its read-me or font"
      mv "$pub" "$stage/$name"
      archive="$out/$name.zip"
      packager zip "$stage" "$archive"
      ;;
    osx-*)
      make_bundle "$pub" "$stage/Stackrun.app"
      check_bundle "$stage/Stackrun.app" "${rid#osx-}"
      [ -f "$stage/README.txt" ] || fail "the read-me is not beside the bundle"
      archive="$out/$name.zip"
      packager zip "$stage" "$archive"
      packager modes "$archive" | grep -qx '[0-7]*[1357][0-7][0-7] Stackrun.app/Contents/MacOS/Stackrun' \
        || fail "the archive does not keep the bundle's executable executable"
      ;;
    linux-*)
      check_linux_folder "$pub" "$native"
      mv "$pub" "$stage/$name"
      archive="$out/$name.tar.gz"
      rm -f "$archive"
      tar -czf "$archive" --owner=0 --group=0 --numeric-owner -C "$stage" "$name"
      if [ "$native" = 1 ]; then
        bytes="$(wc -c < "$archive" | tr -d ' ')"
        [ "$bytes" -le $((15 * 1024 * 1024)) ] || fail "the native Linux archive is $bytes bytes, more than 15 MB"
      fi
      ;;
  esac
  archives+=("$archive")
done

echo "archives in $out:"
for a in "${archives[@]}"; do
  bytes="$(wc -c < "$a" | tr -d ' ')"
  tenths=$((bytes * 10 / 1048576))
  printf '  %-36s %4d.%d MB  (%s bytes)\n' "$(basename "$a")" $((tenths / 10)) $((tenths % 10)) "$bytes"
done
