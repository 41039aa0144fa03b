#!/usr/bin/env python3
# Autoplay statistics for docs/BALANCE.md: pass the --report files of several seeds.
import json,sys,collections
runs=[]; mg=collections.Counter(); totals=None
for f in sys.argv[1:]:
    r=json.load(open(f))
    runs+= [x for x in r['runs'] if x['endedBy']]
n=len(runs)
print("runs:",n)
first=[x['deaths'][0]['seconds'] for x in runs if x['deaths']]
import statistics as st
secs=[x['seconds'] for x in runs]; depth=[x['depth'] for x in runs]
print("run seconds median %.0f (p25 %.0f, p75 %.0f)"%(st.median(secs),sorted(secs)[n//4],sorted(secs)[3*n//4]))
print("first life seconds median %.0f (p25 %.0f, p75 %.0f)"%(st.median(first),sorted(first)[len(first)//4],sorted(first)[3*len(first)//4]))
print("depth median %.0f max %.0f"%(st.median(depth),max(depth)))
causes=collections.Counter(d['cause'] for x in runs for d in x['deaths'])
print("deaths by cause:",dict(causes.most_common()))
loot=collections.Counter()
for x in runs:
    for k,v in x['loot'].items(): loot[k]+=v
tm=sum(secs)/60
print("per minute:",{k:round(v/tm,1) for k,v in loot.most_common()})
mgs=collections.Counter()
for x in runs:
    for k,v in x['miniGamesBegun'].items(): mgs[k]+=v
print("mini-games per run:",{k:round(v/n,2) for k,v in mgs.most_common()})
met=collections.Counter()
for x in runs:
    for k in x['met']: met[k]+=1
print("runs meeting each thing (of %d):"%n, dict(sorted(met.items(), key=lambda p:p[1])))
worst={}
for f in sys.argv[1:]:
    fm={}
    for i,x in enumerate([x for x in json.load(open(f))['runs'] if x['endedBy']]):
        for k in x['met']: fm.setdefault(k,i+1)
    for k,v in fm.items(): worst[k]=max(worst.get(k,0),v)
print("latest first meeting over the seeds (run number):",dict(sorted(worst.items(), key=lambda p:p[1])))
# runs until the cheapest recipe (amber, jade, sapphire) has 25 of each
cum=collections.Counter()
for f in sys.argv[1:]:
    r=json.load(open(f)); cum=collections.Counter()
    for i,x in enumerate([x for x in r['runs'] if x['endedBy']]):
        for k,v in x['loot'].items(): cum[k]+=v
        if all(cum[c]>=25 for c in ['amber','jade','sapphire']):
            print(f, "first recipe affordable after run", i+1, "minutes", round(sum(y['seconds'] for y in r['runs'][:i+1])/60,1)); break
firsts=[]
for f in sys.argv[1:]:
    r=json.load(open(f)); firsts.append(r['runs'][0]['seconds'])
print("first runs (s):", firsts)
