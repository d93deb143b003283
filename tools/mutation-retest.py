#!/usr/bin/env python3
"""Measure a folder again after tests were added, without a whole-folder run: tools/mutation-retest.py FOLDER REPORT

REPORT is a whole-folder report of tools/mutation.sh from an earlier tree (keep a copy: the next mutation.sh run of
that folder replaces it). On this tree Stryker re-tests only what may have changed: every mutant the report did not
kill, every mutant on a line changed since (moved lines keep their results), every mutant under a Stryker disable
comment, and new files whole. A mutant killed on an unchanged line keeps its status, which holds as long as tests
were only added or made stricter. Prints the folder's line as tools/mutation.sh does. MUTATION_CONCURRENCY as there.

  tools/mutation-retest.py spans   FOLDER REPORT ROOT            only print the -m patterns it would run
  tools/mutation-retest.py compose FOLDER REPORT ROOT RETEST.json…  only put re-test reports into REPORT
"""
import difflib, fnmatch, json, os, re, shutil, subprocess, sys
if len(sys.argv) == 3:
    mode, folder, base = 'run', sys.argv[1], sys.argv[2]
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    retests = []
elif len(sys.argv) >= 5 and sys.argv[1] in ('spans', 'compose'):
    mode, folder, base, root = sys.argv[1:5]
    retests = sys.argv[5:]
else:
    sys.exit(__doc__)
def rel(p): return p.split('src/CornerShop/')[-1]
counted = ('Killed', 'Timeout', 'Survived', 'NoCoverage')
B = {rel(p): f for p, f in json.load(open(base))['files'].items() if rel(p).startswith(folder + '/')}
src_dir = os.path.join(root, 'src/CornerShop')
cfg = open(os.path.join(root, 'tests/CornerShop.Tests/stryker-config.yaml')).read()
excluded = [m[4:] for m in re.findall(r'^\s*-\s*"(!.*)"\s*$', cfg, re.M)]  # "!**/x/y.cs" -> "x/y.cs"
now = {}
for d, _, fs in os.walk(os.path.join(src_dir, folder)):
    for n in fs:
        r = os.path.relpath(os.path.join(d, n), src_dir)
        if any(fnmatch.fnmatch(r, e) for e in excluded): continue
        if n.endswith('.cs'): now[r] = open(os.path.join(d, n), encoding='utf-8').read()

def key(m, line_map=None):
    l = m['location']; s, e = l['start']['line'], l['end']['line']
    if line_map is not None: s, e = line_map[s], line_map[e]
    return (s, l['start']['column'], e, l['end']['column'], m['mutatorName'], m.get('replacement'))

plan = {}  # file -> (kept statuses by new key, set of new line numbers to re-test, new file re-tested whole?)
for n, src in now.items():
    new = src.split('\n')
    if n not in B:
        plan[n] = ({}, set(), True); continue
    old = B[n]['source'].split('\n')
    omap = {}; changed = set()
    for tag, i1, i2, j1, j2 in difflib.SequenceMatcher(None, old, new, autojunk=False).get_opcodes():
        if tag == 'equal':
            for k in range(i2 - i1): omap[i1 + k + 1] = j1 + k + 1
        else: changed.update(range(j1 + 1, j2 + 1))
    # lines under disable comments
    disabled = set(); inside = False
    for i, line in enumerate(new, 1):
        if re.search(r'//\s*Stryker disable once', line): disabled.add(i + 1)
        elif re.search(r'//\s*Stryker disable all', line): inside = True
        elif re.search(r'//\s*Stryker restore all', line): inside = False
        if inside: disabled.add(i)
    kept = {}; lines = set(changed) | disabled
    for m in B[n]['mutants']:
        if m['status'] not in counted: continue
        s, e = m['location']['start']['line'], m['location']['end']['line']
        intact = all(k in omap for k in range(s, e + 1)) and omap[e] - omap[s] == e - s
        if intact:
            k = key(m, omap); kept[k] = m['status']
            span = set(range(k[0], k[2] + 1))
            if m['status'] in ('Survived', 'NoCoverage') or span & lines: lines |= span
        else:
            a, b = omap.get(s), omap.get(e)
            if a is not None and b is not None: lines |= set(range(a, b + 1))
            # else: the mutant's first or last line is gone, so is the code it mutated (changed lines are re-tested)
    plan[n] = (kept, lines, False)

def patterns():
    for n, (kept, lines, whole) in sorted(plan.items()):
        if whole: yield f'**/{n}'; continue
        if not lines: continue
        new = now[n].split('\n'); starts = [0]
        for l in new: starts.append(starts[-1] + len(l) + 1)
        merged = []
        for a in sorted(lines):
            if merged and a <= merged[-1][1] + 1: merged[-1][1] = max(merged[-1][1], a)
            else: merged.append([a, a])
        yield f'**/{n}' + ''.join('{%d..%d}' % (starts[a - 1], starts[b] - 1) for a, b in merged)

if mode == 'spans':
    print('\n'.join(patterns())); sys.exit(0)
if mode == 'run':
    pats = list(patterns())
    out = os.path.join(root, 'tests/CornerShop.Tests/StrykerOutput', folder + '-retest')
    shutil.rmtree(out, ignore_errors=True)
    os.makedirs(os.path.dirname(out), exist_ok=True)
    if pats:
        args = ['dotnet', 'stryker', '-f', 'stryker-config.yaml', '--concurrency', os.environ.get('MUTATION_CONCURRENCY', '4'), '-O', out]
        for p in pats: args += ['-m', p]
        tests = os.path.join(root, 'tests/CornerShop.Tests')
        subprocess.run(['dotnet', 'tool', 'restore'], cwd=root, check=True, stdout=subprocess.DEVNULL)
        with open(out + '.log', 'w') as log:
            if subprocess.run(args, cwd=tests, stdout=log, stderr=subprocess.STDOUT).returncode != 0:
                sys.exit(f'mutation-retest folder={folder} failed (log: {out}.log)')
        retests = [os.path.join(out, 'reports/mutation-report.json')]

status = {n: dict(kept) for n, (kept, _, whole) in plan.items() if not whole}
tested = set()
for r in retests:
    for p, f in json.load(open(r))['files'].items():
        n = rel(p)
        if n not in plan or f['source'] == 'File ignored by mutate filter': continue
        if f['source'] != now[n]: print(f'note: {n} in {r} was run on another source, not used', file=sys.stderr); continue
        st = status.setdefault(n, {})
        for m in f['mutants']:
            k = key(m)
            if m['status'] in counted: st[k] = m['status']; tested.add((n, k))
            elif m.get('statusReason') != 'Removed by mutate filter': st.pop(k, None); tested.add((n, k))
# every mutant that had to be re-tested must have been
for n, (kept, lines, whole) in plan.items():
    if whole and n not in status: print(f'ERROR {n}: new file not re-tested', file=sys.stderr); sys.exit(1)
    for k, s in kept.items():
        if set(range(k[0], k[2] + 1)) & lines and (n, k) not in tested and s in ('Survived', 'NoCoverage'):
            print(f'ERROR {n}: survivor {k} not re-tested', file=sys.stderr); sys.exit(1)
s = [v for st in status.values() for v in st.values()]
k = s.count('Killed') + s.count('Timeout'); sv = s.count('Survived'); nc = s.count('NoCoverage')
score = 'n/a' if k + sv + nc == 0 else f'{round(1000 * k / (k + sv + nc)) / 10}%'
print(f"mutation folder={folder} score={score} killed={k} survived={sv} no_coverage={nc}")
