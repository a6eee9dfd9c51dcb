#!/usr/bin/env bash
# Rebuilds the sound bundle assets/sound (a zip of OGG clips plus index.json)
# and the clip list assets/sound-clips.md. Everything is synthesised here:
# effects and music in Python (standard library), the announcer with
# Festival's HTS voice (Rubber Band lifts the pitch of the cheers), filtering,
# reverb and OGG Vorbis encoding with sox. Before the bundle is written a
# speech recogniser (pocketsphinx) must hear every ball call, the countdown
# and the cheers as what they say (check.py); the games never need it.
#
#   bash assets/sound-src/build.sh               # whole bundle
#   bash assets/sound-src/build.sh --only "win,B 12" --keep /tmp/clips
#                                                # try a few clips, bundle untouched
#
# Missing Debian packages are installed when run as root, else named.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
assets="$(dirname "$here")"

# command -> Debian package(s) that bring it
needs=(
    "python3:python3"
    "sox:sox libsox-fmt-all"
    "soxi:sox"
    "festival:festival festvox-us-slt-hts"
    "rubberband:rubberband-cli"
    "pocketsphinx_continuous:pocketsphinx pocketsphinx-en-us"
)
missing=()
for n in "${needs[@]}"; do
    command -v "${n%%:*}" >/dev/null || missing+=(${n#*:})
done
if command -v sox >/dev/null && ! sox -h 2>/dev/null | grep -q 'AUDIO FILE FORMATS:.* vorbis'; then
    missing+=(libsox-fmt-all)
fi
[[ -d /usr/share/festival/voices/us/cmu_us_slt_arctic_hts ]] || missing+=(festvox-us-slt-hts)
[[ -f /usr/share/pocketsphinx/model/en-us/en-us/mdef ]] || missing+=(pocketsphinx-en-us)
if ((${#missing[@]})); then
    pkgs="$(printf '%s\n' "${missing[@]}" | sort -u | tr '\n' ' ')"
    pkgs="${pkgs% }"
    if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null; then
        echo "build.sh: installing ${pkgs}" >&2
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -qq
        # shellcheck disable=SC2086
        apt-get install -y -qq --no-install-recommends ${pkgs} >/dev/null
    else
        echo "build.sh: missing tools. Install the Debian packages first:" >&2
        echo "    apt-get install -y ${pkgs}" >&2
        exit 1
    fi
fi

args=(--out "$assets/sound" --doc "$assets/sound-clips.md")
if (($#)); then
    args=(--out "$assets/sound" "$@")
fi
cd "$here"
exec python3 -B bundle.py "${args[@]}"
