#!/usr/bin/env bash
# Rebuilds the sound bundle assets/sound (a zip of OGG clips plus index.json)
# and the clip list assets/sound-clips.md. Everything is synthesised here:
# effects and music in Python (standard library), the announcer with
# espeak-ng, filtering, reverb and OGG Vorbis encoding with sox.
#
#   bash assets/sound-src/build.sh               # whole bundle
#   bash assets/sound-src/build.sh --only "win,B 12" --keep /tmp/clips
#                                                # try a few clips, bundle untouched
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
assets="$(dirname "$here")"

missing=()
command -v python3  >/dev/null || missing+=(python3)
command -v sox      >/dev/null || missing+=(sox libsox-fmt-all)
command -v soxi     >/dev/null || missing+=(sox)
command -v espeak-ng >/dev/null || missing+=(espeak-ng)
if command -v sox >/dev/null && ! sox -h 2>/dev/null | grep -q 'AUDIO FILE FORMATS:.* vorbis'; then
    missing+=(libsox-fmt-all)
fi
if ((${#missing[@]})); then
    pkgs="$(printf '%s\n' "${missing[@]}" | sort -u | tr '\n' ' ')"
    pkgs="${pkgs% }"
    echo "build.sh: missing tools. Install the Debian packages first:" >&2
    echo "    apt-get install -y ${pkgs}" >&2
    exit 1
fi

args=(--out "$assets/sound" --doc "$assets/sound-clips.md")
if (($#)); then
    args=(--out "$assets/sound" "$@")
fi
cd "$here"
exec python3 -B bundle.py "${args[@]}"
