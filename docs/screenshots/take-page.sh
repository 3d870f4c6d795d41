#!/usr/bin/env bash
# Takes the ranking page's screenshots in this folder (rank-page-*.png): Debian's chromium at a phone's width
# (Korean) and a desktop's (English), the top and a name search each. Needs chromium (bash .ci/chromium.sh).
#   bash docs/screenshots/take-page.sh
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
REFLEX_PAGE_SCREENSHOTS="$here" dotnet test "$root/tests/ReflexRings.RankPage.Tests" --nologo \
    --filter "FullyQualifiedName~The_page_fits_a_phone_and_a_desktop"
