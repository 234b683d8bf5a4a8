#!/usr/bin/env python3
"""Counts the shape of the code: shared static state, how collaborators are found, subscriptions
written twice, which game subsystems refer to each other, and how full each folder is.

    tools/structure-counts.py [REPO]        (REPO defaults to this checkout)

It reads the C# sources under src/ as text (comments and string literals blanked first), so the
counts are close, not a compiler's. Run it before and after a change to the structure and compare.
"""
import os
import re
import sys
from collections import defaultdict
from itertools import combinations

root = os.path.abspath(sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), ".."))
src = os.path.join(root, "src")
game = os.path.join(src, "Game")


def strip(text):
    """Blanks comments, strings and chars, keeping the line breaks so line numbers hold."""
    out, i, n = [], 0, len(text)
    while i < n:
        c = text[i]
        if text.startswith("//", i):
            j = text.find("\n", i)
            i = n if j < 0 else j
        elif text.startswith("/*", i):
            j = text.find("*/", i + 2)
            j = n if j < 0 else j + 2
            out.append("\n" * text.count("\n", i, j))
            i = j
        elif c == '"' or (c in "$@" and i + 1 < n and text[i + 1] in '"$@'):
            # a string: plain, verbatim (@"..."), interpolated ($"...{x}...") or raw ("""...""")
            j = i
            while j < n and text[j] in "$@":
                j += 1
            verbatim = "@" in text[i:j]
            if text.startswith('"""', j):
                k = text.find('"""', j + 3)
                k = n if k < 0 else k + 3
            else:
                k = j + 1
                while k < n:
                    if text[k] == "\\" and not verbatim:
                        k += 2
                        continue
                    if text[k] == '"':
                        if verbatim and k + 1 < n and text[k + 1] == '"':
                            k += 2
                            continue
                        k += 1
                        break
                    if text[k] == "\n" and not verbatim:
                        break
                    k += 1
            out.append('""' + "\n" * text.count("\n", i, k))
            i = k
        elif c == "'" and re.match(r"'(\\.[^']*|[^\\'])'", text[i:i + 8]):
            m = re.match(r"'(\\.[^']*|[^\\'])'", text[i:i + 8])
            out.append("' '")
            i += m.end()
        else:
            out.append(c)
            i += 1
    return "".join(out)


def cs_files(top):
    for d, dirs, files in os.walk(top):
        dirs[:] = [x for x in dirs if x not in ("bin", "obj")]
        for f in files:
            if f.endswith(".cs"):
                yield os.path.join(d, f)


sources = {p: strip(open(p, encoding="utf-8").read()) for p in cs_files(src)}

MODS = r"(?:public|private|protected|internal|static|readonly|const|volatile|new|required|unsafe|extern|override|virtual|abstract|sealed|partial)"
FIELD = re.compile(
    r"^\s*(?:\[[^\]]*\]\s*)*(?P<mods>(?:" + MODS + r"\s+)*)static\s+(?P<rest>(?:" + MODS + r"\s+)*)"
    r"(?P<type>[\w.<>\[\],?() ]+?)\s+(?P<name>\w+)\s*(?P<tail>=[^>]|;|\{|=>)",
    re.M)
STATIC_EVENT = re.compile(r"\bstatic\s+(?:" + MODS + r"\s+)*event\b")
NOT_FIELD_TYPES = {"class", "struct", "record", "interface", "enum", "void", "event", "delegate", "operator", "implicit", "explicit"}

mutable_statics, static_events = [], []
static_names = defaultdict(set)  # file -> static field names
for path, text in sources.items():
    static_events += [path for _ in STATIC_EVENT.finditer(text)]
    for m in FIELD.finditer(text):
        words = set((m.group("mods") + " " + m.group("rest")).split())
        type_words = m.group("type").split()
        if words & {"const", "readonly"} or (type_words and type_words[0] in NOT_FIELD_TYPES):
            continue
        if "(" in m.group("type"):
            continue  # a method returning a tuple or a generic
        name, tail = m.group("name"), m.group("tail")
        if name in NOT_FIELD_TYPES:
            continue  # an operator
        # a line ending at "(" is a method; "{" after the name is a property or an event
        after = text[m.end("name"):m.end("name") + 200]
        if re.match(r"\s*\(", after) or "event" in type_words:
            continue
        if tail == "{":
            body = after[: after.find("}") + 1]
            if not re.search(r"\bset\b|\binit\b", body):
                continue  # a get-only static property reads shared state, it holds none of its own
        elif tail == "=>":
            continue
        static_names[path].add(name)
        mutable_statics.append((path, name))

# A Part's single instance written by hand: a static field of the file set to this.
claims = []
for path, text in sources.items():
    for m in re.finditer(r"\b(\w+)\s*\??=\s*this\s*;", text):
        if m.group(1) in static_names[path]:
            claims.append((path, m.group(1)))

SINGLETON_READ = re.compile(r"\b[A-Z]\w*\.[Ii]nstance\b(?!\s*\??=[^=])")
SCENE_SEARCH = re.compile(
    r"\b(?:FindObjectOfType|FindObjectsOfType|FindAnyObjectByType|FindFirstObjectByType|FindObjectsByType"
    r"|FindGameObjectsWithTag|FindGameObjectWithTag)\b|\bGameObject\.Find(?:WithTag)?\s*\(|\bScene\.Active\.Find\w*\s*\(")
DEFINES_SEARCH = re.compile(r"\b(?:public|internal|private)\s+static\s+[\w<>\[\]?]+\s+Find\w*\s*[<(]")

singleton_reads, scene_searches, fallbacks = 0, 0, 0
for path, text in sources.items():
    singleton_reads += len(SINGLETON_READ.findall(text))
    for line in text.splitlines():
        if DEFINES_SEARCH.search(line):
            continue
        searches = len(SCENE_SEARCH.findall(line))
        scene_searches += searches
        # "my field, else the singleton, else a scene search": a ?? chain that falls back on either
        if "??" in line and (searches or SINGLETON_READ.search(line)):
            fallbacks += 1

# Subscriptions written twice: the same handler added with += and taken away with -= in one file.
method_names = set()
for text in sources.values():
    method_names.update(re.findall(r"^\s*(?:\[[^\]]*\]\s*)*(?:" + MODS + r"\s+)*[\w.<>\[\],?]+\s+(\w+)\s*\([^;]*$", text, re.M))
event_names = set()
for text in sources.values():
    event_names.update(re.findall(r"\bevent\s+[\w.<>\[\],?]+\s+(\w+)", text))
    event_names.update(re.findall(r"\b(?:Action|Func|EventHandler)(?:<[^;=]*>)?\??\s+(\w+)\s*[;={]", text))
SUB = re.compile(r"([\w.\[\]()?!]+)\s*(\+=|-=)\s*([A-Za-z_][\w.]*)\s*;")
pairs = 0
subscriptions = 0
for path, text in sources.items():
    added, removed = set(), set()
    for m in SUB.finditer(text):
        lhs, op, rhs = m.group(1), m.group(2), m.group(3)
        target = re.sub(r"\W+$", "", lhs).split(".")[-1].rstrip("?!")
        if rhs.split(".")[-1] not in method_names and target not in event_names:
            continue
        (added if op == "+=" else removed).add((lhs.replace("?", ""), rhs))
    subscriptions += len(added)
    pairs += len(added & removed)
for path, text in sources.items():
    # a lambda cannot be taken away by -=, but it is a subscription all the same
    subscriptions += len(re.findall(r"\+=\s*(?:\([^()]*\)|\w+)\s*=>", text))

# Which top folders of the game (its subsystems and Boot) refer to which.
def top_of(path):
    rel = os.path.relpath(path, game)
    return rel.split(os.sep)[0] if os.sep in rel else None

TYPE_DECL = re.compile(r"\b(?:class|struct|record|interface|enum|delegate\s+[\w<>\[\],?]+)\s+(\w+)")
declared = defaultdict(set)
for path, text in sources.items():
    top = top_of(path) if path.startswith(game + os.sep) else None
    if top:
        declared[top].update(TYPE_DECL.findall(text))
owner = {}
for top, names in declared.items():
    for nm in names:
        owner.setdefault(nm, set()).add(top)
tops = sorted(declared)
refs = defaultdict(int)  # (from, to) -> files of `from` naming a type of `to`
for path, text in sources.items():
    top = top_of(path) if path.startswith(game + os.sep) else None
    if not top:
        continue
    used = set()
    for m in re.finditer(r"\b[A-Z]\w*\b", text):
        word = m.group(0)
        if word not in owner or word in declared[top]:
            continue
        before, after = text[max(0, m.start() - 5):m.start()], text[m.end():m.end() + 12]
        # A member (StatType.Health), a method of the same name (Step(...)) or an enum member (Trader = 4) names no type.
        if before.endswith(".") or re.match(r"\s*=\s*-?\d", after):
            continue
        if re.match(r"\s*\(", after) and not before.endswith("new "):
            continue
        # A parameter or local of that name ((int Step), Foo Step = ...) names no type either.
        if re.search(r"\w[\[\]>?]*\s+$", before) and re.match(r"\s*[,);=]", after) and not before.endswith("new "):
            continue
        for other in owner[word]:
            if other != top:
                used.add(other)
    for other in used:
        refs[(top, other)] += 1

print(f"structure counts of {root}")
print(f"  mutable statics              {len(mutable_statics)}")
print(f"  static events                {len(static_events)}")
print(f"  singletons claimed by hand   {len(claims)}")
print(f"  singleton reads              {singleton_reads}")
print(f"  fallbacks (?? on a singleton or a scene search) {fallbacks}")
print(f"  scene searches               {scene_searches}")
print(f"  subscriptions (+=)           {subscriptions}")
print(f"  subscription pairs (+= mirrored by -=) {pairs}")
linked = [(a, b) for a, b in combinations(tops, 2) if refs[(a, b)] or refs[(b, a)]]
both = [(a, b) for a, b in linked if refs[(a, b)] and refs[(b, a)]]
print(f"  game folder pairs referring to each other {len(linked)} of {len(tops) * (len(tops) - 1) // 2}, both ways {len(both)}")
for a, b in linked:
    print(f"    {a:9} -> {b:9} {refs[(a, b)]:3} files   {b:9} -> {a:9} {refs[(b, a)]:3} files")
print("  files per folder (src/, the .cs files directly in each)")
counts = defaultdict(int)
for path in sources:
    counts[os.path.relpath(os.path.dirname(path), root)] += 1
for d in sorted(counts):
    flag = "   above 40" if counts[d] > 40 else ""
    print(f"    {counts[d]:4}  {d}{flag}")
game_counts = sorted((n for d, n in counts.items() if d.startswith("src/Game")), reverse=True)
print(f"  largest game folder {game_counts[0]}, median {game_counts[len(game_counts) // 2]}, folders above 40: {sum(1 for n in game_counts if n > 40)}")
