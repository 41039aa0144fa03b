#!/usr/bin/env python3
# First-minute survival and mini-game outcomes for docs/BALANCE.md: pass the --report files of several seeds.
import json, sys, statistics as st, collections
runs, firsts = [], []
begun, completed = collections.Counter(), collections.Counter()
for f in sys.argv[1:]:
    r = json.load(open(f))
    runs += [x for x in r['runs'] if x['endedBy']]
    if r['runs']:
        x = r['runs'][0]
        firsts.append(x['deaths'][0]['seconds'] if x['deaths'] else x['seconds'])
    for kind, o in r.get('miniGames', {}).get('outcomes', {}).items():
        begun[kind] += o['begun']; completed[kind] += o['completed']
lives = sorted(x['deaths'][0]['seconds'] for x in runs if x['deaths'])
if lives:
    print("finished runs %d; first life median %.0f s (p25 %.0f, shortest %.1f); %.0f%% of first lives reach 60 s"
          % (len(runs), st.median(lives), lives[len(lives) // 4], lives[0], 100 * sum(v >= 60 for v in lives) / len(lives)))
    print("run length median %.0f s" % st.median(x['seconds'] for x in runs))
print("first life of each fresh profile (s):", sorted(firsts))
print("mini-games completed/begun:", {k: "%d/%d" % (completed[k], begun[k]) for k in sorted(begun) if begun[k]})
# The first run of each fresh profile: when the first tip of a thing that hits came, against the first hit,
# and every tip's time (run seconds; the closest two in seconds of play, pauses left out).
HITTERS = {"Rock", "Boulder", "MagmaPocket"}
for f in sys.argv[1:]:
    r = json.load(open(f))
    if not r['runs'] or 'tips' not in r['runs'][0]:
        continue
    x = r['runs'][0]
    tips = x['tips']
    hit_tip = next((t['seconds'] for t in tips if t['name'] in HITTERS), None)
    first_hit = x['hits'][0] if x['hits'] else None
    played = [t['played'] for t in tips]
    gap = min((b - a for a, b in zip(played, played[1:])), default=None)
    print("%s: first hitter's tip %s s, first hit %s s; %d tips in the first 120 s: %s; closest two %s s of play apart"
          % (f, hit_tip, first_hit, sum(t['seconds'] <= 120 for t in tips),
             ", ".join("%.1f" % t['seconds'] for t in tips if t['seconds'] <= 120),
             None if gap is None else "%.1f" % gap))
