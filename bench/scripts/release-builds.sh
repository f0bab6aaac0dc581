#!/usr/bin/env bash
# Sizes and start times of the release builds: the four self-contained publishes as folders, as
# single files and as compressed single files, their archives, and the Linux build's start from its own folder, headless, timed to
# the app's start line and to the sample game's entry point ("Target Rush starts."), on a first
# launch (fresh data: unpack res.zip, download the rest) and on a warm launch; with a display (DISPLAY,
# e.g. under xvfb-run -a -s "-screen 0 1280x720x24"), the folder build in a window too. Needs python3.
source "$(dirname "$0")/lib.sh"
dotnet build -c Release "$root/tools/ResourceServer" -v quiet -nologo > /dev/null
dotnet build -c Release "$root/samples/Game" -v quiet -nologo > /dev/null
mkdir -p "$work/www"
start_server "$work/www"
host=${server_url#http://}

dotnet run -c Release --project "$root/tools/Pack" -- --assembly "$root/samples/Game/bin/Release/net10.0/Game.dll" \
  --bundle ui.ab="$root/samples/Game/Bundles/ui" --bundle play.ab="$root/samples/Game/Bundles/play" \
  --out "$work/www" --streaming-assets "$work/streaming" --region 020001 > /dev/null
for form in folder single compressed; do
  extra=()
  [ "$form" = single ] && extra=(--single-file)
  [ "$form" = compressed ] && extra=(--single-file --property EnableCompressionInSingleFile=true)
  dotnet run -c Release --project "$root/tools/Release" -- --development --streaming-assets "$work/streaming" --out "$work/$form" \
    --property BuildProfile=Development --property "ZandrelResourceHost=$host" "${extra[@]}" 2>/dev/null | grep -v '^Publishing'
done

echo
echo "size on disk (folder; single file and compressed single file: the executable, the whole folder), archives:"
for rid in linux-x64 win-x64 osx-x64 osx-arm64; do
  case $rid in
    linux-x64) exe=ZandrelClient/ZandrelClient; archive=ZandrelClient-$rid.tar.gz ;;
    win-x64) exe=ZandrelClient/ZandrelClient.exe; archive=ZandrelClient-$rid.zip ;;
    *) exe=ZandrelClient.app/Contents/MacOS/ZandrelClient; archive=ZandrelClient-$rid.zip ;;
  esac
  mb() { awk '{printf "%.1f MB", $1 / 1e6}'; }
  line="$rid: folder $(du -sb "$work/folder/publish/$rid" | mb), archive $(stat -c %s "$work/folder/$archive" | mb)"
  for form in single compressed; do
    line="$line | $form $(stat -c %s "$work/$form/publish/$rid/$exe" | mb), folder $(du -sb "$work/$form/publish/$rid" | mb), archive $(stat -c %s "$work/$form/$archive" | mb)"
  done
  echo "$line"
done

echo
echo "linux-x64 start, seconds from the process start (median of ${RUNS:-10}; min, max):"
python3 - "$work" "${RUNS:-10}" <<'PY'
import os, statistics, subprocess, sys, tempfile, time
work, runs = sys.argv[1], int(sys.argv[2])

def launch(exe, data, window):
    env = dict(os.environ, XDG_DATA_HOME=data)
    if window: env.pop("ZANDREL_HEADLESS", None)
    else: env["ZANDREL_HEADLESS"] = "1"
    started = time.monotonic()
    app = subprocess.Popen([exe], env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    marks = {}
    for line in app.stdout:
        if "started headless" in line or "started in a window" in line: marks["start line"] = time.monotonic() - started
        if "Target Rush starts." in line:
            marks["game start"] = time.monotonic() - started
            break
    app.terminate(); app.wait()
    return marks

forms = [(form, False) for form in ("folder", "single", "compressed")]
if os.environ.get("DISPLAY"): forms.append(("folder", True))
for form, window in forms:
    exe = os.path.join(work, form, "publish", "linux-x64", "ZandrelClient", "ZandrelClient")
    first, warm = [], []
    for _ in range(runs):
        data = tempfile.mkdtemp(dir=work)
        first.append(launch(exe, data, window))
        warm.append(launch(exe, data, window))
    if window: form += ", window"
    for name, samples in (("first launch", first), ("warm launch", warm)):
        parts = []
        for mark in ("start line", "game start"):
            values = [s[mark] for s in samples]
            parts.append(f"{mark} {statistics.median(values):.3f} ({min(values):.3f}, {max(values):.3f})")
        print(f"{form:16} {name:12} " + ", ".join(parts))
PY
