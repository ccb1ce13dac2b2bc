#!/bin/sh
# Makes the game's own short clips from its own sprites (rendered with tools/art/SvgPreview) and font:
#   content/video/sponsored.mp4   360x640, 4 s: the sponsored clip of the desktop's rewarded-video stand-in
#   content/video/promo_a.mp4     400x240, 3 s: sample promotion videos for the local cross-promotion demo
#   content/video/promo_b.mp4     (tools/video/serve_promo.py serves them with a list of two games)
# Needs ffmpeg with libx264 and drawtext. Runs on the developer's machine; the results are committed.
set -e
cd "$(dirname "$0")/../.."
out=content/video
art=$(mktemp -d)
trap 'rm -rf "$art"' EXIT
dotnet build -c Release tools/art/SvgPreview -v q >/dev/null
dotnet tools/art/SvgPreview/bin/Release/net10.0/SvgPreview.dll content/sprites "$art" 240 \
  "backgrounds/menu.svg,backgrounds/outdoor_sky.svg,characters/bandit.svg,characters/bandit_hit.svg,effects/bonk_burst.svg,icons/coin.svg,icons/star_full.svg,ui/title_logo.svg,icons/gift.svg" >/dev/null
f="$art/full"
font=content/fonts/Quicksand-Bold.ttf
enc="-c:v libx264 -preset veryslow -crf 30 -pix_fmt yuv420p -movflags +faststart -an"

# Sponsored clip: the logo drops in, a troublemaker bobs, gets bonked at 2 s, a coin rises, the call to action.
ffmpeg -y -v error -loop 1 -t 4 -i "$f/backgrounds_menu.png" -loop 1 -t 4 -i "$f/ui_title_logo.png" \
  -loop 1 -t 4 -i "$f/characters_bandit.png" -loop 1 -t 4 -i "$f/characters_bandit_hit.png" \
  -loop 1 -t 4 -i "$f/effects_bonk_burst.png" -loop 1 -t 4 -i "$f/icons_coin.png" -filter_complex "\
[0]scale=360:640:force_original_aspect_ratio=increase,crop=360:640,fps=24[bg];\
[1]scale=300:-1[logo];[2]scale=-1:220[b];[3]scale=-1:220[bh];[4]scale=200:-1[burst];[5]scale=90:-1[coin];\
[bg][logo]overlay=x=30:y='min(40, -150+t*380)'[v1];\
[v1][b]overlay=x=(W-w)/2:y='300+12*sin(t*6)':enable='lt(t,2)'[v2];\
[v2][bh]overlay=x=(W-w)/2:y=300:enable='gte(t,2)'[v3];\
[v3][burst]overlay=x=(W-w)/2:y=260:enable='between(t,2,2.6)'[v4];\
[v4][coin]overlay=x=(W-w)/2:y='300-(t-2)*140':enable='gte(t,2.3)'[v5];\
[v5]drawtext=fontfile=$font:text='Stop the troublemakers!':fontsize=28:fontcolor=#2B2D42:x=(w-tw)/2:y=560,\
drawtext=fontfile=$font:text='Play free':fontsize=40:fontcolor=white:borderw=4:bordercolor=#2B2D42:x=(w-tw)/2:y=590:enable='gte(t,2.5)'" \
  -r 24 $enc "$out/sponsored.mp4"

# Two promotion samples (landscape, the panel's 400x240 screen).
promo() { # name background sprite caption
  ffmpeg -y -v error -loop 1 -t 3 -i "$f/$2.png" -loop 1 -t 3 -i "$f/$3.png" -filter_complex "\
[0]scale=400:240:force_original_aspect_ratio=increase,crop=400:240,fps=24[bg];[1]scale=-1:150[s];\
[bg][s]overlay=x='(W-w)/2+90*sin(t*2.1)':y='40+10*sin(t*6)'[v];\
[v]drawtext=fontfile=$font:text='$4':fontsize=30:fontcolor=white:borderw=3:bordercolor=#2B2D42:x=(w-tw)/2:y=200" \
    -r 24 $enc "$out/$1.mp4"
}
promo promo_a backgrounds_outdoor_sky icons_star_full "Star Hop"
promo promo_b backgrounds_menu icons_gift "Gift Dash"
ls -l "$out"
