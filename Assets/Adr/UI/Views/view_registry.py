"""The templates of this folder as views.csv lists them, and the writing of those a make_*.py script builds.

Every script ends with `view_registry.make(__file__, globals())`: it writes, for each line of views.csv
whose function lives in that script, what the function returns for the template's name. Run a script as

    /usr/bin/python3 Assets/Adr/UI/Views/make_screens.py [OUT_DIR]

to write its templates under OUT_DIR (default: this folder), keeping the Items/ and Pages/ folders.
"""
import csv
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
REGISTRY = os.path.join(HERE, "views.csv")


def entries():
    """The lines of views.csv as dictionaries (template, id, layer, make), comments left out."""
    with open(REGISTRY, encoding="utf-8", newline="") as f:
        lines = [line for line in f if line.strip() and not line.startswith("#")]
    return list(csv.DictReader(lines))


def write(path, tree):
    with open(path, "w", encoding="utf-8") as f:
        json.dump(tree, f, ensure_ascii=False, indent=1, separators=(',', ': '))
        f.write("\n")


def make(script, functions, argv=None):
    argv = sys.argv[1:] if argv is None else argv
    if len(argv) > 1 or any(a.startswith("-") for a in argv):
        sys.exit("usage: %s [OUT_DIR]" % os.path.basename(script))
    out = argv[0] if argv else HERE
    module = os.path.splitext(os.path.basename(script))[0]
    made = 0
    for entry in entries():
        owner, _, function = entry["make"].partition(".")
        if owner != module:
            continue
        if not callable(functions.get(function)):
            sys.exit("views.csv names %s.%s for %s, which %s lacks" % (owner, function, entry["template"], os.path.basename(script)))
        template = entry["template"]
        path = os.path.join(out, *template.split("/")) + ".json"
        os.makedirs(os.path.dirname(path), exist_ok=True)
        write(path, functions[function](template.split("/")[-1]))
        made += 1
    if made == 0:
        sys.exit("no line of views.csv names a function of %s" % os.path.basename(script))
