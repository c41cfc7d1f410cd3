#!/usr/bin/env bash
# Turns a published osx build into Contrail.app: the program in Contents/MacOS, its native libraries in
# Contents/Frameworks (where the game looks for them when it runs from a bundle), the icon in
# Contents/Resources and an Info.plist naming them, the version and the bundle id. Unsigned.
# Usage: bash scripts/macos-bundle.sh FOLDER VERSION   (FOLDER holds Contrail, its *.dylib and contrail.icns)
set -euo pipefail
folder=${1:?the published folder}
version=${2:?the version}
[[ "$version" =~ ^[0-9]+(\.[0-9]+){0,2}$ ]] || { echo "macos-bundle: '$version' is not a version of up to three numbers" >&2; exit 2; }
for need in Contrail contrail.icns; do
  [ -f "$folder/$need" ] || { echo "macos-bundle: $folder/$need is missing" >&2; exit 2; }
done

app="$folder/Contrail.app"
rm -rf "$app"
mkdir -p "$app/Contents/MacOS" "$app/Contents/Frameworks" "$app/Contents/Resources"
mv "$folder/Contrail" "$app/Contents/MacOS/Contrail"
chmod 755 "$app/Contents/MacOS/Contrail"
shopt -s nullglob
for lib in "$folder"/*.dylib; do
  mv "$lib" "$app/Contents/Frameworks/"
  chmod 755 "$app/Contents/Frameworks/$(basename "$lib")"
done
mv "$folder/contrail.icns" "$app/Contents/Resources/contrail.icns"
printf 'APPL????' > "$app/Contents/PkgInfo"
cat > "$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
	<key>CFBundleDevelopmentRegion</key>
	<string>en</string>
	<key>CFBundleDisplayName</key>
	<string>Contrail</string>
	<key>CFBundleExecutable</key>
	<string>Contrail</string>
	<key>CFBundleIconFile</key>
	<string>contrail.icns</string>
	<key>CFBundleIdentifier</key>
	<string>com.contrail.game</string>
	<key>CFBundleInfoDictionaryVersion</key>
	<string>6.0</string>
	<key>CFBundleName</key>
	<string>Contrail</string>
	<key>CFBundlePackageType</key>
	<string>APPL</string>
	<key>CFBundleShortVersionString</key>
	<string>$version</string>
	<key>CFBundleVersion</key>
	<string>$version</string>
	<key>LSApplicationCategoryType</key>
	<string>public.app-category.arcade-games</string>
	<key>LSMinimumSystemVersion</key>
	<string>14.0</string>
	<key>NSHighResolutionCapable</key>
	<true/>
</dict>
</plist>
PLIST
echo "$app"
