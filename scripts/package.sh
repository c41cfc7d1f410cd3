#!/usr/bin/env bash
# Builds self-contained packages of the game for Linux, Windows and macOS into artifacts/.
# Usage: bash scripts/package.sh [RID...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(dotnet msbuild src/Contrail.Desktop/Contrail.Desktop.csproj -nologo -getProperty:Version)

# The icons are drawn by the game itself; a framework-dependent build writes them on any machine.
dotnet build src/Contrail.Desktop -c Release -nologo -v quiet
icons=$(mktemp -d)
trap 'rm -rf "$icons"' EXIT
game=src/Contrail.Desktop/bin/Release/net10.0/Contrail.dll
# (The Windows program's own icon is drawn the same way by its build.)
for kind in png icns; do dotnet "$game" --export-icon "$icons/contrail.$kind"; done

for rid in "${rids[@]}"; do
  out="artifacts/$rid"
  rm -rf "$out"
  dotnet publish src/Contrail.Desktop -p:PublishProfile="$rid" -nologo -v quiet
  if [[ "$rid" == osx-* ]]; then
    cp "$icons/contrail.icns" "$out/contrail.icns"
    bash scripts/macos-bundle.sh "$out" "$version" >/dev/null
  else
    cp "$icons/contrail.png" "$out/contrail.png"
  fi
  cp README.md "$out/README.md"
  if [[ "$rid" == linux-* ]]; then
    cat > "$out/contrail.desktop" <<'ENTRY'
[Desktop Entry]
Type=Application
Name=Contrail
Comment=Fly on, dodge the homing missiles, collect the coins
Exec=Contrail
Icon=contrail
Terminal=false
Categories=Game;ArcadeGame;
ENTRY
    cat > "$out/install.sh" <<'INSTALL'
#!/usr/bin/env sh
# Installs Contrail for this user: the program in ~/.local/bin, its menu entry and icon beside the others.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
bin="${XDG_BIN_HOME:-$HOME/.local/bin}"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
install -m 755 "$here/Contrail" "$bin/Contrail"
install -m 644 "$here/contrail.png" "$data/icons/hicolor/256x256/apps/contrail.png"
sed "s|^Exec=.*|Exec=$bin/Contrail|" "$here/contrail.desktop" > "$data/applications/contrail.desktop"
echo "Contrail is installed: $bin/Contrail (and in the desktop's menu)."
INSTALL
    chmod +x "$out/install.sh"
  fi
  name="contrail-$version-$rid"
  if [[ "$rid" == win-* ]] && command -v python3 >/dev/null 2>&1; then
    (cd artifacts && rm -f "$name.zip" && python3 -m zipfile -c "$name.zip" "$rid")
  else
    tar -czf "artifacts/$name.tar.gz" -C artifacts "$rid"
  fi
  echo "$rid: $out/ and artifacts/$name.*"
done
