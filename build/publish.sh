#!/usr/bin/env bash
# Release builds that need no .NET SDK: self-contained, ReadyToRun, each with its native raylib library.
#
#   ./build/publish.sh [rid...]     default: linux-x64 win-x64 osx-arm64 osx-x64
#
# Writes artifacts/talon-<version>-<rid>.tar.gz (Linux, macOS) or .zip (Windows). The version is the project's
# (Directory.Build.props), or X.Y.Z when the commit is tagged vX.Y.Z.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-arm64 | osx-x64) ;;
    *) echo "publish: no release build for '$rid' (linux-x64, win-x64, osx-arm64 or osx-x64)" >&2; exit 2 ;;
  esac
done

if tag=$(git describe --tags --exact-match --match 'v[0-9]*' 2>/dev/null); then
  version=${tag#v}
else
  version=$(dotnet msbuild src/Talon.Desktop/Talon.Desktop.csproj -getProperty:Version)
fi
case "$version" in
  [0-9]*) ;;
  *) echo "publish: '$version' is not a version" >&2; exit 2 ;;
esac

out=$root/artifacts
work=$out/obj
rm -rf "$work"
mkdir -p "$work"
echo "publish: Talon $version for ${rids[*]}"

# The icon, painted by the game's own art code.
dotnet run -c Release --project build/IconWriter -- "$work/icons" >/dev/null
id=example.talon.Talon
date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)

for rid in "${rids[@]}"; do
  name=talon-$version-$rid
  bin=$work/$rid/bin
  extra=()
  [ "$rid" = win-x64 ] && extra+=("-p:ApplicationIcon=$work/icons/talon.ico")
  dotnet publish src/Talon.Desktop/Talon.Desktop.csproj -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:Version="$version" -p:DebugType=none -p:PublishDocumentationFiles=false "${extra[@]}" -o "$bin" -v quiet -nologo
  native=$(case "$rid" in win-*) echo raylib.dll ;; osx-*) echo libraylib.dylib ;; *) echo libraylib.so ;; esac)
  [ -f "$bin/$native" ] || { echo "publish: $rid has no $native" >&2; exit 1; }

  stage=$work/$rid/stage
  mkdir -p "$stage"
  case "$rid" in
    linux-*)
      dir=$stage/$name
      cp -a "$bin" "$dir"
      install -Dm644 build/linux/$id.desktop "$dir/share/applications/$id.desktop"
      sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" build/linux/$id.metainfo.xml > "$dir/$id.metainfo.xml"
      install -Dm644 "$dir/$id.metainfo.xml" "$dir/share/metainfo/$id.metainfo.xml" && rm "$dir/$id.metainfo.xml"
      for size in 16 32 48 64 128 256 512; do
        install -Dm644 "$work/icons/talon-$size.png" "$dir/share/icons/hicolor/${size}x${size}/apps/$id.png"
      done
      install -Dm644 docs/world.png "$dir/share/$id/screenshots/world.png"
      install -m755 build/linux/install-desktop-entry.sh "$dir/install-desktop-entry.sh"
      chmod 755 "$dir/Talon"
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
      echo "publish: artifacts/$name.tar.gz"
      ;;
    osx-*)
      app=$stage/$name/Talon.app/Contents
      mkdir -p "$app/Resources"
      cp -a "$bin" "$app/MacOS"
      cp "$work/icons/talon.icns" "$app/Resources/talon.icns"
      sed "s/@VERSION@/$version/g" build/macos/Info.plist > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      chmod 755 "$app/MacOS/Talon"
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
      echo "publish: artifacts/$name.tar.gz"
      ;;
    win-*)
      cp -a "$bin" "$stage/$name"
      rm -f "$out/$name.zip"
      if command -v zip >/dev/null 2>&1; then
        (cd "$stage" && zip -qr9 "$out/$name.zip" "$name")
      else
        python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", sys.argv[2], sys.argv[3])' "$out/$name" "$stage" "$name"
      fi
      echo "publish: artifacts/$name.zip"
      ;;
  esac
done
rm -rf "$work"
