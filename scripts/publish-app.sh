#!/usr/bin/env bash
# Publishes the desktop app as the run command runs it (see src/Nubero.Desktop/Properties/PublishProfiles) and prints
# the folder. Expects `dotnet build Nubero.slnx -c Release` to have run. The precompiled image takes a while to make,
# so it is made again only when the build output, the profile or this script changed since the last one.
set -uo pipefail
cd "$(dirname "$0")/.."
rid=$(dotnet --info 2>/dev/null | awk '/^ *RID:/ {print $2; exit}')
rid=${rid:-linux-x64}
app_dir=src/Nubero.Desktop/bin/Release/app-$rid
stamp=$app_dir/.published
build=src/Nubero.Desktop/bin/Release/net10.0
# What the last image was made from: the build output (less the two files every build writes again and the
# publish's own build folder), the project files and the profile.
changed() {
  find "$build" -path "$build/$rid" -prune -o -type f ! -name '*.deps.json' ! -name '*.runtimeconfig.json' -newer "$stamp" -print -quit
  find src/Nubero.Desktop/Nubero.Desktop.csproj src/Nubero.Desktop/Properties Directory.Build.props Directory.Packages.props \
    scripts/publish-app.sh -type f -newer "$stamp" -print -quit
}
if [ -f "$stamp" ] && [ -x "$app_dir/Nubero" ] && [ -z "$(changed)" ]; then
  echo "$app_dir"
  exit 0
fi
echo "Precompiling the app with its runtime (under a minute) ..." >&2
# Images precompiled for another publish mode must not be taken for this one's.
rm -rf "$app_dir" "src/Nubero.Desktop/obj/Release/net10.0/$rid/R2R"
dotnet publish src/Nubero.Desktop -r "$rid" -p:PublishProfile=Desktop -o "$app_dir" -nologo -v q >&2 || exit 1
touch "$stamp"
echo "$app_dir"
