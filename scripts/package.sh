#!/usr/bin/env bash
# Builds the archives a player downloads: self-contained, ReadyToRun-compiled builds of the game for
# linux-x64, win-x64, osx-arm64 and osx-x64 (or the runtime identifiers given as arguments), each in one archive
# under artifacts/ with its native libraries, assets, the licence texts of everything bundled and a README:
#   Cratewise-VERSION-linux-x64.tar.gz   the game's folder with install.sh/uninstall.sh (for ~/.local),
#                                        the menu entry, icons and AppStream metainfo under share/
#   Cratewise-VERSION-win-x64.zip        the game's folder with Cratewise.exe
#   Cratewise-VERSION-osx-*.zip          Cratewise.app (Info.plist, icon) beside the README and licences
# The version comes from Directory.Build.props. Needs the .NET SDK (restore fetches the runtime packs), tar, gzip
# and zip. CRATEWISE_SITE sets the address the metainfo's homepage and screenshots point at.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64 osx-x64)
command -v zip >/dev/null 2>&1 || { echo "package.sh: zip is needed for the Windows and macOS archives (Debian: apt-get install zip)" >&2; exit 1; }

id=org.cratewise.Cratewise
version=$(dotnet msbuild src/Cratewise.Desktop -getProperty:Version -p:Configuration=Release)
site=${CRATEWISE_SITE:-https://cratewise.org}
# Every file's time is the last commit's, so the same commit packs the same way.
epoch=$(git log -1 --format=%ct 2>/dev/null || date +%s)
date=$(date -u -d "@$epoch" +%F)
nuget=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')

artifacts=$root/artifacts
rm -rf "$artifacts/stage"
mkdir -p "$artifacts/stage"

substitute() { sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$date|g" -e "s|@SITE@|$site|g" "$1"; }

# The version of a package the published build bundles, read from its dependency file; empty when trimming left
# none of it.
bundled() {
  { grep -o "\"$1/[^\"]*\"" "$2/Cratewise.deps.json" || true; } | head -n1 | sed -e "s|^\"$1/||" -e 's|"$||'
}

# LICENSES/: one file per bundled component and an index of them.
licences() {
  local pub=$1 to=$2 rid=$3
  mkdir -p "$to"
  local mg fss stb stbw stbt cy nv sdl al rt
  mg=$(bundled MonoGame.Framework.DesktopGL "$pub"); fss=$(bundled FontStashSharp.MonoGame "$pub")
  stb=$(bundled StbImageSharp "$pub"); stbw=$(bundled StbImageWriteSharp "$pub"); stbt=$(bundled StbTrueTypeSharp "$pub")
  cy=$(bundled Cyotek.Drawing.BitmapFont "$pub"); nv=$(bundled NVorbis "$pub")
  sdl=$(bundled MonoGame.Library.SDL "$pub"); al=$(bundled MonoGame.Library.OpenAL "$pub")
  rt=$(bundled "runtimepack.Microsoft.NETCore.App.Runtime.$rid" "$pub")
  { printf 'MonoGame %s (MonoGame.Framework.dll)\nCopyright (c) The MonoGame Team\n\n' "$mg"; cat packaging/licenses/MS-PL.txt; } > "$to/MonoGame.txt"
  { printf 'FontStashSharp %s (FontStashSharp.*.dll)\nCopyright (c) FontStashSharpTeam\n\n' "$fss"; cat packaging/licenses/Zlib.txt; } > "$to/FontStashSharp.txt"
  local stbs=""
  [ -n "$stb" ] && stbs="StbImageSharp $stb, "
  [ -n "$stbw" ] && stbs="${stbs}StbImageWriteSharp $stbw, "
  [ -n "$stbt" ] && stbs="${stbs}StbTrueTypeSharp $stbt, "
  { printf '%s (Stb*.dll)\n' "${stbs%, }"
    printf 'C# ports of the stb libraries, offered under the MIT licence or, at your choice, as public domain (the Unlicense).\n\n'
    cat packaging/licenses/MIT.txt; printf '\n------------------------------------------------------------------------------\n\n'; cat packaging/licenses/Unlicense.txt; } > "$to/Stb.txt"
  local cyline=""
  if [ -n "$cy" ]; then
    { printf 'Cyotek.Drawing.BitmapFont %s\nCopyright (c) 2012-2022 Cyotek Ltd.\n\n' "$cy"; cat packaging/licenses/MIT.txt; } > "$to/Cyotek.Drawing.BitmapFont.txt"
    cyline="Cyotek.Drawing.BitmapFont.txt       Cyotek.Drawing.BitmapFont $cy: MIT licence"
  fi
  { printf 'NVorbis %s\n\n' "$nv"; cat "$nuget/nvorbis/$nv/LICENSE"; } > "$to/NVorbis.txt"
  { printf 'SDL %s (the SDL2 library)\n\n' "$sdl"; cat "$nuget/monogame.library.sdl/$sdl/LICENSE.txt"; } > "$to/SDL2.txt"
  { printf 'OpenAL Soft %s (the OpenAL library), under the GNU Library General Public License version 2 (LGPL-2.txt)\n' "$al"
    printf 'with the portions below. Its source: the OpenAL Soft project, release %s.\n\n' "${al%.*}"
    cat "$nuget/monogame.library.openal/$al/LICENSE"; } > "$to/OpenAL-Soft.txt"
  cp packaging/licenses/LGPL-2.txt "$to/LGPL-2.txt"
  { printf '.NET runtime %s\n\n' "$rt"; cat "$nuget/microsoft.netcore.app.runtime.$rid/$rt/LICENSE.TXT"; } > "$to/dotnet-runtime.txt"
  cp "$nuget/microsoft.netcore.app.runtime.$rid/$rt/THIRD-PARTY-NOTICES.TXT" "$to/dotnet-runtime-third-party-notices.txt"
  { printf 'CratewiseSans.otf, a subset of Noto Sans CJK SC\n\n'; cat src/Cratewise.Game/resources/Fonts/OFL.txt; } > "$to/Font-OFL.txt"
  cat > "$to/README.txt" <<INDEX
What comes with Cratewise $version and under which licence:

MonoGame.txt                        MonoGame $mg, the game framework: Microsoft Public License
FontStashSharp.txt                  FontStashSharp $fss, text drawing: zlib licence
Stb.txt                             ${stbs%, }: MIT or public domain${cyline:+
$cyline}
NVorbis.txt                         NVorbis $nv, Ogg Vorbis decoding: MIT licence
SDL2.txt                            SDL $sdl, window and input: zlib licence
OpenAL-Soft.txt, LGPL-2.txt         OpenAL Soft $al, sound: GNU LGPL version 2
dotnet-runtime.txt                  the .NET runtime $rt: MIT licence
dotnet-runtime-third-party-notices.txt  what the .NET runtime itself includes
Font-OFL.txt                        the game's font, a subset of Noto Sans CJK SC: SIL Open Font License 1.1
INDEX
}

# tar and zip of a staged folder, with fixed times and owners so the same input packs the same way.
pack_tar() { (cd "$1" && tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -czf "$3" "$2"); }
pack_zip() { (cd "$1" && find "$2" -exec touch -h -d "@$epoch" {} + && rm -f "$3" && find "$2" -print | LC_ALL=C sort | zip -q -X -y "$3" -@); }

start=$(date +%s)
for rid in "${rids[@]}"; do
  echo "packaging $rid"
  pub=$artifacts/publish/$rid
  rm -rf "$pub"
  dotnet publish src/Cratewise.Desktop -c Release -r "$rid" --self-contained true -o "$pub" --nologo -v quiet \
    -p:DebugType=none -p:PublishDocumentationFiles=false -p:PublishReferencesDocumentationFiles=false
  name=Cratewise-$version-$rid
  stage=$artifacts/stage/$name
  mkdir -p "$stage"
  case "$rid" in
    linux-*)
      cp -a "$pub/." "$stage/"
      licences "$pub" "$stage/LICENSES" "$rid"
      substitute packaging/README-player.txt > "$stage/README.txt"
      install -m 755 packaging/linux/install.sh packaging/linux/uninstall.sh "$stage/"
      install -D -m 644 packaging/linux/$id.desktop "$stage/share/applications/$id.desktop"
      mkdir -p "$stage/share/metainfo"
      substitute packaging/linux/$id.metainfo.xml > "$stage/share/metainfo/$id.metainfo.xml"
      for png in packaging/icons/cratewise-*.png; do
        size=$(basename "$png" .png); size=${size#cratewise-}
        install -D -m 644 "$png" "$stage/share/icons/hicolor/${size}x${size}/apps/$id.png"
      done
      archive=$artifacts/$name.tar.gz
      pack_tar "$artifacts/stage" "$name" "$archive"
      ;;
    win-*)
      cp -a "$pub/." "$stage/"
      licences "$pub" "$stage/LICENSES" "$rid"
      substitute packaging/README-player.txt | sed 's/$/\r/' > "$stage/README.txt"
      archive=$artifacts/$name.zip
      pack_zip "$artifacts/stage" "$name" "$archive"
      ;;
    osx-*)
      contents=$stage/Cratewise.app/Contents
      mkdir -p "$contents/MacOS" "$contents/Resources"
      cp -a "$pub/." "$contents/MacOS/"
      substitute packaging/macos/Info.plist > "$contents/Info.plist"
      printf 'APPL????' > "$contents/PkgInfo"
      cp packaging/icons/Cratewise.icns "$contents/Resources/Cratewise.icns"
      licences "$pub" "$stage/LICENSES" "$rid"
      substitute packaging/README-player.txt > "$stage/README.txt"
      archive=$artifacts/$name.zip
      pack_zip "$artifacts/stage" "$name" "$archive"
      ;;
    *)
      echo "package.sh: no archive layout for $rid" >&2
      exit 2
      ;;
  esac
  echo "  $(basename "$archive"): $(du -h "$archive" | cut -f1)"
done
echo "archives built in $(( $(date +%s) - start )) s under artifacts/"
