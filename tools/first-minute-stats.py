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
